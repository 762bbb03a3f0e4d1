/*
 * Runs a whole GameHost on the headless backend, starts a level from the main menu, then pauses
 * with one key and resumes with the other through scripted input. Readings of game time, level
 * clock and first shot taken once the pause holds are compared with those after three more seconds
 * of frames, and again after resuming.
 */
using System.Numerics;
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Player;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Levels;

/// <summary>Pausing a level in play from the keyboard, and carrying on.</summary>
public class PauseTests
{
    [Fact]
    public void PauseStopsGameTimeTheLevelClockAndTheBoardAndResumeCarriesOn()
    {
        string data = GameRig.PastTutorial();
        var input = new ScriptedInputSource();
        using var host = new GameHost(CommandLine.Parse(["--headless", "--data-dir", data]), new HeadlessRenderBackend(),
            new FixedTimeSource(), input, new Log(TextWriter.Null), new NullAudio());
        HueSiege.Platform.Engine engine = host.Engine;
        MainMenuWindow menu = host.Game!.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        while (!menu.IsOpen)
        {
            host.RunFrame();
        }

        Assert.True(menu._startButton!.Click());
        LevelModel level = host.Game.LevelsAdapter.CurrentLevelModel!;
        engine.RunSeconds(4);
        // The level's own Paused flag tells whether it has been launched; the player's pause is a
        // separate flag, GamePause.IsPaused, checked further down.
        Assert.False(level.Paused);
        GamePause pause = engine.Scenes.FindComponent<GamePause>()!;
        LevelTimer timer = host.Game.Root.Resolve<LevelsManager>().LevelTimer!;
        TowerModel own = host.Game.TowersAdapter.TowerModels.OfType<TowerModel>().First(t => t.Layer == "Blue");
        Vector3 shotAt = FirstShotPosition(engine);

        input.KeyDown(GamePause.PAUSE_KEY).Wait(2).KeyUp(GamePause.PAUSE_KEY);
        engine.RunFrames(3);
        Assert.True(pause.IsPaused);
        // The readings are taken only after IsPaused is confirmed, since time and shots still move
        // up to the frame that handles the key.
        double gameTime = engine.Clock.GameTime;
        float clockLeft = timer.LifeTime;
        shotAt = FirstShotPosition(engine);
        // A press on one of the player's towers while paused reaches nothing on the board.
        int hits = 0;
        engine.Scenes.FindComponent<InputManager>()!.AddHitCallback(_ => hits++);
        Camera camera = engine.Cameras.Main!;
        // Aims one unit above the tower's foot, turned into screen pixels for the scripted press.
        Vector3 onScreen = camera.WorldToScreenPoint(own.Actor!.Position + Vector3.UnitY, engine.Screen);
        input.Press(new Vector2(onScreen.X, onScreen.Y)).Hold(120).Release();
        engine.RunSeconds(1);
        Assert.NotEqual(PlayerManager.SELECTED_STATE, own.State);
        engine.RunSeconds(2);
        Assert.Equal(0, hits);

        // Compared exactly, without tolerance: not even one frame's step may reach game time
        // during the pause.
        Assert.Equal(gameTime, engine.Clock.GameTime);
        Assert.Equal(clockLeft, timer.LifeTime);
        Assert.Equal(shotAt, FirstShotPosition(engine));

        input.KeyDown(GamePause.PAUSE_KEY_2).Wait(2).KeyUp(GamePause.PAUSE_KEY_2);
        engine.RunSeconds(2.1);

        Assert.False(pause.IsPaused);
        // The 2.1 seconds run include the frames before the resume key is handled, so game time
        // may gain slightly less; the range leaves a tenth of a second either way.
        Assert.InRange(engine.Clock.GameTime - gameTime, 2.0, 2.2);
        Assert.True(timer.LifeTime <= clockLeft - 2f, $"the level clock shows {timer.LifeTime} s left, paused at {clockLeft}");
        Assert.Empty(engine.Exceptions);
    }

    // The first shot in flight, or the origin when none is.
    private static Vector3 FirstShotPosition(HueSiege.Platform.Engine engine)
    {
        var shots = new List<ProjectileController>();
        engine.Scenes.FindComponents(shots);
        return shots.Count == 0 ? Vector3.Zero : shots[0].SceneObject.Position;
    }
}
