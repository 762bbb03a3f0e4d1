using HueSiege.Levels;
using HueSiege.Tests.Core;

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
            rig.Levels.SaveCompletedMap(i);
            rig.Levels.OnNext();
            seen.Add((data.CurrentLevelIndex, data.LevelNumber, data.LevelLoop, data.CompletedLevelMaps.Count));
            rig.RunSeconds(0.5);
        }

        Assert.Equal((1, 1, 0, 1), seen[0]);
        Assert.Equal((4, 4, 0, 4), seen[3]);
        Assert.Equal((0, 5, 1, 0), seen[4]); // the wrap empties the completed maps
        Assert.Equal((3, 8, 2, 3), seen[7]);
        Assert.Equal(9, data.LevelCount);
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void RepeatKeepsTheLevelAndCountsTheOpening()
    {
        using var rig = new GameRig();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);
        LevelController first = rig.Levels.CurrentLevelController!;

        rig.Levels.Repeat();
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        LevelsSequenceData data = rig.Levels.LevelsSequenceData;
        Assert.Equal((0, 0, 2), (data.CurrentLevelIndex, data.LevelNumber, data.LevelCount));
        Assert.Single(rig.Engine.Scenes.LoadedScenes, s => s.Name == "Level 1");
        // The adapter let go of the closed level's controller and holds the one whose scene is loaded.
        LevelController current = rig.Levels.CurrentLevelController!;
        Assert.NotSame(first, current);
        Assert.Same(rig.Engine.Scenes.LoadedScenes.Single(s => s.Name == "Level 1"), current.LevelInstance);
    }

    [Fact]
    public void ASavedIndexOutsideTheListRestartsAtTheStartLevel()
    {
        string data = Path.Combine(Path.GetTempPath(), "hue-siege-tests", Guid.NewGuid().ToString("N"));
        using (var first = new GameRig(data))
        {
            first.Host.Services.Preferences.SetString(LevelsAdapter.LEVELS_SAVE_KEY,
                "{\"CurrentLevelIndex\":70,\"LevelNumber\":7,\"LevelLoop\":2,\"LevelCount\":9,\"CompletedLevelMaps\":[]}");
        }

        using var rig = new GameRig(data);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null);

        Assert.Equal(0, rig.Levels.LevelsSequenceData.CurrentLevelIndex);
        Assert.Equal(7, rig.Levels.LevelsSequenceData.LevelNumber);
    }
}
