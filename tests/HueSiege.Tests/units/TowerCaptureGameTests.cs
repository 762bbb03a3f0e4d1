/*
 * Runs the whole game headless to show that a captured tower travels from the tower's contact
 * through its model and the level to the victory window. The test waits for the level to load,
 * launches it, lets it run for a second, then brings a red tower to one point of health and hands
 * it a blue shot. RunUntil does the waiting between these stages by running frames until a
 * condition holds.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Units;

/// <summary>The towers in the real game: a capture of the last enemy tower ends the level.</summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class TowerCaptureGameTests
{
    [Fact]
    public void CapturingTheLastEnemyTowerReachesTheLevelWhichWinsIt()
    {
        string data = GameRig.PastTutorial();
        using GameHost host = GameHost.CreateHeadless(
            CommandLine.Parse(["--headless"]) with { DataDir = data },
            TextWriter.Null);
        GameComposition game = host.Game!;
        // While there is no current level the comparison yields false, so the wait covers both the
        // missing model and its missing container.
        RunUntil(host, () => game.LevelsAdapter.CurrentLevelModel?.LevelContainer != null);
        game.LevelsAdapter.CurrentLevelModel!.RaiseLaunch();
        RunUntil(host, () => !game.LevelsAdapter.CurrentLevelModel.Paused);
        host.Engine.RunSeconds(1);

        UnitModel red = game.TowersAdapter.TowerModels.First(m => m.Layer == "Red");
        TowerBehaviour tower = red.Actor!.GetComponent<TowerBehaviour>()!;
        TowerBehaviour? reported = null;
        game.LevelsAdapter.CurrentLevelModel.StatusChangeAction += sender => reported = sender;
        tower.Health = 1;
        ProjectileController shot = game.Root.Resolve<MonoPool>().Spawn<ProjectileController>(
            host.Engine.Templates.Get("Projectile"), new Vector3(-50f, 0f, -50f), Quaternion.Identity);
        shot.Setup(Color.FromHex("#3b82f6"), "Blue", TowerStates.RESTING);

        // The report and the change of side happen within this call, so they are checked before
        // another frame runs; the window opens later and needs a wait.
        tower.OnTriggerEnter(shot.GetComponent<SphereTrigger>()!);

        Assert.Same(tower, reported);
        Assert.Equal("Blue", red.Layer);
        VictoryWindow victory = game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        RunUntil(host, () => victory.IsOpen, maxSeconds: 10);
        Assert.Empty(host.Engine.Exceptions);
    }

    /// <summary>
    /// Tests the condition before each frame, so nothing runs if it already holds. The limit is
    /// counted on the engine's RealTime, and passing it fails the test instead of looping forever.
    /// </summary>
    private static void RunUntil(GameHost host, Func<bool> done, double maxSeconds = 30)
    {
        double end = host.Engine.Clock.RealTime + maxSeconds;
        while (!done())
        {
            Assert.True(host.Engine.Clock.RealTime < end, "the game did not get there in time");
            host.RunFrame();
        }
    }
}
