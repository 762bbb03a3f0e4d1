/*
 * Runs short lists of tutorial steps through the adapter on a TutorialRig and checks the current
 * step, the saved record and the pointer elements. The constructor puts the player's blue tower at
 * z -6 and the red target at z 6; a test then names the tutorial with SetupTutorial and hands over
 * the steps with Receive, mostly through Start. Launch and finish steps pass at once, an aim step
 * waits for a held pointer frame that hits something, and a destroy step waits for the target's
 * RaiseDestroy. The record in memory and the saved JSON are checked apart because they can differ,
 * as when a list ends without a finish step.
 */
using System.Numerics;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Pointers;
using HueSiege.Tutorial;
using HueSiege.Units;

namespace HueSiege.Tests.Tutorial;

/// <summary>The tutorial's steps run one after another through the adapter, and its record is kept.</summary>
public sealed class TutorialSequenceTests : IDisposable
{
    private const string AIM_TEXT = "Drag from your tower to the enemy";
    private const string DESTROY_TEXT = "Keep firing";

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the record, the towers and the
    /// pointer elements start fresh each time.
    /// </summary>
    private readonly TutorialRig _rig = new();
    private readonly TowerModel _blue;
    private readonly TowerModel _red;

    public TutorialSequenceTests()
    {
        _blue = _rig.Unit("Blue", new Vector3(0, 0, -6));
        _red = _rig.Unit("Red", new Vector3(0, 0, 6));
    }

    public void Dispose() => _rig.Dispose();

    private TutorialStepAimConfig Aim() => new(AIM_TEXT, _red.Container, _blue.Container);

    private TutorialStepDestroyConfig Destroy() => new(DESTROY_TEXT, _red.Container);

    /// <summary>
    /// Setup comes first because it sets the index that the steps are recorded under; Receive then
    /// runs the first step straight away.
    /// </summary>
    private void Start(params TutorialStepConfig[] steps)
    {
        _rig.Tutorial.SetupTutorial(0);
        _rig.Tutorial.Receive(steps);
    }

    [Fact]
    public void LaunchThenFinishFromANewRecordLaunchesTheNamedUnitsAndRecordsTheTutorialAsDone()
    {
        // Added to the level after red but named before it in the launch step, so the result can
        // tell the level's order from the order of the arguments.
        TowerModel green = _rig.Unit("Green", new Vector3(6, 0, 6));
        var launched = new List<string>();
        foreach (UnitModel model in _rig.Towers.TowerModels)
        {
            model.LaunchAction += () => launched.Add(model.Layer!);
        }

        Start(new TutorialStepLaunchConfig(green.Container, _red.Container), new TutorialStepFinishConfig());

        // No frame has run since Start: both steps finished inside Receive.
        Assert.Equal(["Red", "Green"], launched); // in the level's order, the player's tower left alone
        TutorialSequenceData record = _rig.Tutorial.TutorialSequenceData;
        Assert.Equal([0], record.CompletedTutorials);
        Assert.Equal((-1, 0), (record.Index, record.CurrentStepIndex));
        Assert.Equal("{\"CompletedTutorials\":[0],\"Index\":-1,\"CurrentStepIndex\":0}", _rig.Saved);
    }

    [Fact]
    public void SetupRecordsTheTutorialBeingPlayedAndStartsAtTheFirstStepWhateverWasSaved()
    {
        // Left in the middle of a tutorial: the next start plays it again from its first step.
        _rig.Preferences.SetString(TutorialAdapter.TUTORIAL_SAVE_KEY, "{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":2}");
        // Index 3 differs from the saved 0, so the check below shows that both the index and the
        // step were replaced, not just read back.
        _rig.Tutorial.SetupTutorial(3);
        _rig.Tutorial.Receive([new TutorialStepLaunchConfig(_red.Container), Aim(), Destroy(), new TutorialStepFinishConfig()]);

        // The launch step has already passed, so the record stands at step 1, the aim step.
        Assert.Equal("{\"CompletedTutorials\":[],\"Index\":3,\"CurrentStepIndex\":1}", _rig.Saved);
        _rig.Frame(_blue.Actor!.Position, held: true);
        Assert.Equal("{\"CompletedTutorials\":[],\"Index\":3,\"CurrentStepIndex\":2}", _rig.Saved);

        // Ends the destroy step; the finish step after it runs in the same call and moves 3 into
        // CompletedTutorials.
        _red.RaiseDestroy();

        Assert.Equal("{\"CompletedTutorials\":[3],\"Index\":-1,\"CurrentStepIndex\":0}", _rig.Saved);
    }

    [Fact]
    public void GoingOnPastTheLastStepOfAListWithoutAFinishSavesNothing()
    {
        Start(Aim());
        string saved = _rig.Saved;

        // Ends the only step. In memory the index goes from 0 to 1, past the end of the list,
        // while the store keeps step 0.
        _rig.Frame(Vector3.Zero, held: true);

        Assert.Equal(1, _rig.Tutorial.TutorialSequenceData.CurrentStepIndex);
        Assert.Equal("{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":0}", saved);
        Assert.Equal(saved, _rig.Saved);
        Assert.Empty(_rig.Tutorial.TutorialSequenceData.CompletedTutorials);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // the bare ground: not a tower, and the step ends all the same
    public void AnAimStepEndsOnTheFirstHitAndItsElementsAreBackForTheNextStep(bool onTower)
    {
        if (onTower)
        {
            AddSelection(_blue);
        }

        Start(Aim(), Destroy());
        UIElement toaster = Assert.Single(_rig.Toaster.Elements);
        Assert.Equal((0, 0), (_rig.Finger.AvailableCount, _rig.Toaster.AvailableCount));
        Assert.Equal(AIM_TEXT, TutorialRig.TextOf(toaster));
        // Gives the finger time to be set up and its loop to start, so that the tween count of 0
        // further down shows a loop that was stopped and not one that never began.
        _rig.Frames(3);
        var hits = new List<string>();
        _rig.Input.AddHitCallback(hit => hits.Add(hit.SceneObject.Name));

        // The ground reaches 20 units to each side of the origin and its top lies at y 0, so (8,
        // 0, 0) is on it and well away from both towers.
        Vector3 at = onTower ? _blue.Actor!.Position : new Vector3(8, 0, 0);
        // The same point is held for two frames. Had the aim step gone on listening, the second
        // would have moved the index to 2.
        _rig.Frame(at, held: true);
        _rig.Frame(at, held: true);

        Assert.Equal(onTower ? "Selection" : "Ground", hits[0]);
        Assert.Equal(1, _rig.Tutorial.TutorialSequenceData.CurrentStepIndex); // the second held frame went unheard
        Assert.Equal("{\"CompletedTutorials\":[],\"Index\":0,\"CurrentStepIndex\":1}", _rig.Saved);
        Assert.Equal(1, _rig.Finger.AvailableCount);
        Assert.False(_rig.Finger.Elements[0].SceneObject.ActiveSelf);
        Assert.Equal(0, _rig.Engine.Tweens.ActiveCount); // the finger's loop stopped
        // The destroy step took the very text box the aim step gave back.
        Assert.Equal(0, _rig.Toaster.AvailableCount);
        Assert.True(toaster.SceneObject.ActiveSelf);
        Assert.Equal(DESTROY_TEXT, TutorialRig.TextOf(toaster));

        _red.RaiseDestroy();

        Assert.Equal(1, _rig.Toaster.AvailableCount);
        Assert.False(toaster.SceneObject.ActiveSelf);
        // The list has only steps 0 and 1, so 2 again means past its end.
        Assert.Equal(2, _rig.Tutorial.TutorialSequenceData.CurrentStepIndex);
    }

    [Fact]
    public void TheFingerJumpsOntoTheFirstTowerAndGlidesOverTheOthersToTheTarget()
    {
        // Two more blue towers off the straight line from blue to red, so a finger that skipped
        // one of them would be seen in the wrong place.
        TowerModel second = _rig.Unit("Blue", new Vector3(-6, 0, 0));
        TowerModel third = _rig.Unit("Blue", new Vector3(6, 0, -2));
        Start(new TutorialStepAimConfig(AIM_TEXT, _red.Container, _blue.Container, second.Container, third.Container));
        UIElement finger = _rig.Finger.Elements[0];

        // Once set up, every 1.5 s it reaches the next tower (seen a frame before); then it starts again at the first.
        var seen = new List<Vector2>();
        // The readings fall on frames 1, 89, 179, 269 and 271. Three glides of 90 frames make a
        // round of 270, so the fourth reading is just before the finger reaches red and the last
        // is just after it has jumped back to blue.
        foreach (int frames in new[] { 1, 88, 90, 90, 2 })
        {
            _rig.Frames(frames);
            seen.Add(At(finger));
        }

        TowerModel[] path = [_blue, second, third, _red, _blue];
        for (int i = 0; i < path.Length; i++)
        {
            // The finger aims POINT_LIFT above each tower. The 8 pixels allow for the stops that
            // are read shortly before the glide ends.
            Vector2 expected = _rig.OnScreen(path[i].Actor!.Position + new Vector3(0, TutorialStepAimService.POINT_LIFT, 0));
            Assert.True(Vector2.Distance(expected, seen[i]) < 8f, $"stop {i}: {seen[i]} instead of {expected}");
        }
    }

    [Fact]
    public void APressBeforeTheFingerIsSetUpEndsTheStepAndNoLoopIsEverBuilt()
    {
        Start(Aim());
        UIElement finger = _rig.Finger.Elements[0];
        Vector3 before = finger.Rect.WorldPosition;

        // Pressed on the very first frame after Start, before the finger has been placed.
        _rig.Frame(Vector3.Zero, held: true);
        // Longer than a whole glide of 90 frames, so a loop that was built late would have moved
        // the finger by now.
        _rig.Frames(120);

        Assert.Equal(1, _rig.Tutorial.TutorialSequenceData.CurrentStepIndex);
        Assert.Equal(0, _rig.Engine.Tweens.ActiveCount);
        Assert.Equal(before, finger.Rect.WorldPosition);
        Assert.Equal(1, _rig.Finger.AvailableCount);
        Assert.Empty(_rig.Engine.Exceptions);
    }

    [Theory]
    [InlineData(0)] // the aim step
    [InlineData(1)] // the destroy step
    public void ALevelClosedDuringAStepTakesItsElementsBackAndTheStepNeverGoesOn(int step)
    {
        Start(Aim(), Destroy(), new TutorialStepFinishConfig());
        if (step == 1)
        {
            // A press on bare ground takes the tutorial from the aim step to the destroy step; the
            // release leaves the pointer up, so the held frame after the close is a new press.
            _rig.Frame(Vector3.Zero, held: true);
            _rig.Frame(Vector3.Zero, held: false);
        }

        _rig.Frames(3);
        string saved = _rig.Saved;

        // Stands for the level being closed. The press and the destroy that follow are the two
        // signals that would have ended the aim step and the destroy step, and neither may move
        // the index or save.
        _rig.Towers.Release();
        _rig.Frame(Vector3.Zero, held: true);
        _red.RaiseDestroy(); // the unit went with its level: a capture of it, were there one, is not this step's

        Assert.Equal((1, 1), (_rig.Finger.AvailableCount, _rig.Toaster.AvailableCount));
        Assert.Equal(0, _rig.Engine.Tweens.ActiveCount);
        Assert.Equal(step, _rig.Tutorial.TutorialSequenceData.CurrentStepIndex);
        Assert.Equal(saved, _rig.Saved);
    }

    private static Vector2 At(UIElement element) => new(element.Rect.WorldPosition.X, element.Rect.WorldPosition.Y);

    /// <summary>
    /// Units made by the rig have no trigger, so without this a press on a tower hits the ground
    /// behind it. Layer 2 is in the input mask, and the capsule rises above the ground, so the
    /// camera looking straight down meets it first.
    /// </summary>
    private static void AddSelection(UnitModel tower)
    {
        var selection = new SceneObject("Selection") { Layer = 2, LocalPosition = new Vector3(0, 0.75f, 0) };
        CapsuleTrigger capsule = selection.AddComponent<CapsuleTrigger>();
        capsule.Radius = 1f;
        capsule.Height = 2.2f;
        capsule.IsStill = true;
        tower.Actor!.AddChild(selection);
    }
}
