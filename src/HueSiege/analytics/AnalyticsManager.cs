using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;

namespace HueSiege.Analytics;

/// <summary>
/// Reports level starts and finishes. The events' parameters and device-log lines come with
/// analytics; until then the calls are accepted and counted.
/// </summary>
public sealed class AnalyticsManager : Component
{
    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    /// <summary>The level sequence whose numbers the events will carry.</summary>
    public LevelsAdapter LevelsAdapter => _levelsAdapter;

    public int LevelStarts { get; private set; }

    public int LevelFinishes { get; private set; }

    public ResultEnum LastResult { get; private set; }

    public void LogLevelStart(bool delayed) => LevelStarts++;

    public void LogLevelFinish(ResultEnum result)
    {
        LevelFinishes++;
        LastResult = result;
    }
}
