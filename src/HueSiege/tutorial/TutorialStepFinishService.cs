/*
 * The constructor does the whole step: base injection supplies the adapter first, then
 * FinishSequence is called on it in place of the OnNext other steps use.
 */
using HueSiege.Core;
using HueSiege.Platform.Injection;

namespace HueSiege.Tutorial;

/// <summary>Records the tutorial as finished.</summary>
[BindTo(typeof(TutorialStepFinishConfig))]
public sealed class TutorialStepFinishService : TutorialStepService<TutorialStepConfig>
{
    [Inject]
    private TutorialAdapter _tutorialAdapter = null!;

    public TutorialStepFinishService(CompositionRoot container, TutorialStepConfig config)
        : base(container, config)
    {
        _tutorialAdapter.FinishSequence();
    }
}
