using HueSiege.Core;
using HueSiege.Platform.Injection;

namespace HueSiege.Tutorial;

/// <summary>
/// Owns the tutorial sequence of a tutorial level and the player's saved tutorial progress: runs
/// the current step, moves on to the next, and records a finished tutorial so that its level is
/// skipped from then on. Running steps are not kept here; each lives by its own subscriptions.
/// </summary>
public sealed class TutorialAdapter
{
    public const string TUTORIAL_SAVE_KEY = "tutorial";

    [Inject]
    private DataManager _dataManager = null!;

    private readonly TutorialConfigurationSO _tutorialConfigurationSo;
    private readonly CompositionRoot _container;
    private readonly TutorialSequenceData _tutorialSequenceData;
    private readonly BindingRegistry _bindings;
    private TutorialStepConfig[] _tutorialStepConfigs = Array.Empty<TutorialStepConfig>();

    public TutorialAdapter(CompositionRoot container, TutorialConfigurationSO tutorialConfigurationSo)
    {
        ArgumentNullException.ThrowIfNull(container);
        _container = container;
        _tutorialConfigurationSo = tutorialConfigurationSo;
        container.Inject(this);
        // A registry in the root widens the search beyond the game's own classes (tests bind their own steps).
        _bindings = container.TryResolve(out BindingRegistry? bindings) ? bindings : new BindingRegistry();
        _tutorialSequenceData = _dataManager.TryLoad(TUTORIAL_SAVE_KEY, out TutorialSequenceData? data) && data != null
            ? data
            : new TutorialSequenceData();
    }

    public TutorialSequenceData TutorialSequenceData => _tutorialSequenceData;

    public TutorialConfigurationSO Configuration => _tutorialConfigurationSo;

    /// <summary>
    /// Selects the tutorial about to be played: a finish records <paramref name="index"/>, and the
    /// steps start from the first, also after a quit in the middle.
    /// </summary>
    public void SetupTutorial(int index)
    {
        _tutorialSequenceData.Index = index;
        _tutorialSequenceData.CurrentStepIndex = 0;
    }

    /// <summary>Runs the step at the current step index of <paramref name="configs"/>, then saves the progress.</summary>
    public void Receive(TutorialStepConfig[] configs)
    {
        ArgumentNullException.ThrowIfNull(configs);
        _tutorialStepConfigs = configs;
        int index = _tutorialSequenceData.CurrentStepIndex;
        if (index < 0 || index >= configs.Length)
        {
            throw new InvalidOperationException($"the tutorial has no step {index} among its {configs.Length}");
        }

        TutorialStepConfig config = configs[index]
            ?? throw new InvalidOperationException($"tutorial step {index} is missing");
        Type service = _bindings.GetBinding(typeof(TutorialStepService<>), config)
            ?? throw new InvalidOperationException($"no tutorial step serves a {config.GetType().Name}");
        // A step done at once goes on from inside its constructor, so later steps run (and save) first.
        _container.Instantiate(service, config);
        _dataManager.Save(TUTORIAL_SAVE_KEY, _tutorialSequenceData);
    }

    /// <summary>The current step is done: runs the next one. Past the last step nothing runs and nothing is saved.</summary>
    public void OnNext()
    {
        _tutorialSequenceData.CurrentStepIndex++;
        if (_tutorialSequenceData.CurrentStepIndex < _tutorialStepConfigs.Length)
        {
            Receive(_tutorialStepConfigs);
        }
    }

    /// <summary>Back to a first start: no tutorial done, saved.</summary>
    public void ResetProgress()
    {
        _tutorialSequenceData.CompletedTutorials.Clear();
        _tutorialSequenceData.Index = 0;
        _tutorialSequenceData.CurrentStepIndex = 0;
        _dataManager.Save(TUTORIAL_SAVE_KEY, _tutorialSequenceData);
    }

    /// <summary>The tutorial is done: it is recorded as completed and the record is saved.</summary>
    public void FinishSequence()
    {
        _tutorialSequenceData.CompletedTutorials.Add(_tutorialSequenceData.Index);
        _tutorialSequenceData.Index = -1;
        _tutorialSequenceData.CurrentStepIndex = 0;
        _dataManager.Save(TUTORIAL_SAVE_KEY, _tutorialSequenceData);
    }
}
