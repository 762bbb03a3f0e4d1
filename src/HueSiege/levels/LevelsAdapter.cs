using HueSiege.Core;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;

namespace HueSiege.Levels;

/// <summary>
/// The endless sequence of levels and its saved progress: opens the current level, advances after a
/// victory, reopens after a defeat, and remembers which levels' map regions are completed.
/// </summary>
public sealed class LevelsAdapter
{
    public const string LEVELS_SAVE_KEY = "levels";

    [Inject]
    private DataManager _dataManager = null!;

    [Inject]
    private Log _log = null!;

    private readonly CompositionRoot _container;
    private readonly LevelsContainer _levelsContainer;
    private readonly LevelsSequenceData _levelsSequenceData;
    private readonly LevelSequenceModel _levelSequenceModel;
    private readonly LevelsConfigurationSO _levelsConfigurationSO;
    private LevelModel? _currentLevelModel;

    // The controller of the level in play belongs here: made by Receive, let go of when its level
    // is closed (it then unloads its scene and unsubscribes on its own).
    private LevelController? _currentLevelController;

    public LevelsAdapter(CompositionRoot root, LevelsConfigurationSO levelsConfigurationSO, LevelsContainer levelsContainer)
    {
        _container = root;
        _levelsConfigurationSO = levelsConfigurationSO;
        _levelsContainer = levelsContainer;
        _levelSequenceModel = new LevelSequenceModel();
        root.Inject(this);
        if (!_dataManager.TryLoad(LEVELS_SAVE_KEY, out LevelsSequenceData? data) || data == null)
        {
            data = Fresh();
        }
        else if (data.CurrentLevelIndex < 0 || data.CurrentLevelIndex >= levelsContainer.LevelReferences.Count)
        {
            // The level list got shorter since this was saved: start again where a first start would.
            _log.Error($"levels: saved level index {data.CurrentLevelIndex} is outside the {levelsContainer.LevelReferences.Count} levels; restarting at level {levelsContainer.StartLevel}");
            data.CurrentLevelIndex = levelsContainer.StartLevel;
        }

        _levelsSequenceData = data;
    }

    public LevelsSequenceData LevelsSequenceData => _levelsSequenceData;

    public LevelsContainer LevelSequenceContainer => _levelsContainer;

    public LevelSequenceModel LevelSequenceModel => _levelSequenceModel;

    public LevelModel? CurrentLevelModel => _currentLevelModel;

    /// <summary>The controller of the level in play; none before the first opening.</summary>
    public LevelController? CurrentLevelController => _currentLevelController;

    public LevelsConfigurationSO ConfigurationSO => _levelsConfigurationSO;

    /// <summary>Opens the current level: a new model and controller, then its opening.</summary>
    public void Receive()
    {
        var model = new LevelModel();
        _currentLevelModel = model;
        _currentLevelController = _container.Instantiate<LevelController>(model, _levelsContainer.LevelReferences[_levelsSequenceData.CurrentLevelIndex]);
        model.RaiseOpen();
        _levelsSequenceData.LevelCount = RecordLimits.SaturatingAdd(_levelsSequenceData.LevelCount, 1);
        _dataManager.Save(LEVELS_SAVE_KEY, _levelsSequenceData);
    }

    /// <summary>Closes the current level and opens it again.</summary>
    public void Repeat()
    {
        CloseCurrent();
        Receive();
    }

    /// <summary>Closes the current level, advances, saves and opens the next one.</summary>
    public void OnNext()
    {
        CloseCurrent();
        LevelsSequenceData data = _levelsSequenceData;
        int count = _levelsContainer.LevelReferences.Count;
        data.CurrentLevelIndex++;
        data.LevelNumber = RecordLimits.SaturatingAdd(data.LevelNumber, 1);
        if (data.CurrentLevelIndex >= count)
        {
            data.CurrentLevelIndex = 0;
            data.CompletedLevelMaps.Clear();
        }

        int divisor = count - _levelsContainer.LevelsToSkip;
        data.LevelLoop = divisor == 0 ? 0 : (data.LevelNumber - _levelsContainer.LevelsToSkip) / divisor;
        _dataManager.Save(LEVELS_SAVE_KEY, data);
        Receive();
    }

    /// <summary>Back to a first start: the level in play closes and the first level opens, as on a fresh install.</summary>
    public void ResetProgress()
    {
        CloseCurrent();
        LevelsSequenceData fresh = Fresh();
        LevelsSequenceData data = _levelsSequenceData;
        data.CurrentLevelIndex = fresh.CurrentLevelIndex;
        data.LevelNumber = fresh.LevelNumber;
        data.LevelLoop = fresh.LevelLoop;
        data.LevelCount = fresh.LevelCount;
        data.CompletedLevelMaps.Clear();
        data.CompletedLevelMaps.AddRange(fresh.CompletedLevelMaps);
        _dataManager.Save(LEVELS_SAVE_KEY, data);
        Receive();
    }

    private void CloseCurrent()
    {
        _currentLevelModel?.RaiseClose();
        _currentLevelController = null;
    }

    /// <summary>The region ids of one map index.</summary>
    public List<string> GetLevelStates(int index) =>
        _levelsConfigurationSO.LevelsStatesDictionary.TryGetValue(index, out List<string>? states) ? states : new List<string>();

    /// <summary>The region ids of every completed map index, with their additional ids.</summary>
    public List<string> GetFilledStates()
    {
        var result = new List<string>();
        foreach (int mapIndex in _levelsSequenceData.CompletedLevelMaps)
        {
            if (_levelsConfigurationSO.LevelsStatesDictionary.TryGetValue(mapIndex, out List<string>? states))
            {
                result.AddRange(states);
            }

            if (_levelsConfigurationSO.AdditionalLevelsStatesDictionary.TryGetValue(mapIndex, out List<string>? more))
            {
                result.AddRange(more);
            }
        }

        return result;
    }

    /// <summary>Records a map index as completed; it reaches the store with the next save.</summary>
    public void SaveCompletedMap(int mapIndex)
    {
        if (!_levelsSequenceData.CompletedLevelMaps.Contains(mapIndex))
        {
            _levelsSequenceData.CompletedLevelMaps.Add(mapIndex);
        }
    }

    private LevelsSequenceData Fresh() => new() { CurrentLevelIndex = _levelsContainer.StartLevel };
}
