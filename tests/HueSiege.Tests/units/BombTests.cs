/*
 * Takes one bomb through launch, hit, explosion and release. The constructor builds the bomb on
 * its place, and the tests raise the model's events and call OnTriggerEnter by hand, so no shot
 * has to fly there. A hit hides the bomb and brings out a SphereZone from the pool, which goes
 * back after one second or at release, whichever comes first. Time moves only with the engine's
 * frames, a quarter of a second each.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>
/// xUnit does not run classes of the same collection at the same time.
/// </summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class BombTests : IDisposable
{
    private readonly ShotsRig _rig = new();
    private readonly Haptics _haptics;
    private readonly TowersAdapter _adapter;
    private readonly BombController _controller;
    private readonly BombContainer _container;

    /// <summary>
    /// With a clock step of 0.25 s, four frames make up the second that a zone stays out.
    /// </summary>
    public BombTests()
    {
        ((ManualTimeSource)_rig.Engine.Clock.Source).Step = 0.25;
        _haptics = new Haptics(new NullAudio(), _rig.Engine.Clock);
        var root = new CompositionRoot();
        root.AddInstance(_rig.Pool);
        root.AddInstance(_haptics);
        _adapter = new TowersAdapter(root, new TowersConfigurationSO([new BombConfig(_rig.BombTemplate, _rig.ZoneTemplate)]));
        root.AddInstance(_adapter);
        root.Start();
        var place = _rig.Engine.MainScene.CreateObject("Bomb Place");
        // Off the origin and turned by a quarter, so the checks of position and direction cannot
        // pass on default values.
        place.SetPositionAndRotation(new Vector3(3f, 0f, 4f), MathUtil.Euler(0f, 90f, 0f));
        _container = place.AddComponent<BombContainer>();
        // The constructor does all the work: it makes the hidden bomb and adds its model to the
        // adapter, which the first test finds there with no further call.
        _controller = new BombController(root, _container);
    }

    public void Dispose() => _rig.Dispose();

    private BombBehaviour Bomb => _controller.Behaviour;

    [Fact]
    public void MadeHiddenOnItsPlaceStoodUpAndShownAtLaunch()
    {
        Assert.Same(_controller.Model, Assert.Single(_adapter.TowerModels));
        Assert.Same(_container, _controller.Model.Container);
        // A bomb belongs to no side.
        Assert.Null(_controller.Model.Layer);
        Assert.False(Bomb.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(3f, 0f, 4f), Bomb.SceneObject.Position);
        // Its own up axis now lies along the place's forward.
        Assert.True(Vector3.Distance(_container.SceneObject.Forward, Bomb.SceneObject.Up) < 1e-4f);

        _controller.Model.RaiseLaunch();
        Assert.True(Bomb.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OnlyTheFirstProjectileCountsAndTheZoneGoesBackASecondLater()
    {
        _controller.Model.RaiseLaunch();
        ProjectileController blue = _rig.Shoot(Vector3.Zero, Vector3.UnitZ, "Blue", ShotsRig.Blue);
        ProjectileController red = _rig.Shoot(Vector3.Zero, Vector3.UnitZ, "Red", ShotsRig.Red);
        // A trigger with no projectile on it, which the bomb has to ignore.
        BoxTrigger wall = _rig.Box(Vector3.Zero, Vector3.One, attached: false);

        Bomb.OnTriggerEnter(wall);
        Assert.Null(Bomb.SphereZone);

        Bomb.OnTriggerEnter(blue.GetComponent<SphereTrigger>()!);
        // The bomb is already hidden by the first hit, so this one must change neither the zone's
        // side nor the haptics count.
        Bomb.OnTriggerEnter(red.GetComponent<SphereTrigger>()!);

        SphereZone zone = Bomb.SphereZone!;
        Assert.False(Bomb.SceneObject.ActiveSelf);
        Assert.Equal("Blue", zone.Layer);
        Assert.Equal(ShotsRig.Blue, zone.Color);
        Assert.Equal(_container.SceneObject.Position, zone.SceneObject.Position);
        Assert.True(zone.GetComponent<SphereTrigger>()!.Enabled);
        Assert.Equal(1, _haptics.PlayedCount);

        // Three frames are 0.75 s, still within the second; the fourth completes it and the zone
        // goes back.
        _rig.Engine.RunFrames(3);
        Assert.True(zone.SceneObject.ActiveSelf);
        _rig.Engine.RunFrame();
        Assert.False(zone.SceneObject.ActiveSelf);
        Assert.Null(Bomb.SphereZone);
    }

    [Fact]
    public void ANeverHitBombIsHiddenAtRelease()
    {
        _controller.Model.RaiseLaunch();

        // With no hit there is no zone to give back, only the bomb itself to hide.
        _controller.Model.RaiseRelease();

        Assert.False(Bomb.SceneObject.ActiveSelf);
        Assert.Null(Bomb.SphereZone);
    }

    [Fact]
    public void ReleaseTakesTheZoneBackAndTheLateExplosionEndLeavesItsNextUserAlone()
    {
        _controller.Model.RaiseLaunch();
        Bomb.OnTriggerEnter(_rig.Shoot(Vector3.Zero, Vector3.UnitZ).GetComponent<SphereTrigger>()!);
        SphereZone zone = Bomb.SphereZone!;
        _rig.Engine.RunFrame();

        _controller.Model.RaiseRelease();
        Assert.False(zone.SceneObject.ActiveSelf);
        // The pool hands out the object that was just given back, which Assert.Same confirms; with
        // a different object the last check would show nothing.
        SphereZone reused = _rig.Zone();
        Assert.Same(zone, reused);

        // 0.25 s before the release and 1.5 s here go well past the second at which the first
        // explosion would have ended. Had that end still acted on the zone, it would have hidden
        // its new user.
        _rig.Engine.RunFrames(6);
        Assert.True(reused.SceneObject.ActiveSelf);
    }
}
