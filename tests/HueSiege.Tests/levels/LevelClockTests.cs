/*
 * Tests the level timer alone and then within a running game, together with restarting and
 * skipping a level. The game tests share a helper that opens a level past the tutorial, presses
 * start in the main menu and orders a ceasefire. Times are measured on the engine's real clock,
 * because boost ticks raise the time scale while the level clock keeps real seconds. The skip test
 * builds its own host, since it depends on command-line options.
 */
using HueSiege.Desktop;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Tests.Core;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Levels;

/// <summary>The level clock, its boost ticks, and the ways a level in play is left.</summary>
public class LevelClockTests
{
    /// <summary>
    /// The rig is returned already in play, and the caller has to dispose it.
    /// </summary>
    private static GameRig Launched()
    {
        var rig = new GameRig(GameRig.PastTutorial());
        Start(rig);
        // A ceasefire, so no capture ends the level before its clock does.
        rig.HoldFire();
        return rig;
    }

    /// <summary>Waits for the main menu of the level being opened and presses start, as a player would.</summary>
    private static void Start(GameRig rig)
    {
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        // The menu must be open before the click, and the click only asks for the launch, so the
        // end of the pause is awaited too.
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");
        Assert.True(menu._startButton!.Click());
        rig.RunUntil(() => !rig.Levels.CurrentLevelModel!.Paused, what: "the launch");
    }

    private static HUDWindow Hud(GameRig rig) => rig.Game.WindowsManager.GetWindow<HUDWindow, HUDWindowArguments>()!;

    /// <summary>
    /// The lifetime is cut to whole seconds and the first report comes at once: 2 at 0 s, 1 at 1 s,
    /// 0 at 2 s. The end follows one second after the zero, so 2.5 lasts 3 seconds in all.
    /// </summary>
    [Fact]
    public void ALifetimeOfTwoAndAHalfSecondsReportsTwoOneAndZeroThenEndsASecondLater()
    {
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend());
        LevelTimer timer = engine.MainScene.CreateObject("Clock").AddComponent<LevelTimer>();
        timer._leveLifetime = 2.5f;
        var reports = new List<(int Seconds, double At)>();
        double? ended = null;
        timer.SetLifetimeTick(s => reports.Add((s, engine.Clock.RealTime)));
        timer.SetLevelEndCallback(() => ended = engine.Clock.RealTime);
        // A tripled time scale must not speed up the reports, whose expected times are real
        // seconds.
        engine.Clock.TimeScale = 3f;

        timer.Enable(true);
        engine.RunSeconds(5);

        Assert.Equal([2, 1, 0], reports.Select(r => r.Seconds));
        Assert.Equal([0.0, 1.0, 2.0], reports.Select(r => Math.Round(r.At, 2)));
        Assert.Equal(3.0, Math.Round(ended!.Value, 2));
    }

    [Fact]
    public void BoostTicksRaiseTheSpeedShownAndTheTimeScaleUntilTheClockEndsTheLevel()
    {
        using GameRig rig = Launched();
        TimerUIController timer = Hud(rig).TimerUIController!;
        int boosts = 0;
        // Subscribes before the first tick, so the count checked below covers one boost for each
        // unit.
        foreach (UnitModel m in rig.Game.TowersAdapter.TowerModels)
        {
            m.BoostAction += () => boosts++;
        }

        double launched = rig.Engine.Clock.RealTime;
        Assert.True(timer._timeText!.SceneObject.ActiveSelf);
        Assert.Equal("01:00", timer._timeText.Text);
        // Just past the first boost at ten seconds; the margin keeps the check off the exact frame
        // of the tick.
        rig.RunSeconds(10.05);
        Assert.Equal("x2", timer._speedText!.Text);
        // Each tick adds 0.3 to the time scale while the shown factor rises by one: 1.3 with x2,
        // then 1.6 with x3.
        Assert.Equal(1.3f, rig.Engine.Clock.TimeScale, 4);
        Assert.True(timer._speedElement!.ActiveSelf);
        Assert.Equal("00:50", timer._timeText.Text);
        Assert.Equal(rig.Game.TowersAdapter.TowerModels.Count, boosts);

        rig.RunSeconds(10);
        Assert.Equal("x3", timer._speedText.Text);
        Assert.Equal(1.6f, rig.Engine.Clock.TimeScale, 4);

        // At sixty real seconds the clock stops the level (decided by the territory the launch zones painted;
        // either result); three real seconds later the level ends and speed and clock are back to rest.
        LossWindow loss = rig.Game.WindowsManager.GetWindow<LossWindow, LossWindowArguments>()!;
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        // About 20 of the 60 seconds are gone, so 41 more leave one second of slack.
        rig.RunUntil(() => rig.Levels.CurrentLevelModel!.Paused, maxSeconds: 41, what: "the clock's stop");
        Assert.InRange(rig.Engine.Clock.RealTime - launched, 59.9, 60.1);
        Assert.Equal("00:00", timer._timeText.Text);
        Assert.False(timer._timeText.SceneObject.ActiveSelf);
        // Five ticks give 1 + 5 * 0.3 = 2.5. The scale must still be raised here, as it is reset
        // only when the level ends.
        Assert.True(rig.Engine.Clock.TimeScale > 2.4f);
        rig.RunSeconds(3.05);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(timer._speedElement.ActiveSelf);
        LevelsManager manager = rig.Game.Root.Resolve<LevelsManager>();
        // The factor rests at 2, not 1, because it is the value the next level's first tick will
        // show.
        Assert.Equal(2, manager.BoostFactor);
        Assert.False(manager.LevelTimer!.IsRunning);
        rig.RunUntil(() => loss.IsOpen || victory.IsOpen, maxSeconds: 5, what: "the result window");
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void TheRestartButtonShowsInPlayAndStartsTheSameLevelAfreshAtNormalSpeed()
    {
        using GameRig rig = Launched();
        HUDWindow hud = Hud(rig);
        Button restart = hud._restartButton!;
        Assert.True(restart.SceneObject.ActiveSelf);
        rig.RunSeconds(10.05);
        Assert.Equal(1.3f, rig.Engine.Clock.TimeScale, 4);
        // Kept to tell a new model from the old one, as the level index stays the same over a
        // restart.
        LevelModel played = rig.Levels.CurrentLevelModel!;
        int index = rig.Levels.LevelsSequenceData.CurrentLevelIndex;
        int count = rig.Levels.LevelsSequenceData.LevelCount;

        // The checks that follow run no frame, so the click itself has to swap the model, reset
        // the speed and hide the play controls.
        Assert.True(restart.Click());

        Assert.NotSame(played, rig.Levels.CurrentLevelModel);
        Assert.Equal(index, rig.Levels.LevelsSequenceData.CurrentLevelIndex);
        // A restart counts as another level opened, although the place in the sequence does not
        // move.
        Assert.Equal(count + 1, rig.Levels.LevelsSequenceData.LevelCount);
        Assert.Equal(1f, rig.Engine.Clock.TimeScale);
        Assert.False(restart.SceneObject.ActiveSelf);
        Assert.False(hud.TimerUIController!._timeText!.SceneObject.ActiveSelf);
        Assert.False(hud.FlexBarUIController!.SceneObject.ActiveSelf);
        Assert.False(rig.Game.Root.Resolve<LevelsManager>().LevelTimer!.IsRunning);

        // The new opening ends at the main menu like any other; its launch starts a fresh clock.
        Start(rig);
        Assert.Equal("01:00", hud.TimerUIController._timeText.Text);
        rig.RunSeconds(10.05);
        Assert.Equal("x2", hud.TimerUIController._speedText!.Text);

        // Once the level is decided there is nothing in play to restart.
        rig.Levels.CurrentLevelModel!.RaiseStop();
        // The button goes as soon as the stop is raised, before the result window is due.
        Assert.False(restart.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// The same key press is sent with and without the developer option; only the first may move
    /// from level 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void TheSkipKeyAdvancesOneLevelPerPressOnlyInDeveloperRuns(bool dev, int advances)
    {
        // A new data folder keeps saved progress from another run out of the level number.
        string data = TestFolders.NewPath();
        string[] args = dev ? ["--headless", "--dev", "--data-dir", data] : ["--headless", "--data-dir", data];
        var keys = new ScriptedInputSource();
        using var host = new GameHost(CommandLine.Parse(args), new HeadlessRenderBackend(), new FixedTimeSource(), keys,
            new Log(TextWriter.Null), new NullAudio());
        LevelsAdapter levels = host.Game!.LevelsAdapter;
        host.Engine.RunSeconds(1);

        // The key stays down for 20 steps, so an advance on each frame of holding would give more
        // than the one expected.
        keys.KeyDown(LevelUtility.SKIP_KEY).Wait(20).KeyUp(LevelUtility.SKIP_KEY);
        host.Engine.RunSeconds(1);

        Assert.Equal(advances, levels.LevelsSequenceData.LevelNumber);
        // Without the developer option the component that handles the key is absent from the
        // scenes, not merely inactive.
        Assert.Equal(dev, host.Engine.Scenes.FindComponent<LevelUtility>(includeInactive: true) != null);
    }
}
