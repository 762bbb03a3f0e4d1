/*
 * Drives the level sequence of a running GameRig and reads LevelsSequenceData to see how index,
 * level number, loop and opening count move. OnNext advances and Repeat opens the same index
 * again; both need frames to run before the new LevelContainer exists. Tests of saved progress use
 * two rigs on one data folder: the first writes a record under LEVELS_SAVE_KEY and is disposed,
 * and the second starts from it. One test also closes the game while work may still be pending.
 */
using HueSiege.Levels;
using HueSiege.Player;
using HueSiege.Tests.Core;
using HueSiege.Windows;

namespace HueSiege.Tests.Levels;

public class LevelSequenceTests
{
    [Fact]
    public void FiveLevelsWithTwoSkippedAdvanceAndLoopAsTheTableSays()
    {
        // Five references to a level that launches at once, two left out of the loop count.
        string[] levels = Enumerable.Repeat("scenes/Level 2.json", 5).ToArray();
        using var rig = new GameRig(levels: levels, levelsToSkip: 2);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);
        LevelsSequenceData data = rig.Levels.LevelsSequenceData;
        Assert.Equal((0, 0, 0), (data.CurrentLevelIndex, data.LevelNumber, data.LevelLoop));

        var seen = new List<(int Index, int Number, int Loop, int Maps)>();
        for (int i = 1; i <= 8; i++)
        {
            // Each pass records a new map number before advancing, so the count of completed maps
            // grows by one per level; on the fifth pass the fifth map is recorded and then cleared
            // by the wrap.
            rig.Levels.SaveCompletedMap(i);
            rig.Levels.OnNext();
            seen.Add((data.CurrentLevelIndex, data.LevelNumber, data.LevelLoop, data.CompletedLevelMaps.Count));
            rig.RunSeconds(0.5);
        }

        Assert.Equal((1, 1, 0, 1), seen[0]);
        Assert.Equal((4, 4, 0, 4), seen[3]);
        Assert.Equal((0, 5, 1, 0), seen[4]); // the wrap empties the completed maps
        // The loop stands at 2 although the index has wrapped only once. The asserted values fit
        // (number - 2) / 3 in whole numbers, from five levels less two skipped: 4 gives 0, 5 gives
        // 1 and 8 gives 2.
        Assert.Equal((3, 8, 2, 3), seen[7]);
        // The first opening counts as well as the eight advances.
        Assert.Equal(9, data.LevelCount);
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void AResetRightAfterASkipLeavesNothingInFlightForItsCallerAndTheGameClosesAtOnce()
    {
        // A level closed while its scene still loads waits a frame more for the unload. The test
        // runner waits for async work started under its own context before a test may end, so none
        // of the game's may be left on it once the frames stop.
        var rig = new GameRig();
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        SettingsWindow settings = rig.Game.WindowsManager.GetWindow<SettingsWindow, SettingsWindowArguments>()!;
        rig.Game.PlayerAdapter.AddCurrency(CurrencyEnum.Soft, 90);
        rig.Game.PlayerAdapter.AddAbility(AbilityEnum.Speed, 3);
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");
        // Wraps the engine's own context, so calls made inside the block below run under a context
        // that can be asked afterwards how much work is still outstanding.
        var caller = new CountingContext(rig.Engine.SyncContext);
        using (caller.Enter())
        {
            rig.Levels.OnNext();
            rig.RunUntil(() => menu.IsOpen, what: "the second level's menu");
            settings.Open(new SettingsWindowArguments());
            Assert.True(settings._resetButton!.Click());
            // Cancelling first and then pressing reset again shows that the dialog can be reopened
            // after a cancel; only the confirm button leads to the first level.
            Assert.True(settings._cancelResetButton!.Click());
            Assert.True(settings._resetButton.Click());
            Assert.True(settings._confirmResetButton!.Click());
            rig.RunUntil(() => menu.IsOpen && rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the first level again");
        }

        Assert.Equal(0, caller.Outstanding);

        // A hang guard, not a timing: closing the game while that unload is still due comes to an end.
        Exception? failure = null;
        // Closing runs on its own thread so that a hang fails the test after a minute instead of
        // blocking the run. The exception is caught there because an unhandled one on a thread
        // would end the process, and failure is read only after Join.
        var close = new Thread(() =>
        {
            try
            {
                rig.Dispose();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        close.Start();
        Assert.True(close.Join(TimeSpan.FromMinutes(1)), "closing the game did not end");
        Assert.Null(failure);
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void RepeatKeepsTheLevelAndCountsTheOpening()
    {
        using var rig = new GameRig(GameRig.PastTutorial());
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);
        LevelController first = rig.Levels.CurrentLevelController!;

        rig.Levels.Repeat();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        LevelsSequenceData data = rig.Levels.LevelsSequenceData;
        // An opening adds one to LevelCount, as 52 becoming 53 does in the damaged record test, so
        // the repeat shows up in the count while index and number stay at 1.
        Assert.Equal((1, 1, 3), (data.CurrentLevelIndex, data.LevelNumber, data.LevelCount));
        Assert.Single(rig.Engine.Scenes.LoadedScenes, s => s.Name == "Level 1");
        // The adapter let go of the closed level's controller and holds the one whose scene is loaded.
        LevelController current = rig.Levels.CurrentLevelController!;
        Assert.NotSame(first, current);
        Assert.Same(rig.Engine.Scenes.LoadedScenes.Single(s => s.Name == "Level 1"), current.LevelInstance);
    }

    [Fact]
    public void ASavedIndexOutsideTheListRestartsAtTheStartLevel()
    {
        string data = TestFolders.NewPath();
        using (var first = new GameRig(data))
        {
            // Index 70 lies outside the list and falls back to 0, while the level number of 7 is
            // kept: only the unusable field is replaced.
            first.Host.Services.Preferences.SetString(LevelsAdapter.LEVELS_SAVE_KEY,
                "{\"CurrentLevelIndex\":70,\"LevelNumber\":7,\"LevelLoop\":2,\"LevelCount\":9,\"CompletedLevelMaps\":[]}");
        }

        using var rig = new GameRig(data);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        Assert.Equal(0, rig.Levels.LevelsSequenceData.CurrentLevelIndex);
        Assert.Equal(7, rig.Levels.LevelsSequenceData.LevelNumber);
    }

    /// <summary>
    /// Counters are brought into range on loading and the opening then adds one to the count: 52
    /// becomes 53, while -5 and -9 become 0 and 0, and the count then 1. At int.MaxValue both stay
    /// put. A null list of completed maps must not stop the level from opening.
    /// </summary>
    [Theory]
    [InlineData("{\"CurrentLevelIndex\":1,\"LevelNumber\":37,\"LevelLoop\":7,\"LevelCount\":52,\"CompletedLevelMaps\":null}", 37, 53)]
    [InlineData("{\"CurrentLevelIndex\":1,\"LevelNumber\":2147483647,\"LevelLoop\":7,\"LevelCount\":2147483647,\"CompletedLevelMaps\":[1]}", int.MaxValue, int.MaxValue)]
    [InlineData("{\"CurrentLevelIndex\":1,\"LevelNumber\":-5,\"LevelLoop\":7,\"LevelCount\":-9,\"CompletedLevelMaps\":[1]}", 0, 1)]
    public void ADamagedOrFullRecordStillOpensLevelsAndItsCountersHoldAtTheirBounds(string saved, int number, int count)
    {
        string data = TestFolders.NewPath();
        using (var first = new GameRig(data))
        {
            first.Host.Services.Preferences.SetString(LevelsAdapter.LEVELS_SAVE_KEY, saved);
        }

        using var rig = new GameRig(data);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the saved level opening");
        LevelsSequenceData levels = rig.Levels.LevelsSequenceData;
        Assert.Equal((1, number, count), (levels.CurrentLevelIndex, levels.LevelNumber, levels.LevelCount));

        rig.Levels.OnNext();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the next level opening");

        // The largest value is treated apart because int.MaxValue + 1 would wrap to a negative
        // number, in the expectation as much as in the counter.
        Assert.Equal(number == int.MaxValue ? int.MaxValue : number + 1, levels.LevelNumber);
        Assert.Equal(count == int.MaxValue ? int.MaxValue : count + 1, levels.LevelCount);
        // Looks in the saved text, so the advance must have been stored and not only held in
        // memory; the comma keeps 38 from matching a longer number such as 380.
        Assert.Contains($"\"LevelNumber\":{levels.LevelNumber},", rig.Host.Services.Preferences.GetString(LevelsAdapter.LEVELS_SAVE_KEY));
        Assert.Empty(rig.Engine.Exceptions);
    }
}
