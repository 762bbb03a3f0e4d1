using HueSiege.Platform.Injection;

namespace HueSiege.Tutorial;

/// <summary>
/// One running tutorial step. Concrete services are marked with the step config they serve and
/// made by the tutorial adapter through the composition root; the constructor performs the step,
/// and a step that is done asks the adapter to go on.
/// </summary>
public abstract class TutorialStepService<TConfig> where TConfig : TutorialStepConfig
{
    protected readonly TConfig _config;

    protected TutorialStepService(CompositionRoot container, TConfig config)
    {
        ArgumentNullException.ThrowIfNull(container);
        ArgumentNullException.ThrowIfNull(config);
        // Services first, so the concrete constructor can use them right away.
        container.Inject(this);
        _config = config;
    }
}
