/*
 * Runs the authored levels through the real game start-up and checks both their content and that
 * they can be played. The table of levels feeds one test per scene and also fixes the order of the
 * game's own list. A level test loads the scene, launches it, lets it play for three seconds and
 * then checks units, walls, field, floor and projectile system. A separate test plays the first
 * level after the tutorial to its end with scripted pointer input.
 */
using System.Numerics;
using HueSiege.Analytics;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Cubes;
using HueSiege.Levels;
using HueSiege.Platform.Input;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Levels;

/// <summary>Every level of the game's list, opened and played a little through the real start-up.</summary>
public class AuthoredLevelsTests
{
    // Scene, the enemy sides, how many bombs, gates and walls it holds, and whether its shots move in one batch.
    public static TheoryData<string, string, int, int, int, bool> Levels => new()
    {
        { "scenes/Tutorial.json", "Red", 0, 0, 0, false },
        { "scenes/Level 1.json", "Red", 0, 0, 0, false },
        { "scenes/Level 2.json", "Red", 3, 0, 0, false },
        { "scenes/Level 3.json", "Red", 0, 2, 6, true },
        { "scenes/Level 4.json", "Green,Red", 0, 0, 0, false },
        { "scenes/Level 5.json", "Red", 0, 0, 0, false },
        { "scenes/Level 6.json", "Red", 0, 1, 0, false },
        { "scenes/Level 7.json", "Red", 0, 0, 2, false },
        { "scenes/Level 8.json", "Green,Red,Yellow", 0, 0, 0, false },
        { "scenes/Level 9.json", "Red", 0, 0, 0, false },
        { "scenes/Level 10.json", "Red", 0, 0, 0, false },
        { "scenes/Level 11.json", "Red", 4, 0, 0, false },
        { "scenes/Level 12.json", "Red", 0, 0, 0, false },
        { "scenes/Level 13.json", "Green,Red", 0, 0, 0, false },
        { "scenes/Level 14.json", "Red", 0, 3, 0, false },
        { "scenes/Level 15.json", "Red", 0, 0, 0, false },
        { "scenes/Level 16.json", "Green,Red", 4, 0, 0, false },
        { "scenes/Level 17.json", "Red", 0, 3, 2, false },
        { "scenes/Level 18.json", "Red", 0, 0, 0, false },
        { "scenes/Level 19.json", "Green,Red,Yellow", 0, 0, 0, false },
        { "scenes/Level 20.json", "Green,Red,Yellow", 2, 1, 2, false },
    };

    /// <summary>
    /// The row order of the table is part of the expectation: moving a row fails this test even
    /// when the rows themselves are right.
    /// </summary>
    [Fact]
    public void TheGamePlaysTheseLevelsInOrder()
    {
        var expected = new List<string>();
        foreach (object[] row in Levels)
        {
            expected.Add((string)row[0]);
        }

        Assert.Equal(expected, GameComposition.DEFAULT_LEVELS);
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void ALevelOpensLaunchesAndPlaysWithoutErrorsOnAShapedFieldWithItsUnitsOnIt(
        string scene, string enemies, int bombs, int gates, int walls, bool batched)
    {
        // The rig gets this scene as its only level, so the current level is the one under test.
        using var rig = new GameRig(levels: [scene]);
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        LevelContainer container = rig.Levels.CurrentLevelModel!.LevelContainer!;
        // A level that does not require the start menu launches without a click, so only the
        // others press the button.
        if (container.RequireStartMenu)
        {
            // The click waits until the loading screen's hide delay has passed.
            rig.RunSeconds(LevelController.LOADING_HIDE_DELAY + 0.1);
            Assert.True(StartButton(rig).Click());
        }

        rig.RunUntil(() => !rig.Levels.CurrentLevelModel.Paused, what: "the launch");
        IReadOnlyList<UnitModel> units = rig.Game.TowersAdapter.TowerModels;
        // Taken before the three seconds of play, since captures may change a tower's layer.
        // Duplicates are dropped and the names sorted, so towers on Red, Green and Red give
        // "Green,Red", the form used in the table.
        string sidesAtLaunch = string.Join(",", units.Where(m => m is TowerModel && m.Layer is not ("Blue" or "0")).Select(m => m.Layer).Distinct().Order());
        Assert.Contains(units, m => m is TowerModel && m.Layer == "Blue");
        rig.RunSeconds(3);

        Assert.Empty(rig.Engine.Exceptions);
        // Complements the exception check: trouble that was only logged as an error also fails the
        // level.
        Assert.Empty(FaultLines(rig));
        // Each unit container of the level must have produced one model.
        Assert.Equal(container.TowerContainers.Length, units.Count);
        Assert.Equal(enemies, sidesAtLaunch);
        Assert.Equal(bombs, units.Count(m => m is BombModel));
        Assert.Equal(gates, units.Count(m => m is MultiplierModel));
        var boxes = new List<BoxTrigger>();
        container.SceneObject.Scene!.FindComponents(boxes, includeInactive: false);
        int wallLayer = rig.Engine.Physics.Layers.NameToLayer("Wall");
        // Only active boxes on the "Wall" layer that stand still are counted, so a moving wall
        // does not add to the table's number.
        Assert.Equal(walls, boxes.Count(b => b.SceneObject.Layer == wallLayer && b.IsStill));

        // A shaped field, not a plain rectangle, with every unit standing on its cubes.
        CubesManager field = container.TilemapContiner!.SceneObject.GetComponent<CubesManager>()!;
        // Both ends are inclusive. A 10 by 10 field must hold 50 to 99 cubes: at least one
        // missing, but never more than half.
        Assert.InRange(field.Cubes.Count, field.Width * field.Height / 2, field.Width * field.Height - 1);
        foreach (UnitContainer unit in container.TowerContainers)
        {
            float x = unit.SceneObject.Position.X - field.SceneObject.Position.X;
            float z = unit.SceneObject.Position.Z - field.SceneObject.Position.Z;
            // A unit may stand midway between two columns, and then both need a cube: x = 4.5
            // checks columns 4 and 5. A whole x checks the same column twice.
            foreach (int cx in new[] { (int)MathF.Floor(x), (int)MathF.Ceiling(x) })
            {
                int cz = (int)MathF.Round(z);
                // The range checks must come before the index, because cubes are numbered row by
                // row. With a width of 10, column 10 of row 2 would give 30, which is the first
                // cube of row 3 and not a miss.
                Assert.True(cx >= 0 && cx < field.Width && cz >= 0 && cz < field.Height
                    && field.GetCubeByIndex(cx + cz * field.Width, out _), $"{unit.SceneObject.Path} stands off the field at ({x}, {z})");
            }
        }

        // The pointer's floor: a still box on "Ground" whose top is the ground plane, under every cube.
        SceneObject ground = Assert.Single(Roots(container), r => r.Name == "Ground");
        BoxTrigger floor = ground.GetComponent<BoxTrigger>()!;
        Assert.True(floor.IsStill && floor.IsActiveAndEnabled);
        Assert.Equal(rig.Engine.Physics.Layers.NameToLayer("Ground"), ground.Layer);
        Bounds area = floor.Bounds;
        Assert.Equal(0f, area.Max.Y, 4);
        // Compares cube positions, not their edges, and strictly: a cube positioned on the floor's
        // border fails.
        Assert.All(field.Cubes, c => Assert.True(
            c.SceneObject.Position.X > area.Min.X && c.SceneObject.Position.X < area.Max.X
            && c.SceneObject.Position.Z > area.Min.Z && c.SceneObject.Position.Z < area.Max.Z));

        // The batched projectile system, where the level holds one, runs on the job threads.
        ProjectileCollisionSystem? system = Roots(container).Select(r => r.GetComponent<ProjectileCollisionSystem>()).SingleOrDefault(s => s != null);
        // The search above throws if two root objects hold such a system, so a level may have one
        // at most.
        Assert.Equal(batched, system != null);
        if (system != null)
        {
            Assert.Same(rig.Host.Services.Jobs, system.Jobs);
        }
    }

    [Theory]
    [InlineData(false, 5)] // one drag at the enemy tower, let go once the tower has turned: it keeps firing there
    [InlineData(false, 9)]
    [InlineData(true, 5)] // the drag held on the enemy tower until it falls
    [InlineData(true, 7)]
    [InlineData(true, 9)]
    public void ANewcomerWinsTheFirstLevelAfterTheTutorialByDraggingAtTheEnemy(bool hold, int seed)
    {
        // The save starts past the tutorial, and the seed varies the run, so the win does not rest
        // on one course of play.
        using var rig = new GameRig(GameRig.PastTutorial(), seed: seed);
        var pointer = new ScriptedInputSource();
        // Replaces the engine's input, so the start button and the drag both go through pointer
        // handling.
        rig.Engine.InputSource = pointer;
        rig.RunUntil(() => rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the level loading");
        rig.RunSeconds(LevelController.LOADING_HIDE_DELAY + 0.5);
        // Taps the button's place on the screen instead of calling Click, so a covered or
        // misplaced button would be noticed.
        pointer.Tap(StartButton(rig).GetComponent<UiRect>()!.ScreenCenter);
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel!.Paused, what: "the launch");
        rig.RunSeconds(1);

        IReadOnlyList<UnitModel> units = rig.Game.TowersAdapter.TowerModels;
        // Both points are fixed before the drag begins; the gesture does not follow a tower.
        Vector2 own = OnScreen(rig, units.First(m => m.Layer == "Blue"));
        Vector2 enemy = OnScreen(rig, units.First(m => m.Layer == "Red"));
        // This only queues the gesture; it plays while the wait below runs frames. The short hold
        // ends after 90 steps, the long one after 3600.
        pointer.Press(own).MoveTo(enemy, 40).Hold(hold ? 60 * 60 : 90).Release();
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        LossWindow loss = rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!;
        // Waiting for either window lets a defeat fail with its own message below instead of
        // running into the time limit.
        rig.RunUntil(() => victory.IsOpen || loss.IsOpen, maxSeconds: 60, what: "the level's end");

        Assert.True(victory.IsOpen, $"lost at {rig.Engine.Clock.RealTime:0.0} s");
        Assert.Empty(rig.Engine.Exceptions);
    }

    private static Vector2 OnScreen(GameRig rig, UnitModel tower)
    {
        // Aims one unit above the tower's position, then drops the depth, since the pointer needs
        // only screen X and Y.
        Vector3 p = rig.Engine.Cameras.Main!.WorldToScreenPoint(tower.Actor!.Position + new Vector3(0, 1, 0), rig.Engine.Screen);
        return new Vector2(p.X, p.Y);
    }

    private static IReadOnlyList<SceneObject> Roots(LevelContainer container) => container.SceneObject.Scene!.RootObjects;

    /// <summary>
    /// Fails unless exactly one button has this name, so a second one cannot be clicked by mistake.
    /// </summary>
    private static Button StartButton(GameRig rig)
    {
        var buttons = new List<Button>();
        rig.Engine.Scenes.FindComponents(buttons);
        return Assert.Single(buttons, b => b.SceneObject.Name == "Start Button");
    }

    /// <summary>Error lines of the run's log but the analytics reports, which are written at error level on purpose.</summary>
    private static List<string> FaultLines(GameRig rig)
    {
        // Lines still buffered would be missed without this flush.
        rig.Engine.Log.Flush();
        // The game is still running and may have the log open for writing, so the file has to be
        // opened with write sharing.
        using var stream = new FileStream(Path.Combine(rig.DataDir, GameHost.LOG_FILE_NAME), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        var faults = new List<string>();
        for (string? line = reader.ReadLine(); line != null; line = reader.ReadLine())
        {
            // The bare line "ERROR Start" is let through only as an exact match; a longer line
            // with that beginning still counts as a fault.
            if (line.StartsWith("ERROR ", StringComparison.Ordinal) && line != "ERROR Start"
                && !line.StartsWith("ERROR " + AnalyticsManager.LOG_PREFIX, StringComparison.Ordinal))
            {
                faults.Add(line);
            }
        }

        return faults;
    }
}
