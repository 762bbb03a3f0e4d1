using HueSiege.Core;
using HueSiege.Platform.Injection;

namespace HueSiege.Tutorial;

/// <summary>
/// Owns the saved tutorial progress. The steps themselves come with the tutorial; until then a
/// tutorial level is set up and its steps handed over without effect.
/// </summary>
public sealed class TutorialAdapter
{
    public const string TUTORIAL_SAVE_KEY = "tutorial";

    [Inject]
    private DataManager _dataManager = null!;

    private readonly TutorialConfigurationSO _configuration;

    public TutorialAdapter(CompositionRoot root, TutorialConfigurationSO configuration)
    {
        _configuration = configuration;
        root.Inject(this);
        TutorialSequenceData = _dataManager.TryLoad(TUTORIAL_SAVE_KEY, out TutorialSequenceData? data) && data != null
            ? data
            : new TutorialSequenceData();
    }

    public TutorialSequenceData TutorialSequenceData { get; }

    public TutorialConfigurationSO Configuration => _configuration;

    /// <summary>Selects the tutorial of a launched tutorial level.</summary>
    public void SetupTutorial(int index) => TutorialSequenceData.Index = index;

    /// <summary>Back to a first start: no tutorial done, saved.</summary>
    public void ResetProgress()
    {
        TutorialSequenceData.CompletedTutorials.Clear();
        TutorialSequenceData.Index = 0;
        TutorialSequenceData.CurrentStepIndex = 0;
        _dataManager.Save(TUTORIAL_SAVE_KEY, TutorialSequenceData);
    }

    /// <summary>Takes the steps of the tutorial level.</summary>
    public void Receive(IReadOnlyList<TutorialStepConfig> configs)
    {
    }
}
