/*
 * Checks how a projectile bounces, passes through, ages out and returns to its pool, and how
 * ProjectileCollisionSystem levels and moves shots. Tests take a shot from ShotsRig, then hand it
 * a contact by calling OnTriggerEnter or advance the engine frame by frame. Wall() builds a box
 * outside the scene, so it touches a shot just through those calls. Expected numbers rest on the
 * rig's defaults of two reflections and a two-second life.
 */
using HueSiege.Platform.Injection;
using System.Numerics;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

[Collection(PoolTests.HookCollection.NAME)]
public sealed class ProjectileTests : IDisposable
{
    private readonly ShotsRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// No frame runs between the contacts, so the count alone decides: it goes to 1, then 2, and
    /// the third contact finds the limit of 2 used up and releases. The release also zeroes the
    /// count, so the last assert sees 0.
    /// </summary>
    [Fact]
    public void ThreeReflectingContactsBounceTwiceThenRelease()
    {
        ProjectileController shot = _rig.Shoot(new Vector3(4.9f, 0f, 0f), Vector3.UnitX);
        BoxTrigger wall = Wall();

        shot.OnTriggerEnter(wall);
        shot.OnTriggerEnter(wall);
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.Equal(2f, shot.ReflectionCount);

        shot.OnTriggerEnter(wall);
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(0f, shot.ReflectionCount);
    }

    [Theory]
    [InlineData("Wall", true, 1f)]   // reflect mask only: bounces
    [InlineData("Zone", true, 0f)]   // in both masks: the ignore mask wins
    [InlineData("Red", false, 0f)]   // in neither: back to the pool
    public void ContactLayerDecidesBetweenBouncePassAndRelease(string layer, bool stillFlying, float bounces)
    {
        ProjectileController shot = _rig.Shoot(new Vector3(4.9f, 0f, 0f), Vector3.UnitX);
        Quaternion before = shot.SceneObject.Rotation;

        shot.OnTriggerEnter(Wall(layer));

        Assert.Equal(stillFlying, shot.SceneObject.ActiveSelf);
        Assert.Equal(bounces, shot.ReflectionCount);
        if (layer == "Zone")
        {
            Assert.Equal(before, shot.SceneObject.Rotation);
        }
    }

    /// <summary>
    /// The wall face met here has its normal along X, so a bounce flips X, then Y is dropped and
    /// the rest is scaled back to unit length. Third row: (0.48, 0.6, 0.64) becomes (-0.48, 0,
    /// 0.64) of length 0.8, giving (-0.6, 0, 0.8).
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, -1f, 0f, 0f)]       // head-on comes straight back
    [InlineData(0f, 0.6f, 0.8f, 0f, 0f, 1f)]    // grazing keeps going, level
    [InlineData(0.48f, 0.6f, 0.64f, -0.6f, 0f, 0.8f)]
    [InlineData(0f, 1f, 0f, 0f, 0f, 1f)]        // nothing left once level: world forward
    public void BounceReflectsAboutTheWallAndDropsTheVerticalPart(float fx, float fy, float fz, float rx, float ry, float rz)
    {
        ProjectileController shot = _rig.Shoot(new Vector3(4.9f, 0f, 0f), new Vector3(fx, fy, fz));

        shot.OnTriggerEnter(Wall());
        // Taken after the contact, so the distance below covers one frame at the new heading and
        // would show any speed lost with the vertical part.
        Vector3 start = shot.SceneObject.Position;
        _rig.Engine.RunFrame();

        AssertClose(new Vector3(rx, ry, rz), shot.SceneObject.Forward);
        float dt = _rig.Engine.Clock.DeltaTime;
        Assert.Equal(shot.Speed * dt, Vector3.Distance(start, shot.SceneObject.Position), 4);
    }

    /// <summary>
    /// Three half-second frames make an age of 1.5 and 15 units of travel, so the speed is 10 a
    /// second. The fourth brings the age to 2 and releases before moving, which leaves Z at 15 and
    /// not 20.
    /// </summary>
    [Fact]
    public void AgeTwoReleasesInThatFrameInMidFlight()
    {
        ((ManualTimeSource)_rig.Engine.Clock.Source).Step = 0.5;
        ProjectileController shot = _rig.Shoot(Vector3.Zero, Vector3.UnitZ);

        _rig.Engine.RunFrames(3);
        Assert.True(shot.SceneObject.ActiveSelf);
        Assert.Equal(15f, shot.SceneObject.Position.Z, 4);

        _rig.Engine.RunFrame();
        Assert.False(shot.SceneObject.ActiveSelf);
        Assert.Equal(15f, shot.SceneObject.Position.Z, 4);
    }

    [Fact]
    public void ReturnedFromOutsideThenSpawnedAgainStartsAFreshFlight()
    {
        ProjectileController shot = _rig.Shoot(new Vector3(4.9f, 0f, 0f), Vector3.UnitX);
        // Frames, a contact and the flag mark the shot as used. It then goes back by a direct pool
        // call and not by its own release, and must still return clean.
        _rig.Engine.RunFrames(5);
        shot.OnTriggerEnter(Wall());
        shot.Generated = true;

        _rig.Pool.Despawn(shot.SceneObject);
        ProjectileController again = _rig.Shoot(Vector3.Zero, Vector3.UnitZ);

        Assert.Same(shot, again);
        Assert.Equal(0f, again.LifeTime);
        Assert.Equal(0f, again.ReflectionCount);
        Assert.False(again.Generated);
    }

    [Fact]
    public void SetupGivesTheSideAndItsPhysicsLayerAndAnUnknownLayerIsNamed()
    {
        ProjectileController shot = _rig.Shoot(Vector3.Zero, Vector3.UnitZ, "Red", ShotsRig.Red);

        Assert.Equal(_rig.Layer("Red"), shot.SceneObject.Layer);
        Assert.Equal(ShotsRig.Red, shot.GetComponent<MeshRenderer>()!.Material.Color);
        Assert.Equal(ShotsRig.Red, shot.GetComponent<TrailRenderer>()!.Color);
        Assert.Equal(TowerState.IsAiming, shot.State);
        var e = Assert.Throws<InvalidOperationException>(() => shot.Setup(ShotsRig.Red, "Purple", TowerState.None));
        Assert.Contains("'Purple'", e.Message);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void CollisionSystemLevelsHeadingsInsideItsBoxesAndMovesEveryShotOnce(bool threads)
    {
        using var jobs = new JobScheduler(threads ? 3 : 0);
        for (int i = 0; i < 300; i++)
        {
            _rig.Pool.Spawn<ProjectileController>(_rig.ProjectileTemplate);
        }

        // The 300 go back before the two shots are taken, so the total stays at 300 and the
        // system's list must count idle projectiles too.
        _rig.Pool.DespawnAll(_rig.ProjectileTemplate);
        // The box spans 18 to 22 in X and Z and -2 to 2 in Y, so this shot starts inside and is
        // levelled; the other starts outside and keeps its slope.
        ProjectileController inside = _rig.Shoot(new Vector3(20f, 1f, 20f), new Vector3(0.6f, 0.8f, 0f));
        ProjectileController outside = _rig.Shoot(Vector3.Zero, new Vector3(0f, 0.6f, 0.8f));
        var system = _rig.Engine.MainScene.CreateObject("Projectiles").AddComponent<ProjectileCollisionSystem>();
        // Threads only pay for far more shots than a test holds: these go to them from the first.
        system.Configure([_rig.Box(new Vector3(20f, 0f, 20f), new Vector3(4f, 4f, 4f), "Ground", attached: false)], parallelFrom: 0);
        using var root = new CompositionRoot();
        if (threads)
        {
            root.AddInstance(jobs);
            root.Start();
            root.Inject(system);
        }

        Assert.Same(threads ? jobs : null, system.Jobs);

        _rig.Engine.RunFrame();

        Assert.Equal(300, system.Projectiles.Count);
        AssertClose(Vector3.UnitX, inside.SceneObject.Forward);
        AssertClose(new Vector3(0f, 0.6f, 0.8f), outside.SceneObject.Forward);
        // Its own step and the system's move step: twice the distance of one frame.
        float dt = _rig.Engine.Clock.DeltaTime;
        Assert.Equal(2f * outside.Speed * dt, outside.SceneObject.Position.Length(), 4);
    }

    /// <summary>
    /// The near face lies at X = 5.5 - 0.5 = 5, so a shot of radius 0.2 placed at 4.9 overlaps it
    /// by 0.1.
    /// </summary>
    private BoxTrigger Wall(string layer = "Wall") => _rig.Box(new Vector3(5.5f, 0f, 0f), new Vector3(1f, 10f, 10f), layer, attached: false);

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
