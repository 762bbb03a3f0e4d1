/*
 * Checks how scene objects come alive, run, go quiet and die, and how their transforms follow the
 * tree they hang in. The lifecycle tests attach small components that log or count their
 * callbacks, step an Engine by whole frames and compare the record. The transform tests move,
 * turn, scale and reparent objects, then compare world values with figures worked out by hand or
 * with a freshly built object. Engines run on a ManualTimeSource, so frames pass only when a test
 * asks for them.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Scenes;

public class SceneObjectLifecycleTests
{
    /// <summary>
    /// Logs callbacks in the order they arrive, so one list comparison checks order, repeats and
    /// omissions together.
    /// </summary>
    private sealed class Probe : Component
    {
        public readonly List<string> Calls = new();
        public int Value;

        /// <summary>
        /// Records Value at the moment of the call, which shows whether fields set before the
        /// object joined the scene were already there.
        /// </summary>
        protected internal override void Awake() => Calls.Add($"Awake:{Value}");

        protected internal override void OnEnable() => Calls.Add("OnEnable");

        protected internal override void OnDisable() => Calls.Add("OnDisable");

        protected internal override void Start() => Calls.Add("Start");

        protected internal override void Update() => Calls.Add("Update");

        protected internal override void OnDestroy() => Calls.Add("OnDestroy");
    }

    [Fact]
    public void DetachedObjectsWaitForTheSceneBeforeAnyLifecycleCall()
    {
        var engine = new Engine(new ManualTimeSource());
        var obj = new SceneObject("a");
        Probe p = obj.AddComponent<Probe>();
        // Set after AddComponent but before AddRoot. The later "Awake:7" proves that Awake waited
        // for the scene; an Awake run inside AddComponent would have logged 0.
        p.Value = 7;
        Assert.Empty(p.Calls);

        engine.MainScene.AddRoot(obj);
        Assert.Equal(new[] { "Awake:7", "OnEnable" }, p.Calls);

        // Two frames show that Start comes once, ahead of the first Update, and is not repeated on
        // the second.
        engine.RunFrame();
        engine.RunFrame();
        Assert.Equal(new[] { "Awake:7", "OnEnable", "Start", "Update", "Update" }, p.Calls);
    }

    [Fact]
    public void InactiveObjectAwakesOnFirstActivationAndDestroyIsDeferred()
    {
        var engine = new Engine(new ManualTimeSource());
        var obj = new SceneObject("a");
        // Switched off before the component is added, so that joining the scene alone must not
        // wake it.
        obj.SetActive(false);
        Probe p = obj.AddComponent<Probe>();
        engine.MainScene.AddRoot(obj);
        Assert.Empty(p.Calls);

        obj.SetActive(true);
        engine.RunFrame();
        // Off and on again between frames logs OnDisable and OnEnable at once, but brings no
        // second Awake or Start.
        obj.SetActive(false);
        obj.SetActive(true);
        // Destroy only marks the object. The next frame still gives it an Update, then OnDisable
        // and OnDestroy, which is why IsDestroyed is false until that frame has run.
        obj.Destroy();
        Assert.False(obj.IsDestroyed);
        engine.RunFrame();

        Assert.True(obj.IsDestroyed);
        Assert.Equal(
            new[] { "Awake:0", "OnEnable", "Start", "Update", "OnDisable", "OnEnable", "Update", "OnDisable", "OnDestroy" },
            p.Calls);
        Assert.Empty(engine.MainScene.RootObjects);
    }

    [Fact]
    public void ComponentRemovedDuringUpdateIsNotCalledAgain()
    {
        var engine = new Engine(new ManualTimeSource());
        var a = engine.MainScene.CreateObject("a");
        var b = engine.MainScene.CreateObject("b");
        Probe pb = b.AddComponent<Probe>();
        // Disabler sits on another object and switches pb off in the middle of the update pass,
        // when the engine may already have pb lined up for this frame.
        a.AddComponent(new Disabler(pb));
        engine.RunFrame();
        engine.RunFrame();

        // Looks only at calls from OnDisable onwards, as an Update before it would be legitimate.
        // Were OnDisable missing, IndexOf would give -1 and Skip would drop nothing, so the whole
        // log would be searched.
        Assert.DoesNotContain("Update", pb.Calls.Skip(pb.Calls.IndexOf("OnDisable")));
    }

    private sealed class Disabler : Component
    {
        private readonly Component _target;

        public Disabler(Component target) => _target = target;

        protected internal override void Update() => _target.Enabled = false;
    }

    [Fact]
    public void TheLocalMatrixIsScaleThenRotationThenTranslation()
    {
        // The fixed seed repeats the same 200 cases on each run of a given runtime, so a failure
        // can be reproduced.
        var rng = new Random(5);
        for (int i = 0; i < 200; i++)
        {
            var position = new Vector3(rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20, rng.NextSingle() * 40 - 20);
            Quaternion rotation = Quaternion.CreateFromYawPitchRoll(rng.NextSingle() * 7, rng.NextSingle() * 7, rng.NextSingle() * 7);
            // X scale runs from -1 up to 2, so mirrored objects are covered too; Y and Z run from
            // 0 up to 3. The angles above reach 7 radians, a little over a full turn.
            var scale = new Vector3(rng.NextSingle() * 3 - 1, rng.NextSingle() * 3, rng.NextSingle() * 3);
            // System.Numerics multiplies row vectors from the left, so the leftmost matrix acts
            // first: scale, then rotation, then translation.
            Matrix4x4 expected = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
            Matrix4x4 actual = SceneObject.LocalMatrix(position, rotation, scale);
            for (int r = 0; r < 4; r++)
            {
                for (int c = 0; c < 4; c++)
                {
                    Assert.Equal(expected[r, c], actual[r, c], 1e-5f);
                }
            }
        }
    }

    [Fact]
    public void WorldTransformFollowsParentAndSurvivesReparenting()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject parent = engine.MainScene.CreateObject("parent");
        parent.LocalPosition = new Vector3(10, 0, 0);
        parent.LocalRotation = MathUtil.Euler(0, 90, 0);
        parent.LocalScale = new Vector3(2, 2, 2);

        var child = new SceneObject("child") { LocalPosition = new Vector3(0, 0, 1) };
        parent.AddChild(child);

        // Local +Z turned 90 degrees about Y points along +X, scaled by 2.
        AssertClose(new Vector3(12, 0, 0), child.Position);
        AssertClose(new Vector3(1, 0, 0), child.Forward);

        // Keeping the world position means the local one must be rewritten, from (0, 0, 1) under
        // the parent to (12, 0, 0) as a root. A null parent makes the child a root of the scene it
        // was in.
        child.SetParent(null, worldPositionStays: true);
        AssertClose(new Vector3(12, 0, 0), child.Position);
        Assert.Same(engine.MainScene, child.Scene);
        Assert.Contains(child, engine.MainScene.RootObjects);
    }

    [Fact]
    public void AChildFollowsAnObjectMovedAgainAndAgainUntilItLeavesIt()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject mover = engine.MainScene.CreateObject("mover");
        var child = new SceneObject("child") { LocalPosition = new Vector3(0, 1, 0) };
        mover.AddChild(child);
        for (int step = 1; step <= 3; step++)
        {
            // Reading child.Position after each move matters: it gives the child a chance to keep
            // a stale result, which the next step would expose.
            mover.Position += new Vector3(1, 0, 0);
            Assert.Equal(new Vector3(step, 1, 0), child.Position);
        }

        // Here the world place is kept although worldPositionStays is not passed: the child stays
        // at (3, 1, 0) while the mover goes on to x = 4.
        child.SetParent(null);
        mover.Position += new Vector3(1, 0, 0);
        Assert.Equal(new Vector3(4, 0, 0), mover.Position);
        Assert.Equal(new Vector3(3, 1, 0), child.Position);

        // Taken in again keeping its local place, (3, 1, 0) from the mover.
        mover.AddChild(child);
        mover.Position += new Vector3(1, 0, 0);
        // The mover stood at x = 4 when it took the child back, and local x = 3 put the child at
        // 7. One more step moves the mover to 5 and the child to 8.
        Assert.Equal(new Vector3(8, 1, 0), child.Position);
    }

    [Fact]
    public void MovingUnderADetachedParentTakesTheObjectOutOfPlay()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject obj = engine.MainScene.CreateObject("obj");
        Probe p = obj.AddComponent<Probe>();
        var detached = new SceneObject("detached");

        // The new parent belongs to no scene, so obj loses its scene and its components are
        // disabled, though not destroyed.
        obj.SetParent(detached);

        Assert.Null(obj.Scene);
        Assert.DoesNotContain(obj, engine.MainScene.RootObjects);
        Assert.Equal(new[] { "Awake:0", "OnEnable", "OnDisable" }, p.Calls);

        engine.MainScene.AddRoot(detached);
        Assert.Same(engine.MainScene, obj.Scene);
        // Coming back with the parent enables the component again. Checking just the last entry is
        // enough to see that it is running once more.
        Assert.Equal("OnEnable", p.Calls[^1]);
    }

    /// <summary>
    /// Compares by distance, since rotations through sines and cosines leave small rounding errors
    /// that exact equality would reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    private sealed class Counter : Component
    {
        public int Updates;

        protected internal override void Update() => Updates++;
    }

    /// <summary>
    /// Changes activity from inside the very callback that activation triggers, so the engine must
    /// check the state again before going on to other components and children.
    /// </summary>
    private sealed class DeactivateOnEnable : Component
    {
        protected internal override void OnEnable() => SceneObject.SetActive(false);
    }

    /// <summary>
    /// Reparents its object during OnDisable, which changes the old parent's child list while that
    /// parent may still be walking it.
    /// </summary>
    private sealed class LeaveOnDisable : Component
    {
        public SceneObject? To;

        protected internal override void OnDisable() => SceneObject.SetParent(To);
    }

    [Fact]
    public void ActivityChangedInsideCallbacksIsRespected()
    {
        var engine = new Engine(new ManualTimeSource());

        // An object that switches itself off while coming alive leaves nothing running.
        var a = new SceneObject("a");
        a.AddComponent<DeactivateOnEnable>();
        Counter own = a.AddComponent<Counter>();
        Counter child = a.AddChild(new SceneObject("child")).AddComponent<Counter>();
        engine.MainScene.AddRoot(a);

        // A child that moves itself away while its parent switches off does not make its sibling skip.
        SceneObject parent = engine.MainScene.CreateObject("parent");
        SceneObject pool = engine.MainScene.CreateObject("pool");
        // "x" is added before "y", so its departure shifts the sibling's place in the list. A
        // plain walk by index would then step over "y" and leave it running.
        parent.AddChild(new SceneObject("x")).AddComponent<LeaveOnDisable>().To = pool;
        Counter sibling = parent.AddChild(new SceneObject("y")).AddComponent<Counter>();
        engine.RunFrame();
        parent.SetActive(false);
        // The sibling counted one Update in the frame before the switch-off; these two further
        // frames must add none, so its count stays at 1.
        engine.RunFrames(2);

        Assert.False(a.ActiveSelf);
        Assert.Equal(0, own.Updates);
        Assert.Equal(0, child.Updates);
        Assert.False(sibling.IsActiveAndEnabled);
        Assert.Equal(1, sibling.Updates);
    }

    [Fact]
    public void ADestroyedParentTakesNoChildren()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject p = engine.MainScene.CreateObject("p");
        p.Destroy();
        // Destruction is deferred, so a frame has to pass before p counts as destroyed and refuses
        // children.
        engine.RunFrame();

        var e = Assert.Throws<InvalidOperationException>(() => p.AddChild(new SceneObject("c")));
        Assert.Contains("'p'", e.Message);
    }

    [Fact]
    public void PlacingInWorldSpaceFollowsEveryChangeOfTheParentsAbove()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject grandparent = engine.MainScene.CreateObject("grandparent");
        var parent = new SceneObject("parent") { LocalPosition = new Vector3(1, 0, 0) };
        grandparent.AddChild(parent);
        var child = new SceneObject("child");
        parent.AddChild(child);
        var target = new Vector3(3, 1, -2);

        // Setting a world position needs the inverse of all transforms above. Each round changes
        // an ancestor and places the child again, so an inverse kept from the round before would
        // miss the target.
        child.Position = target;
        AssertClose(target, child.Position);
        parent.LocalRotation = MathUtil.Euler(0, 90, 0);
        child.Position = target;
        AssertClose(target, child.Position);
        grandparent.LocalScale = new Vector3(2, 2, 2);
        grandparent.LocalPosition = new Vector3(0, 5, 0);
        child.Position = target;
        AssertClose(target, child.Position);
        // Worked backwards: (3, 1, -2) less the grandparent's (0, 5, 0) is (3, -4, -2), halved
        // (1.5, -2, -1). Less the parent's (1, 0, 0) it is (0.5, -2, -1), and undoing the 90
        // degree turn gives (1, -2, 0.5).
        AssertClose(new Vector3(1f, -2f, 0.5f), child.LocalPosition);
    }

    [Fact]
    public void PlacingUnderAFlattenedParentKeepsNumbers()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject parent = engine.MainScene.CreateObject("parent");
        parent.Position = new Vector3(2, 0, 0);
        parent.LocalScale = Vector3.Zero;
        var child = new SceneObject("child");
        parent.AddChild(child);

        // Under zero scale no local position can reach this point, and a plain inverse would
        // divide by zero and leave NaN or infinity in the child for good.
        child.Position = new Vector3(5, 1, 0);
        parent.LocalScale = Vector3.One;

        Assert.False(float.IsNaN(child.LocalPosition.X) || float.IsNaN(child.LocalPosition.Y));
        // With the scale back at one, the child stands exactly on its parent, so its local
        // position must be zero.
        Assert.Equal(new Vector3(2, 0, 0), child.Position);
    }

    [Fact]
    public void ACameraTakenOutOfTheSceneStopsBeingMain()
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject cam = engine.MainScene.CreateObject("cam");
        cam.AddComponent<HueSiege.Platform.Cameras.Camera>();
        Assert.NotNull(engine.Cameras.Main);

        // The pool is in no scene, so the camera leaves play without being destroyed and must give
        // up its role as main camera.
        cam.SetParent(new SceneObject("pool"));

        Assert.Null(engine.Cameras.Main);
        // Checked as well so that an error raised in a callback and collected by the engine does
        // not go unnoticed.
        Assert.Empty(engine.Exceptions);
    }

    // The world matrix of an object that only moved is patched, not rebuilt; it must come out
    // exactly as one built from scratch, whatever happened to its parent in between.
    [Theory]
    [InlineData("root")]
    [InlineData("identity parent")]
    [InlineData("parent turned after the move")]
    [InlineData("parent moved back to the origin")]
    [InlineData("turned, then moved")]
    [InlineData("scaled, then moved")]
    public void AnObjectThatOnlyMovedHasTheWorldMatrixOfOneBuiltAfresh(string history)
    {
        var engine = new Engine(new ManualTimeSource());
        SceneObject parent = engine.MainScene.CreateObject("parent");
        var shot = new SceneObject("shot") { LocalScale = new Vector3(0.34f, 0.34f, 0.5f), LocalRotation = MathUtil.Euler(0, 37, 0) };
        if (history == "root")
        {
            engine.MainScene.AddRoot(shot);
        }
        else
        {
            parent.AddChild(shot);
        }

        // Reading the matrix here and after each move makes the object compute it now. Without
        // these reads the changes would pile up and only one computation, at the end, would be
        // tested.
        _ = shot.WorldMatrix;
        for (int frame = 1; frame <= 3; frame++)
        {
            shot.Position += shot.Forward * 0.183f;
            _ = shot.WorldMatrix;
        }

        // "root" and "identity parent" have no case, as the three moves above are their whole
        // history.
        switch (history)
        {
            case "parent turned after the move":
                // No read between the two lines: the child's move and the parent's turn are both
                // pending when the matrix is next asked for.
                shot.LocalPosition += new Vector3(0.5f, 0f, 0f);
                parent.LocalRotation = MathUtil.Euler(0, 90, 0);
                break;
            case "parent moved back to the origin":
                parent.LocalPosition = new Vector3(2, 0, 1);
                // Read while the parent is away from the origin, so the matrix holds its offset.
                // That offset has to be gone once the parent is back at zero.
                _ = shot.WorldMatrix;
                shot.LocalPosition += new Vector3(0.5f, 0f, 0f);
                parent.LocalPosition = Vector3.Zero;
                break;
            case "turned, then moved":
                shot.LocalRotation = MathUtil.Euler(0, -80, 0);
                shot.LocalPosition += new Vector3(0.5f, 0f, 0f);
                break;
            case "scaled, then moved":
                shot.LocalScale = new Vector3(1f, 2f, 3f);
                shot.LocalPosition += new Vector3(0.5f, 0f, 0f);
                break;
        }

        // Scale is not copied because no case changes the parent's; a new case that does must copy
        // it here too.
        var freshParent = new SceneObject("fresh parent") { LocalPosition = parent.LocalPosition, LocalRotation = parent.LocalRotation };
        var fresh = new SceneObject("fresh")
        {
            LocalPosition = shot.LocalPosition,
            LocalRotation = shot.LocalRotation,
            LocalScale = shot.LocalScale,
        };
        if (history != "root")
        {
            freshParent.AddChild(fresh);
        }

        // Compared without tolerance: a patched matrix must match to the last bit, so that
        // rounding cannot build up over many small moves.
        Assert.Equal(fresh.WorldMatrix, shot.WorldMatrix);
        Assert.Equal(fresh.Rotation, shot.Rotation);
        Assert.Equal(fresh.LossyScale, shot.LossyScale);
        Assert.Equal(fresh.Position, shot.Position);
        Assert.Equal(fresh.Forward, shot.Forward);
    }
}
