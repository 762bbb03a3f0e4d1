/*
 * Runs small scenes through the physics step and pins down when a contact is delivered as an
 * enter, to whom and how often. Most tests place volumes, run frames so that the world takes them
 * in, change something, run frames again and compare the running totals in each object's EnterLog.
 * A pair enters when it begins to overlap and not again until it has parted or one of its volumes
 * has left; the tests vary layers, groups, marks, shapes, parents and the still or moving state
 * around that rule. Small components act inside the handlers, to change the scene in the middle of
 * a step.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using static HueSiege.Tests.Platform.Physics.PhysicsFixture;

namespace HueSiege.Tests.Platform.Physics;

public class TriggerEnterTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterReachesBothObjectsOncePerOverlapAndAgainAfterSeparating(bool otherStill)
    {
        using var f = new PhysicsFixture();
        SceneObject mover = f.Sphere("mover", new Vector3(-3, 0, 0));
        SceneObject target = f.Box("target", Vector3.Zero, Vector3.One, still: otherStill);
        // Two more logs beside the target's own: each enabled handler of an object must hear of
        // the enter, and a disabled one must not.
        EnterLog second = target.AddComponent<EnterLog>();
        EnterLog disabled = target.AddComponent<EnterLog>();
        disabled.Enabled = false;
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(mover).Count);

        mover.Position = new Vector3(0.2f, 0, 0);
        // The overlap lasts through four steps, yet the counts below allow one enter.
        f.Engine.RunFrames(4);
        Assert.Equal(new[] { target.GetComponent<BoxTrigger>()! }, Log(mover).Others);
        Assert.Equal(new[] { mover.GetComponent<SphereTrigger>()! }, Log(target).Others);
        Assert.Equal(1, second.Count);
        Assert.Equal(0, disabled.Count);

        // Sideways out of reach, then back in: a new overlap.
        mover.Position = new Vector3(0.2f, 5, 0);
        f.Engine.RunFrames(2);
        mover.Position = new Vector3(0.2f, 0, 0);
        f.Engine.RunFrames(2);
        Assert.Equal(2, Log(mover).Count);
        Assert.Equal(2, Log(target).Count);
    }

    [Fact]
    public void AContactThatChangesNothingReachesNeitherObjectButStillCountsAsMet()
    {
        using var f = new PhysicsFixture();
        SceneObject mover = f.Sphere("mover", new Vector3(-3, 0, 0));
        SceneObject target = f.Box("target", Vector3.Zero, Vector3.One, still: true);
        // The target's handler now answers that contact changes nothing, which keeps the enter
        // from the mover as well as from the target.
        Log(target).ChangesNothing = true;
        f.Engine.RunFrame();

        mover.Position = new Vector3(0.2f, 0, 0);
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(mover).Count);
        Assert.Equal(0, Log(target).Count);
        // The pair is tracked although nobody was told, which is why the change of answer below
        // brings no late enter.
        Assert.Equal(1, f.Physics.OverlapCount);

        // Still the same overlap once it would matter: nothing arrives late.
        Log(target).ChangesNothing = false;
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(mover).Count);

        // Parting drops the tracked pair, so the return is a new overlap and is delivered under
        // the new answer.
        mover.Position = new Vector3(0.2f, 5, 0);
        f.Engine.RunFrames(2);
        mover.Position = new Vector3(0.2f, 0, 0);
        f.Engine.RunFrames(2);
        Assert.Equal(1, Log(mover).Count);
        Assert.Equal(1, Log(target).Count);
    }

    [Fact]
    public void AHandlerAddedByAnEarlierContactOfTheStepIsAskedAboutTheLaterOnes()
    {
        using var f = new PhysicsFixture();
        // The two pairs are kept 3 units apart on Y, so that first meets the opener alone and
        // second the target alone.
        SceneObject first = f.Sphere("first", new Vector3(-3, 0, 0));
        SceneObject second = f.Sphere("second", new Vector3(-3, 3, 0));
        SceneObject opener = f.Box("opener", Vector3.Zero, Vector3.One, still: true);
        SceneObject target = f.Box("target", new Vector3(0, 3, 0), Vector3.One, still: true);
        // With this log as its sole handler, the target's contact would be left out. An answer
        // worked out before the opener's handler ran would therefore lose the enter expected
        // below.
        Log(target).ChangesNothing = true;
        HandlerAdder adder = opener.AddComponent<HandlerAdder>();
        adder.To = target;
        f.Engine.RunFrame();

        // Both meet in one step, the opener's contact first: its handler gives the target a second handler.
        first.Position = new Vector3(0.2f, 0, 0);
        second.Position = new Vector3(0.2f, 3, 0);
        f.Engine.RunFrame();
        Assert.NotNull(adder.Added);
        Assert.Equal(1, adder.Added.Count);
        // The older log hears of it too, though it said the contact changes nothing: one handler
        // that cares is enough for the contact to reach both objects in full.
        Assert.Equal(1, Log(target).Count);
        Assert.Equal(1, Log(second).Count);
    }

    [Fact]
    public void AMarkForOneStepLeavesOutTheRestOfThatStepAlone()
    {
        using var f = new PhysicsFixture();
        var mark = new ContactMark(new Color(0.1f, 0.3f, 0.9f), 3);
        // Built by hand so that StepMarker is the one handler on it and no log has a say in
        // whether contact matters.
        var target = new SceneObject("target");
        target.AddComponent<BoxTrigger>().IsStill = true;
        StepMarker marker = target.AddComponent<StepMarker>();
        f.Engine.MainScene.AddRoot(target);
        SceneObject[] movers = [f.Sphere("a", new Vector3(3, 0, -5)), f.Sphere("b", new Vector3(-3, 0, -5)), f.Sphere("c", new Vector3(0, 0, 5))];
        foreach (SceneObject mover in movers)
        {
            // All three movers carry the same mark, so an answer kept for one of them holds for
            // the others.
            mover.GetComponent<TriggerVolume>()!.Mark = mark;
        }

        f.Engine.RunFrame();

        // Two shots of one mark arrive in one step: the first answer is kept for the second.
        movers[0].Position = new Vector3(0.9f, 0, 0);
        movers[1].Position = new Vector3(-0.9f, 0, 0);
        f.Engine.RunFrame();
        // The first contact puts the movers' mark on the target for the rest of the step; the
        // second finds equal marks on both sides and is left out without a question.
        Assert.Equal(1, marker.Asked);

        // The next step asks again.
        movers[2].Position = new Vector3(0, 0, 0.9f);
        f.Engine.RunFrame();
        // Had the mark outlived its step, the third mover would have been left out unasked and the
        // total would still be 1.
        Assert.Equal(2, marker.Asked);
        Assert.All(movers, m => Assert.Equal(0, Log(m).Count));
        Assert.Equal(0, marker.Entered);
    }

    [Fact]
    public void AMarkStaysWithItsVolumeWhenAnotherLeavesTheSet()
    {
        using var f = new PhysicsFixture();
        var mark = new ContactMark(new Color(0.2f, 0.4f, 0.6f), 5);
        SceneObject target = f.Box("target", Vector3.Zero, Vector3.One, still: true);
        SceneObject marked = f.Sphere("marked", new Vector3(-5, 0, 0), radius: 0.2f);
        SceneObject plain = f.Sphere("plain", new Vector3(5, 0, 0), radius: 0.2f);
        f.Engine.RunFrame();
        // A contact between volumes of equal marks is left out. Only target and marked get the
        // mark, so plain's contact has to be delivered.
        target.GetComponent<TriggerVolume>()!.Mark = mark;
        marked.GetComponent<TriggerVolume>()!.Mark = mark;

        // The marked mover leaves: the other takes its place in the set, with its own mark (none).
        marked.SetActive(false);
        plain.Position = new Vector3(0.6f, 0, 0);
        f.Engine.RunFrame();
        Assert.Equal(new[] { plain.GetComponent<TriggerVolume>() }, Log(target).Others);
        Assert.Equal(1, Log(plain).Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APairOfAMoverTakenAwayEarlierInTheStepIsNotDecidedByTheMoverInItsPlace(bool lastMarked)
    {
        using var f = new PhysicsFixture();
        var mark = new ContactMark(new Color(0.2f, 0.4f, 0.6f), 5);
        SceneObject target = f.Box("target", Vector3.Zero, Vector3.One, still: true);
        SceneObject first = f.Sphere("first", new Vector3(-5, 0, 0), radius: 0.2f);
        SceneObject taken = f.Sphere("taken", new Vector3(5, 0, 0), radius: 0.2f);
        SceneObject last = f.Sphere("last", new Vector3(0, 0, 5), radius: 0.2f);
        // Its handler runs in the middle of the step, when the pairs of the other two movers may
        // have been found but not yet dealt with.
        first.AddComponent<OtherDeactivator>().Target = taken;
        f.Engine.RunFrame();
        target.GetComponent<TriggerVolume>()!.Mark = mark;
        // One of the two movers matches the target's mark and the other does not, in both
        // arrangements. Whichever way the two are confused, one case shows it: an enter is lost in
        // the first or one too many arrives in the second.
        taken.GetComponent<TriggerVolume>()!.Mark = lastMarked ? ContactMark.None : mark;
        last.GetComponent<TriggerVolume>()!.Mark = lastMarked ? mark : ContactMark.None;

        // All three arrive in one step; the first's contact takes the second away, and the last
        // moves into its place in the set.
        first.Position = new Vector3(-0.6f, 0, 0);
        taken.Position = new Vector3(0.6f, 0, 0);
        last.Position = new Vector3(0, 0, 0.6f);
        f.Engine.RunFrame();
        // The last mover is judged by its own mark: with it, its contact is left out; without it,
        // the enter follows the first one's. The mover taken away is missing in both cases.
        TriggerVolume[] expected = lastMarked
            ? [first.GetComponent<TriggerVolume>()!]
            : [first.GetComponent<TriggerVolume>()!, last.GetComponent<TriggerVolume>()!];
        Assert.Equal(expected, Log(target).Others);
        Assert.Equal(0, Log(taken).Count);
    }

    /// <summary>
    /// Touching counts as meeting: spheres of radius 0.5 meet at distance 1 and not at 1.01. Bounds
    /// alone do not decide: the box at (0.99 0.99 0) has its nearest corner at (0.49 0.49 0),
    /// inside the sphere's bounds but 0.69 from its center, so the two are apart.
    /// </summary>
    public static TheoryData<string, string, Quaternion, bool, bool> ShapePairs => new()
    {
        // a, b at (x y z) of b, rotation of b, b still, meet
        { "sphere", "sphere 1 0 0", Quaternion.Identity, true, true },
        { "sphere", "sphere 1.01 0 0", Quaternion.Identity, false, false },
        { "sphere", "box 0.95 0 0", Quaternion.Identity, true, true },
        { "sphere", "box 0.99 0.99 0", Quaternion.Identity, true, false },
        { "sphere", "capsule 0.5 -1.2 0", Quaternion.Identity, false, true },
        { "sphere", "capsule 0.7 -1.4 0", Quaternion.Identity, true, false },
        { "capsule", "capsule 0.49 0 0", MathUtil.Euler(0, 0, 90), true, true },
        { "capsule", "capsule 0.45 0.3 0", Quaternion.Identity, false, true },
        { "capsule", "capsule 0.8 1.2 0", MathUtil.Euler(0, 0, 45), false, false },
        { "capsule", "box 0 1.4 0.2", MathUtil.Euler(0, 45, 0), true, true },
        { "capsule", "box 0.7 0 0.7", MathUtil.Euler(0, 45, 0), false, false },
        { "box", "box 0.8 0 0.8", MathUtil.Euler(0, 45, 0), true, true },
        { "box", "box 1 0 1", MathUtil.Euler(0, 45, 0), false, false },
        { "box", "box 1 0 1", MathUtil.Euler(0, 45, 0), true, false },
    };

    // a is centered at the origin: sphere radius 0.5, capsule radius 0.25 height 2 along Y, unit box.
    [Theory]
    [MemberData(nameof(ShapePairs))]
    public void ShapesMeetExactlyWhenTheyShareAPoint(string a, string b, Quaternion rotation, bool bStill, bool meet)
    {
        using var f = new PhysicsFixture();
        // The suffix completes the placement string that Make splits, putting a at the origin.
        SceneObject first = Make(f, "a", a + " 0 0 0", Quaternion.Identity, still: false);
        SceneObject second = Make(f, "b", b, rotation, bStill);
        f.Engine.RunFrame();
        // Both volumes are there from the first step and never move, so an overlap at the start
        // counts as an enter. For the turned boxes, a reaches 0.707 along the diagonal and b 0.5,
        // 1.207 together: centers at (0.8 0 0.8) are 1.13 apart and meet, at (1 0 1) they are 1.41
        // apart and do not.
        Assert.Equal(meet ? 1 : 0, Log(first).Count);
        Assert.Equal(meet ? 1 : 0, Log(second).Count);
    }

    [Fact]
    public void ScaleOfTheObjectAndItsParentsShapesTheVolume()
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject("parent") { LocalScale = new Vector3(2f) };
        f.Engine.MainScene.AddRoot(parent);
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One, still: true);
        // Keeps the local values, so the box takes on its parent's scale: its local x of 1 becomes
        // 2 in the world and its half width 1.
        box.SetParent(parent, worldPositionStays: false);
        box.LocalPosition = new Vector3(1, 0, 0);

        // The box now covers x 1..3; a unit sphere reaching x 1.1 touches it, one reaching 0.9 does not.
        SceneObject near = f.Sphere("near", new Vector3(0.6f, 0, 0));
        SceneObject far = f.Sphere("far", new Vector3(0.4f, 0, 0), radius: 0.5f);
        f.Engine.RunFrame();
        // Counts enters with the box alone, because the two spheres overlap each other as well.
        Assert.Equal(1, Log(near).CountOf(box));
        Assert.Equal(0, Log(far).CountOf(box));
    }

    [Theory]
    [InlineData("Blue", "Red", true, true)]
    [InlineData("Blue", "Blue", true, true)]
    [InlineData("Blue", "Wall", false, true)]
    [InlineData("Wall", "Wall", false, false)]
    public void OnlyLayersThatMeetInTheMatrixProduceEnters(string layerA, string layerB, bool meet, bool meetOnceRed)
    {
        using var f = new PhysicsFixture();
        // A layer's index is its place in this array: Blue is 1, Red 2, Wall 3. Just the two pairs
        // set below meet, so Wall meets nothing here.
        var layers = new PhysicsLayers(new[] { "Default", "Blue", "Red", "Wall" });
        layers.SetMeet(1, 1, true);
        layers.SetMeet(1, 2, true);
        f.Physics.Layers = layers;
        SceneObject a = f.Sphere("a", Vector3.Zero, layer: layers.NameToLayer(layerA));
        SceneObject b = f.Box("b", new Vector3(0.5f, 0, 0), Vector3.One, still: true, layer: layers.NameToLayer(layerB));
        f.Engine.RunFrame();
        Assert.Equal(meet ? 1 : 0, Log(a).Count);
        Assert.Equal(meet ? 1 : 0, Log(b).Count);

        // A layer change is seen on the next step, as when a cube takes the side of what touched it.
        b.Layer = layers.NameToLayer("Red");
        f.Engine.RunFrame();
        // The count is a running total. A Blue pair that already overlapped stays at 1 when b
        // turns Red, as the layers still meet; Blue and Wall enter for the first time; Wall and
        // Red do not meet.
        Assert.Equal(meetOnceRed ? 1 : 0, Log(b).Count);
    }

    [Theory]
    [InlineData("disable volume", 2)]
    [InlineData("deactivate object", 2)]
    [InlineData("deactivate parent", 2)]
    [InlineData("disable and enable in one frame", 2)]
    [InlineData("make still", 1)]
    [InlineData("disable another component", 1)]
    public void AVolumeThatLeavesMidOverlapEntersAnewWhenItComesBack(string how, int enters)
    {
        using var f = new PhysicsFixture();
        var parent = new SceneObject("parent");
        f.Engine.MainScene.AddRoot(parent);
        SceneObject mover = f.Sphere("mover", Vector3.Zero);
        mover.SetParent(parent);
        // Moving like the mover, so the pair keeps a moving member while the mover is made still.
        SceneObject target = f.Box("target", Vector3.Zero, Vector3.One);
        f.Engine.RunFrames(2);

        var volume = mover.GetComponent<SphereTrigger>()!;
        // Each case supplies a way to leave and a way back, with two frames in between.
        Action leave, back;
        switch (how)
        {
            case "disable volume":
                (leave, back) = (() => volume.Enabled = false, () => volume.Enabled = true);
                break;
            case "deactivate object":
                (leave, back) = (() => mover.SetActive(false), () => mover.SetActive(true));
                break;
            case "deactivate parent":
                (leave, back) = (() => parent.SetActive(false), () => parent.SetActive(true));
                break;
            case "disable and enable in one frame":
                (leave, back) = (() =>
                {
                    // When the step comes, the volume looks just as it did at the last one, yet
                    // leaving must have ended its pairs. A mere comparison of states between steps
                    // would miss it.
                    volume.Enabled = false;
                    volume.Enabled = true;
                }, () => { }
                );
                break;
            case "make still":
                // Moving between the still and the moving set keeps the volume's pairs.
                (leave, back) = (() => volume.IsStill = true, () => volume.IsStill = false);
                break;
            default:
                (leave, back) = (() => Log(mover).Enabled = false, () => Log(mover).Enabled = true);
                break;
        }

        leave();
        f.Engine.RunFrames(2);
        back();
        f.Engine.RunFrames(2);
        // Includes the enter from before the change: 2 means the pair entered anew, 1 that it was
        // kept.
        Assert.Equal(enters, Log(target).Count);
    }

    [Fact]
    public void AStillVolumeThatChangesGroupIsSeenOnTheNextStep()
    {
        using var f = new PhysicsFixture();
        // Contacts between groups 0 and 3 are ignored, so the group set below parts the box from
        // the mover without either of them moving.
        f.Physics.IgnoreGroups(0, 3);
        f.Sphere("mover", Vector3.Zero);
        SceneObject box = f.Box("box", Vector3.Zero, Vector3.One, still: true);
        TriggerVolume volume = box.GetComponent<TriggerVolume>()!;
        f.Engine.RunFrames(2);
        Assert.Equal(1, Log(box).Count);

        // The box is still and keeps its place, so the change of group alone has to make the step
        // look at it again.
        volume.Group = 3;
        f.Engine.RunFrames(2);
        volume.Group = 0;
        f.Engine.RunFrames(2);
        // One enter from the start and one from the return to group 0.
        Assert.Equal(2, Log(box).Count);
    }

    [Fact]
    public void ABigVolumeLyingOverManyStillOnesEntersEachOnceWhileItLiesThereAndMovesOn()
    {
        using var f = new PhysicsFixture();
        var boxes = new List<SceneObject>();
        // 17 by 17 unit boxes, 289 in all, each touching its neighbours; being still, they do not
        // enter each other.
        for (int x = -8; x <= 8; x++)
        {
            for (int z = -8; z <= 8; z++)
            {
                boxes.Add(f.Box($"box {x} {z}", new Vector3(x, 0, z), Vector3.One, still: true));
            }
        }

        SceneObject zone = f.Sphere("zone", Vector3.Zero, radius: 4f);
        f.Engine.RunFrames(4);
        int first = Log(zone).Count;
        // Guards the test itself: without many boxes under the zone, the checks below would prove
        // little.
        Assert.True(first > 40, $"only {first} boxes under the zone");

        // Drifting a little each step keeps most boxes under it: only the ones it reaches are new.
        for (int i = 1; i <= 6; i++)
        {
            // Six moves of 0.5 in one direction, 3 units in all. A box left behind is not reached
            // a second time, so no box may count more than one enter.
            zone.Position = new Vector3(0.5f * i, 0, 0);
            f.Engine.RunFrame();
        }

        Assert.True(Log(zone).Count > first);
        Assert.All(boxes, b => Assert.InRange(Log(b).Count, 0, 1));
        // Each enter is heard on both sides, so the zone's total equals the sum over the boxes.
        Assert.Equal(Log(zone).Count, boxes.Sum(b => Log(b).Count));
    }

    [Theory]
    [InlineData("the still one starts moving")]
    [InlineData("the moving one stops")]
    [InlineData("both change sets")]
    [InlineData("a ray looks between the change and the step")]
    public void APairWhoseVolumesChangeSetsMidOverlapDoesNotEnterAgain(string how)
    {
        using var f = new PhysicsFixture();
        SceneObject a = f.Sphere("a", Vector3.Zero);
        SceneObject b = f.Box("b", Vector3.Zero, Vector3.One, still: true);
        f.Engine.RunFrames(2);
        TriggerVolume va = a.GetComponent<TriggerVolume>()!;
        TriggerVolume vb = b.GetComponent<TriggerVolume>()!;
        switch (how)
        {
            case "the still one starts moving":
                vb.IsStill = false;
                break;
            case "the moving one stops":
                // The box has to be moving, and stepped as such, before the sphere stops:
                // otherwise both would be still at once and the pair would have no moving member.
                vb.IsStill = false;
                f.Engine.RunFrames(2);
                va.IsStill = true;
                break;
            case "both change sets":
                // Both change with no step in between, so the next step finds the pair with its
                // roles swapped.
                va.IsStill = true;
                vb.IsStill = false;
                break;
            default:
                vb.IsStill = false;
                // The answer is thrown away. The ray is here because it looks at the world after
                // the change of set and before the step, and must not cost the pair its record.
                f.Physics.Raycast(new Ray(new Vector3(0, 10, 0), -Vector3.UnitY), 100f, LayerMask.Everything, out _);
                break;
        }

        f.Engine.RunFrames(3);
        // Still the one enter from the start: the change of set was not taken for a new contact.
        Assert.Equal(1, Log(a).Count);
        Assert.Equal(1, Log(b).Count);

        // Still tracked: apart and back together is one more enter.
        a.Position = new Vector3(50, 0, 0);
        f.Engine.RunFrames(2);
        a.Position = Vector3.Zero;
        f.Engine.RunFrames(2);
        // The second enter shows that the pair was still followed and could part. Had it been
        // lost, or frozen as overlapping, the total would be off.
        Assert.Equal(2, Log(b).Count);
    }

    [Theory]
    [InlineData("move")]
    [InlineData("resize")]
    [InlineData("shift its center")]
    [InlineData("move parent")]
    [InlineData("move grandparent")]
    [InlineData("reparent")]
    [InlineData("move while moving, then make still")]
    public void AStillVolumeIsFoundWhereItsTransformAndShapePutIt(string change)
    {
        using var f = new PhysicsFixture();
        var grandparent = new SceneObject("grandparent");
        f.Engine.MainScene.AddRoot(grandparent);
        var parent = new SceneObject("parent");
        grandparent.AddChild(parent);
        // Covers x 9.5 to 10.5, while the sphere reaches down to x 12.6. Each change below brings
        // the cube to x 12 to 13, or 7 to 13 when resized, so that they overlap.
        SceneObject cube = f.Box("cube", new Vector3(10, 0, 0), Vector3.One, still: true);
        cube.SetParent(parent);
        SceneObject sphere = f.Sphere("sphere", new Vector3(13, 0, 0), radius: 0.4f);
        // The still cube is taken in at its first place before it changes, so the steps have to
        // notice the change by themselves.
        f.Engine.RunFrames(2);
        Assert.Equal(0, Log(sphere).Count);

        switch (change)
        {
            case "move":
                cube.Position = new Vector3(12.5f, 0, 0);
                break;
            case "resize":
                cube.GetComponent<BoxTrigger>()!.Size = new Vector3(6, 1, 1);
                break;
            case "shift its center":
                cube.GetComponent<BoxTrigger>()!.Center = new Vector3(2.5f, 0, 0);
                break;
            case "move parent":
                // The cube's own local values do not change here or in the next case; its world
                // place moves with an ancestor, one or two levels up.
                parent.Position = new Vector3(2.5f, 0, 0);
                break;
            case "move grandparent":
                grandparent.Position = new Vector3(2.5f, 0, 0);
                break;
            case "reparent":
                var holder = new SceneObject("holder") { LocalPosition = new Vector3(2.5f, 0, 0) };
                f.Engine.MainScene.AddRoot(holder);
                // With local values kept, the cube's x of 10 adds to the holder's 2.5 and it lands
                // at 12.5.
                cube.SetParent(holder, worldPositionStays: false);
                break;
            default:
                BoxTrigger box = cube.GetComponent<BoxTrigger>()!;
                box.IsStill = false;
                f.Engine.RunFrame();
                // Moved after its last step as a moving volume and made still at once. It must be
                // found at 12.5, where it is now, and not at 10, where that step saw it.
                cube.Position = new Vector3(12.5f, 0, 0);
                box.IsStill = true;
                break;
        }

        f.Engine.RunFrames(2);
        Assert.Equal(1, Log(sphere).Count);
        Assert.Equal(1, Log(cube).Count);
    }

    [Fact]
    public void AThrowingHandlerIsReportedAndTheOthersStillHearOfTheEnter()
    {
        using var f = new PhysicsFixture();
        SceneObject a = f.Sphere("a", Vector3.Zero);
        // Added between the sphere's own log and the second one, so there is a handler on either
        // side of the one that throws.
        a.AddComponent<Thrower>();
        EnterLog after = a.AddComponent<EnterLog>();
        SceneObject b = f.Sphere("b", new Vector3(0.5f, 0, 0), still: true);
        f.Engine.RunFrame();
        Assert.Equal(1, Log(a).Count);
        Assert.Equal(1, after.Count);
        Assert.Equal(1, Log(b).Count);
        // The exception does not leave RunFrame; the engine collects it, and the message names the
        // object it came from.
        Assert.Contains(f.Engine.Exceptions, m => m.Contains("boom from a"));
    }

    [Fact]
    public void AHandlerThatRemovesAVolumeDropsItsOtherNewPairsOfTheStep()
    {
        using var f = new PhysicsFixture();
        // With radius 1 at the origin it overlaps both boxes, so one step finds two new pairs for
        // it.
        SceneObject projectile = f.Sphere("projectile", Vector3.Zero, radius: 1f);
        projectile.AddComponent<Deactivator>();
        SceneObject first = f.Box("first", new Vector3(-0.5f, 0, 0), Vector3.One, still: true);
        SceneObject second = f.Box("second", new Vector3(0.5f, 0, 0), Vector3.One, still: true);
        f.Engine.RunFrame();

        // The projectile's own handler took it away after the first pair; that pair still reached both sides.
        Assert.Equal(1, Log(projectile).Count);
        // Exactly one box hears of the contact. The sum leaves open which of the two comes first.
        Assert.Equal(1, Log(first).Count + Log(second).Count);
        // The projectile was the one moving volume, so the set is empty once its handler has
        // switched it off.
        Assert.Equal(0, f.Physics.MovingVolumeCount);
    }

    /// <summary>
    /// Reads a placement of the form "shape x y z", split at single spaces. A shape other than
    /// sphere or capsule becomes a unit box; the sizes are those the shape cases are worked out
    /// for.
    /// </summary>
    private static SceneObject Make(PhysicsFixture f, string name, string placement, Quaternion rotation, bool still)
    {
        string[] p = placement.Split(' ');
        var at = new Vector3(float.Parse(p[1]), float.Parse(p[2]), float.Parse(p[3]));
        SceneObject obj = p[0] switch
        {
            "sphere" => f.Sphere(name, at, 0.5f, still),
            "capsule" => f.Capsule(name, at, 0.25f, 2f, still),
            _ => f.Box(name, at, Vector3.One, still),
        };
        // Set once the volume exists and before a frame has run, so the first step sees the turned
        // shape.
        obj.Rotation = rotation;
        return obj;
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnTriggerEnter(TriggerVolume other) =>
            throw new InvalidOperationException($"boom from {SceneObject.Name}");
    }

    /// <summary>
    /// Switches its own object off from within the handler, as a projectile spent on its first
    /// contact would be, while the step may still hold other pairs of it.
    /// </summary>
    private sealed class Deactivator : Component
    {
        protected internal override void OnTriggerEnter(TriggerVolume other) => SceneObject.SetActive(false);
    }

    private sealed class OtherDeactivator : Component
    {
        /// <summary>
        /// Has to be set before the first contact, as the handler uses it without a check.
        /// </summary>
        public SceneObject? Target;

        protected internal override void OnTriggerEnter(TriggerVolume other) => Target!.SetActive(false);
    }

    // Two volumes of one object never meet each other, whether the object's still volume was there
    // from the start or joined it later; a neighbour's volume meets both.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void VolumesOfOneObjectNeverMeetEachOther(bool stillJoinsLater)
    {
        using var f = new PhysicsFixture();
        // The sphere and the still box below share a center, so they overlap fully and would be a
        // pair at once if they belonged to different objects.
        SceneObject both = f.Sphere("both", Vector3.Zero, radius: 0.5f);
        var own = both.AddComponent<BoxTrigger>();
        own.Size = Vector3.One;
        own.IsStill = true;
        // When joining later, the box misses the first step and comes in beside a sphere the world
        // already knows.
        own.Enabled = !stillJoinsLater;
        SceneObject neighbour = f.Box("neighbour", new Vector3(0.6f, 0f, 0f), Vector3.One, still: true);
        f.Engine.RunFrame();
        // Changes nothing when the box was enabled from the start.
        own.Enabled = true;
        f.Engine.RunFrames(2);

        // Distinct drops repeats, so this fixes whom the object met and not how often.
        Assert.Equal(new[] { neighbour.GetComponent<BoxTrigger>() }, PhysicsFixture.Log(both).Others.Distinct());
        Assert.DoesNotContain(PhysicsFixture.Log(both).Others, v => v.SceneObject == both);
    }
}

/// <summary>On its first contact, gives another object a contact handler of its own.</summary>
internal sealed class HandlerAdder : Component
{
    /// <summary>
    /// Has to be set before the first contact; the handler uses it without a check.
    /// </summary>
    public SceneObject? To;

    public EnterLog? Added;

    /// <summary>
    /// Later contacts find Added filled and add nothing, so the other object gains a single log. It
    /// is added in the middle of a step, and the contacts still to come in that step have to take
    /// it into account.
    /// </summary>
    protected internal override void OnTriggerEnter(TriggerVolume other) => Added ??= To!.AddComponent<EnterLog>();
}

/// <summary>Says every contact changes nothing, and keeps the answer for the rest of the step as the other volume's mark.</summary>
internal sealed class StepMarker : Component
{
    /// <summary>
    /// Counts the questions, which is how a test sees that a contact was left out by its mark
    /// without being asked about.
    /// </summary>
    public int Asked;

    /// <summary>
    /// Stays 0 as long as the answer below is respected, because this handler says of each contact
    /// that it changes nothing.
    /// </summary>
    public int Entered;

    protected internal override void OnTriggerEnter(TriggerVolume other) => Entered++;

    protected internal override bool ContactChangesNothing(TriggerVolume other)
    {
        Asked++;
        // Puts the other volume's mark on this object's own volume until the step ends, so further
        // contacts with that mark are left out without a call here. The next step asks again.
        Engine.Physics.MarkForThisStep(SceneObject.GetComponent<TriggerVolume>()!, other.Mark);
        return true;
    }
}
