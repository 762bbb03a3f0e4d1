using HueSiege.Analytics;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Services;
using HueSiege.Tutorial;

namespace HueSiege.Tests.Core;

/// <summary>
/// The real start-up, headless, on a fresh data folder of its own. The privacy notice is answered
/// beforehand (<paramref name="recording"/>), so it does not cover the screen, unless that is null.
/// </summary>
internal sealed class GameRig : IDisposable
{
    public GameRig(
        string? dataDir = null, IReadOnlyList<string>? levels = null, int levelsToSkip = 0, bool? recording = true, int? seed = null)
    {
        DataDir = dataDir ?? NewDataDir();
        if (recording is bool allowed)
        {
            var prefs = new FilePreferences(DataDir, new Log(TextWriter.Null, TextWriter.Null));
            if (!prefs.HasKey(AnalyticsManager.PRIVACY_SAVE_KEY))
            {
                prefs.SetInt(AnalyticsManager.PRIVACY_SAVE_KEY, allowed ? 1 : 0);
            }
        }

        Host = GameHost.CreateHeadless(
            CommandLine.Parse(new[] { "--headless" }) with { DataDir = DataDir, Seed = seed ?? CommandLine.DEFAULT_SEED },
            TextWriter.Null,
            levels == null ? null : (engine, services) => GameComposition.Compose(engine, services, levels, levelsToSkip: levelsToSkip));
    }

    public string DataDir { get; }

    public static string NewDataDir() => TestFolders.NewPath();

    /// <summary>
    /// A new data folder holding what playing through the tutorial level leaves saved: the tutorial
    /// recorded as done and the first regular level next, so a start opens that level.
    /// </summary>
    public static string PastTutorial()
    {
        string dir = NewDataDir();
        var prefs = new FilePreferences(dir, new Log(TextWriter.Null, TextWriter.Null));
        prefs.SetString(LevelsAdapter.LEVELS_SAVE_KEY,
            "{\"CurrentLevelIndex\":1,\"LevelNumber\":1,\"LevelLoop\":0,\"LevelCount\":1,\"CompletedLevelMaps\":[0]}");
        prefs.SetString(TutorialAdapter.TUTORIAL_SAVE_KEY, "{\"CompletedTutorials\":[0],\"Index\":-1,\"CurrentStepIndex\":0}");
        return dir;
    }

    public GameHost Host { get; }

    public Engine Engine => Host.Engine;

    public GameComposition Game => Host.Game!;

    public LevelsAdapter Levels => Game.LevelsAdapter;

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/> of the clock.</summary>
    public void RunUntil(Func<bool> done, double maxSeconds = 30, string what = "the condition")
    {
        double end = Engine.Clock.RealTime + maxSeconds;
        while (!done())
        {
            Assert.True(Engine.Clock.RealTime < end, $"{what} did not happen within {maxSeconds} s");
            Host.RunFrame();
        }
    }

    public void RunSeconds(double seconds) => Engine.RunSeconds(seconds);

    /// <summary>Puts every tower of the running level to rest, so tests of the level's own clock and
    /// lifecycle are not decided by the fight.</summary>
    public void HoldFire()
    {
        IReadOnlyList<HueSiege.Units.UnitModel> models = Game.TowersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            models[i].State = HueSiege.Units.TowerState.None;
            models[i].RaiseSetState(HueSiege.Units.TowerState.None);
        }
    }

    public void Dispose() => Host.Dispose();
}
