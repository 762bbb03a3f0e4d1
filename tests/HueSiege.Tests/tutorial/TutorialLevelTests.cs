/*
 * Drives whole games on a GameRig and checks how the tutorial's record, its finger, its text box
 * and captures move together. Each test goes through WatchTheFinger, which clicks past the main
 * menu and leaves the level at its aim step with the finger moving; the input source set on the
 * engine beforehand then presses, drags or taps. Progress is read through Saved, compared with the
 * three record constants, and through AvailableCount, which is 0 while a step holds the element
 * and 1 once it is given back. RunUntil and RunFrames advance the game, so a check placed before
 * them still sees the earlier state.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Input;
using HueSiege.Pointers;
using HueSiege.Tests.Core;
using HueSiege.Tutorial;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Tests.Tutorial;

/// <summary>The tutorial level of a first start, played through the real start-up with a scripted pointer.</summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class TutorialLevelTests
{
    /// <summary>
    /// Step 0 launches the towers and passes by itself, so step 1 is the first one that waits for
    /// the player. Records are compared as whole strings, so property order and spacing count too.
    /// </summary>
    private const string AIMING = "{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":1}";
    private const string DESTROYING = "{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":2}";
    /// <summary>
    /// Finishing moves tutorial 0 from Index into CompletedTutorials and leaves Index at -1 and the
    /// step at 0.
    /// </summary>
    private const string DONE = "{\"CompletedTutorials\":[0],\"Index\":-1,\"CurrentStepIndex\":0}";

    [Fact]
    public void FollowingTheFingerWinsTheTutorialAndTheFirstRegularLevelComesNext()
    {
        using var rig = new GameRig();
        var pointer = new ScriptedInputSource();
        rig.Engine.InputSource = pointer;
        (Vector2 start, Vector2 end) = WatchTheFinger(rig);
        UnitModel blue = Tower(rig, "Blue");
        // Keeping the model lets the test read its Layer after the capture, when it has turned
        // from "Red" to "Blue".
        UnitModel red = Tower(rig, "Red");
        // The finger points a little above a tower while OnScreen projects the tower's own
        // position, so the two never match exactly and 40 pixels of distance are allowed.
        Assert.True(Vector2.Distance(start, OnScreen(rig, blue)) < 40f, "the finger does not start on the player's tower");
        Assert.True(Vector2.Distance(end, OnScreen(rig, red)) < 40f, "the finger does not glide to the enemy tower");

        // Press where it points, drag where it glides, and hold there.
        pointer.Press(start).MoveTo(end, 60).Hold(60 * 60).Release();
        // One scripted gesture serves both steps: its press ends the aim step, and its long hold
        // does the firing that wins the level.
        rig.RunUntil(() => Saved(rig) == DESTROYING, what: "the destroy step");
        Assert.Equal("Keep firing until the red tower is yours", ToasterText(rig));
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        rig.RunUntil(() => victory.IsOpen, maxSeconds: 60, what: "the tutorial's victory");

        Assert.Equal(DONE, Saved(rig));
        Assert.Equal("Blue", red.Layer);
        // Finger and text box are both back in their containers, one of each.
        Assert.Equal((1, 1), (Finger(rig).AvailableCount, Toaster(rig).AvailableCount));
        Assert.True(victory._continueButton!.Click());
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        rig.RunUntil(() => menu.IsOpen, what: "the next level's main menu");
        Assert.Equal("Level 1", rig.Levels.CurrentLevelModel!.LevelContainer!.SceneObject.Scene!.Name);
        Assert.Empty(rig.Engine.Exceptions);
    }

    [Fact]
    public void TheDestroyStepEndsWhenAnotherEnemyColorCapturesTheTower()
    {
        using var rig = new GameRig();
        var pointer = new ScriptedInputSource();
        rig.Engine.InputSource = pointer;
        WatchTheFinger(rig);
        // The aim step ends on the pointer's first hit, tower or not, so the middle of the screen
        // will do.
        pointer.Tap(new Vector2(rig.Engine.Screen.Width / 2f, rig.Engine.Screen.Height / 2f));
        rig.RunUntil(() => Saved(rig) == DESTROYING, what: "the destroy step");
        rig.HoldFire();

        // Green is neither the player nor the tower's owner: the step has to end because red lost
        // the tower, whoever took it.
        Capture(rig, Tower(rig, "Red"), "Green", Color.FromHex("#22c55e"));

        // No frame runs between the hit and this check, so the capture, the end of the step and
        // the save all have to happen inside the OnTriggerEnter call.
        Assert.Equal(DONE, Saved(rig));
        Assert.Equal(1, Toaster(rig).AvailableCount);
        Assert.False(rig.Levels.CurrentLevelModel!.Paused); // green holds a tower: the level plays on
    }

    [Theory]
    [InlineData(true)] // the program quit and started again
    [InlineData(false)] // the level started afresh (a loss, the restart button)
    public void ATutorialLeftDuringAStepStartsAgainFromItsFirstStep(bool restartProgram)
    {
        // Both games get the same directory, which is how the record outlives the first one.
        string data = GameRig.NewDataDir();
        var first = new GameRig(data);
        // The lambdas below capture this variable, so after a restart they read the new game, and
        // the finally block disposes whichever game is current.
        GameRig rig = first;
        try
        {
            var pointer = new ScriptedInputSource();
            rig.Engine.InputSource = pointer;
            WatchTheFinger(rig);
            pointer.Tap(new Vector2(rig.Engine.Screen.Width / 2f, rig.Engine.Screen.Height / 2f));
            rig.RunUntil(() => Saved(rig) == DESTROYING, what: "the destroy step");
            if (restartProgram)
            {
                first.Dispose();
                rig = new GameRig(data);
                // Starting the program leaves the stale step 2 in place; the return to the first
                // step comes only when the level is started.
                Assert.Equal(DESTROYING, Saved(rig));
            }
            else
            {
                rig.Levels.Repeat();
            }

            MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
            rig.RunUntil(() => menu.IsOpen, what: "the main menu again");
            Assert.True(menu._startButton!.Click());
            // The finger was given back when the destroy step began, so a count of 0 together with
            // step 1 in the record means the aim step has really begun anew.
            rig.RunUntil(() => Finger(rig).AvailableCount == 0 && Saved(rig) == AIMING, what: "the aim step again");

            Assert.Equal("Tutorial", rig.Levels.CurrentLevelModel!.LevelContainer!.SceneObject.Scene!.Name);
            Assert.True(Tower(rig, "Red").Actor!.ActiveSelf); // launched again by the first step
            Assert.Equal("Drag from your tower to the enemy", ToasterText(rig));
            Assert.Equal(0, Toaster(rig).AvailableCount);
            Assert.Empty(rig.Engine.Exceptions);
        }
        finally
        {
            rig.Dispose();
        }
    }

    /// <summary>Starts the tutorial level from its main menu, then watches the finger go round once: where it starts and where its glide ends.</summary>
    private static (Vector2 Start, Vector2 End) WatchTheFinger(GameRig rig)
    {
        MainMenuWindow menu = rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;
        rig.RunUntil(() => menu.IsOpen, what: "the main menu");
        Assert.True(menu._startButton!.Click());
        UIElementsContainer finger = Finger(rig);
        rig.RunUntil(() => finger.AvailableCount == 0, what: "the tutorial's finger");
        // The tween count covers the whole engine, so the finger must also have left the zero
        // position before its start is read.
        rig.RunUntil(() => rig.Engine.Tweens.ActiveCount > 0 && At(finger) != Vector2.Zero, what: "the finger's loop");
        Vector2 start = At(finger);
        // One glide takes 1.5 s, or 90 frames at 60 a second. After 88 the finger is almost at its
        // goal and has not yet jumped back to the start.
        rig.Host.Engine.RunFrames(88);
        return (start, At(finger));
    }

    /// <summary>
    /// Makes one shot of the given side take the tower, without waiting for a real fight.
    /// </summary>
    private static void Capture(GameRig rig, UnitModel tower, string layer, Color color)
    {
        TowerBehaviour behaviour = tower.Actor!.GetComponent<TowerBehaviour>()!;
        // With a single point of health left, the one hit below is enough.
        behaviour.Health = 1;
        // Spawned far from the field so that it touches nothing by itself; the hit is made by
        // calling the trigger handler directly.
        ProjectileController shot = rig.Game.Root.Resolve<MonoPool>().Spawn<ProjectileController>(
            rig.Engine.Templates.Get("Projectile"), new Vector3(-50f, 0f, -50f), System.Numerics.Quaternion.Identity);
        shot.Setup(color, layer, (TowerState)30);
        behaviour.OnTriggerEnter(shot.GetComponent<HueSiege.Platform.Physics.SphereTrigger>()!);
    }

    private static Vector2 At(UIElementsContainer finger) =>
        new(finger.Elements[0].Rect.WorldPosition.X, finger.Elements[0].Rect.WorldPosition.Y);

    private static Vector2 OnScreen(GameRig rig, UnitModel tower)
    {
        Vector3 p = rig.Engine.Cameras.Main!.WorldToScreenPoint(tower.Actor!.Position, rig.Engine.Screen);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// Goes by the layer name of the tower's place, not by the model's Layer, which a capture
    /// changes. Throws when no tower matches.
    /// </summary>
    private static UnitModel Tower(GameRig rig, string layer) =>
        rig.Game.TowersAdapter.TowerModels.First(m => m.Container is TowerContainer c && c.LayerName == layer);

    private static UIElementsContainer Finger(GameRig rig) => rig.Game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Finger)!;

    private static UIElementsContainer Toaster(GameRig rig) => rig.Game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Toaster)!;

    private static string ToasterText(GameRig rig) => Toaster(rig).Elements[0]._texts[0].Text;

    /// <summary>
    /// Reads the stored string, not the adapter's record in memory, so it shows what a restarted
    /// game would find.
    /// </summary>
    private static string Saved(GameRig rig) => rig.Host.Services.Preferences.GetString(TutorialAdapter.TUTORIAL_SAVE_KEY);
}
