/*
 * Checks how a configuration object is matched to the class that serves it through the BindTo
 * attribute. The tests ask for a family, either an open generic such as Step<> or a plain base
 * class such as Tool, and expect the bound class or null. The small nested classes are the data:
 * their attributes, base types and order of definition decide the expected answers.
 */
using HueSiege.Core;
using HueSiege.Tutorial;

namespace HueSiege.Tests.Core;

public sealed class BindingTests
{
    [Theory]
    [InlineData(typeof(AimConfig), typeof(AimStep))]
    [InlineData(typeof(FinishConfig), typeof(FinishStep))] // its base is the step of the general config
    [InlineData(typeof(StepConfig), null)]
    [InlineData(typeof(LateAimConfig), null)] // a subclass of a bound type is not bound
    [InlineData(typeof(WaitConfig), typeof(FirstWaitStep))] // two bound to one type: the first defined wins
    [InlineData(typeof(OrphanConfig), null)] // only an abstract class carries it
    public void GenericFamilyBindsByExactRunTimeType(Type settings, Type? expected)
    {
        object config = Activator.CreateInstance(settings)!;

        Assert.Equal(expected, typeof(Step<>).GetBinding(config));
        // The extension method and a registry told about this assembly must agree. A registry made
        // without arguments does not see the classes below.
        Assert.Equal(expected, new BindingRegistry(typeof(BindingTests).Assembly).GetBinding(typeof(Step<>), config));
    }

    [Theory]
    [InlineData(typeof(TutorialStepLaunchConfig), typeof(TutorialStepLaunchService))]
    [InlineData(typeof(TutorialStepAimConfig), typeof(TutorialStepAimService))]
    [InlineData(typeof(TutorialStepDestroyConfig), typeof(TutorialStepDestroyService))]
    [InlineData(typeof(TutorialStepFinishConfig), typeof(TutorialStepFinishService))] // served by the step of the general config
    public void TheGamesTutorialStepsAreBoundToTheirConfigs(Type settings, Type expected)
    {
        object config = Activator.CreateInstance(settings)!;

        Assert.Equal(expected, new BindingRegistry().GetBinding(typeof(TutorialStepService<>), config));
    }

    [Fact]
    public void PlainFamilyBindsItsSubclassesThenItself()
    {
        // Tool is both the family and a member of it: AimConfig finds the subclass SmallTool,
        // StepConfig finds Tool itself, and WaitConfig finds nothing, since its steps are not
        // tools.
        Assert.Equal(typeof(SmallTool), typeof(Tool).GetBinding(new AimConfig()));
        Assert.Equal(typeof(Tool), typeof(Tool).GetBinding(new StepConfig()));
        Assert.Null(typeof(Tool).GetBinding(new WaitConfig()));
    }

    [Fact]
    public void TheGameAssemblyAloneKnowsNothingOfOtherAssemblies()
    {
        Assert.Null(new BindingRegistry().GetBinding(typeof(Step<>), new AimConfig()));
    }

    public class StepConfig
    {
    }

    public sealed class AimConfig : StepConfig
    {
    }

    public sealed class FinishConfig : StepConfig
    {
    }

    public class LateAimConfigBase : StepConfig
    {
    }

    public sealed class LateAimConfig : LateAimConfigBase
    {
    }

    public sealed class WaitConfig : StepConfig
    {
    }

    public sealed class OrphanConfig : StepConfig
    {
    }

    public abstract class Step<TConfig> where TConfig : StepConfig
    {
    }

    [BindTo(typeof(AimConfig))]
    public sealed class AimStep : Step<AimConfig>
    {
    }

    /// <summary>
    /// The attribute decides the match, not the type argument: this step is built on StepConfig but
    /// answers only for FinishConfig.
    /// </summary>
    [BindTo(typeof(FinishConfig))]
    public sealed class FinishStep : Step<StepConfig>
    {
    }

    [BindTo(typeof(WaitConfig))]
    public sealed class FirstWaitStep : Step<WaitConfig>
    {
    }

    /// <summary>
    /// Has to stay below FirstWaitStep, because the test expects the first one defined to win.
    /// </summary>
    [BindTo(typeof(WaitConfig))]
    public sealed class SecondWaitStep : Step<WaitConfig>
    {
    }

    [BindTo(typeof(OrphanConfig))]
    public abstract class OrphanStep : Step<OrphanConfig>
    {
    }

    /// <summary>
    /// Bound to StepConfig but no Step&lt;&gt;, so asking the generic family for a StepConfig still
    /// gives null.
    /// </summary>
    [BindTo(typeof(StepConfig))]
    public class Tool
    {
    }

    [BindTo(typeof(AimConfig))]
    public sealed class SmallTool : Tool
    {
    }
}
