/*
 * Drives an Animator state machine through triggers, bools and exit times, and checks the state it
 * lands in. Tests share one setup, ZoomMachine, except the exit-time test, which builds its own
 * machine, and the hash test, which needs none. Parameter changes are expected to switch states at
 * once, while exit times need frames, which the engine supplies from a manual clock. xUnit creates
 * the class anew for each test, so every test has its own engine.
 */
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Animation;

public sealed class AnimatorTests
{
    private readonly Engine _engine = new(new ManualTimeSource());

    [Fact]
    public void TriggersSwitchStatesAndReportTheChange()
    {
        Animator animator = ZoomMachine();
        var changes = new List<string>();
        animator.StateChangedAction += (from, to) => changes.Add($"{from.Name}->{to.Name}");

        // No frame runs before the assert, so setting the trigger must itself evaluate the
        // transitions.
        animator.SetTrigger("zoom_in_camera");
        Assert.Equal("ZoomIn", animator.CurrentStateName);

        animator.SetTrigger(Animator.StringToHash("zoom_out_camera"));
        Assert.Equal("ZoomOut", animator.CurrentStateName);
        Assert.Equal(new[] { "ZoomOut->ZoomIn", "ZoomIn->ZoomOut" }, changes);
    }

    [Fact]
    public void UnknownTriggersAndParametersChangeNothing()
    {
        Animator animator = ZoomMachine();
        int changes = 0;
        animator.StateChangedAction += (_, _) => changes++;

        animator.SetTrigger("zoom_sideways");
        // The parameter exists but is a trigger, so setting it as a bool must neither arm it nor
        // move the machine.
        animator.SetBool("zoom_in_camera", true);
        animator.SetFloat("Speed", 3f);
        _engine.RunFrames(2);

        Assert.Equal("ZoomOut", animator.CurrentStateName);
        Assert.Equal(0, changes);
        Assert.False(animator.IsTriggerSet(Animator.StringToHash("zoom_in_camera")));
    }

    /// <summary>
    /// The machine starts in ZoomOut, so the first trigger leads to where it already is. Were it
    /// left armed, it would pull the machine back out of ZoomIn during the two frames that follow.
    /// </summary>
    [Fact]
    public void ATriggerFiredIntoTheCurrentStateIsUsedUpNotLeftArmed()
    {
        Animator animator = ZoomMachine();
        animator.SetTrigger("zoom_out_camera");
        animator.SetTrigger("zoom_in_camera");
        _engine.RunFrames(2);

        Assert.Equal("ZoomIn", animator.CurrentStateName);
    }

    [Fact]
    public void BoolConditionsAndExitTimesScaledByASpeedParameter()
    {
        Animator animator = _engine.MainScene.CreateObject("Tower").AddComponent<Animator>();
        animator.AddParameter("Shoot", AnimatorParameterType.Bool);
        animator.AddParameter("ShootSpeed", AnimatorParameterType.Float).DefaultFloat = 1f;
        animator.AddState("Idle");
        animator.AddState("Shoot").SpeedParameter = "ShootSpeed";
        animator.AddState("Reload");
        animator.AddTransition("Idle", "Shoot", AnimatorCondition.If("Shoot"));
        AnimatorTransition reload = animator.AddTransition("Shoot", "Reload");
        reload.HasExitTime = true;
        reload.ExitTime = 0.49f;

        animator.SetBool("Shoot", true);
        Assert.Equal("Shoot", animator.CurrentStateName);

        // At 1/60 s a frame and speed 2, the state advances 1/30 a frame: 14 frames reach about
        // 0.467, short of the 0.49 exit time, and the 15th reaches 0.5.
        animator.SetFloat("ShootSpeed", 2f);
        _engine.RunFrames(14);
        Assert.Equal("Shoot", animator.CurrentStateName);
        _engine.RunFrames(1);
        Assert.Equal("Reload", animator.CurrentStateName);
        // Unlike a trigger, a bool is not used up by the transition it allowed.
        Assert.True(animator.GetBool("Shoot"));
        Assert.Equal(2f, animator.GetFloat("ShootSpeed"));
    }

    [Fact]
    public void NameIdsAreStable()
    {
        // 32-bit FNV-1a: fixed values, so ids may be kept in constants and saved.
        Assert.Equal(unchecked((int)0x811c9dc5u), Animator.StringToHash(string.Empty));
        // One FNV-1a step: the empty-string value is XORed with 0x61 and multiplied by 16777619,
        // keeping the low 32 bits.
        Assert.Equal(unchecked((int)0xe40c292cu), Animator.StringToHash("a"));
        Assert.NotEqual(Animator.StringToHash("zoom_in_camera"), Animator.StringToHash("zoom_out_camera"));
    }

    /// <summary>
    /// The first state added is the starting one, so the order of the AddState calls matters. A
    /// null source makes a transition available from any state.
    /// </summary>
    private Animator ZoomMachine()
    {
        Animator animator = _engine.MainScene.CreateObject("Rig").AddComponent<Animator>();
        animator.AddParameter("zoom_in_camera", AnimatorParameterType.Trigger);
        animator.AddParameter("zoom_out_camera", AnimatorParameterType.Trigger);
        animator.AddState("ZoomOut");
        animator.AddState("ZoomIn");
        animator.AddTransition(null, "ZoomIn", AnimatorCondition.Trigger("zoom_in_camera"));
        animator.AddTransition(null, "ZoomOut", AnimatorCondition.Trigger("zoom_out_camera"));
        return animator;
    }
}
