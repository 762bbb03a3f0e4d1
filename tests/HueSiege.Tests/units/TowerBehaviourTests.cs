/*
 * Checks a tower's shooting, charging, healing, capture, aiming and release against the frames on
 * which they happen. Tests set the state and the timings on the tower from TowerRig, then advance
 * the engine or hand over a contact directly, and read the tower's fields or the rig's journal,
 * where events stand in the order they occurred. Unless a test sets another step, a frame lasts a
 * quarter of a second. SetFrequency takes the seconds between volleys, so a smaller number means
 * faster fire.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Tests.Core;
using HueSiege.Tests.Platform.Physics;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>
/// Classes in the same xUnit collection do not run in parallel with each other.
/// </summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class TowerBehaviourTests : IDisposable
{
    private readonly TowerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private TowerBehaviour Tower => _rig.Tower;

    /// <summary>
    /// Leaves out health, punch and capture entries, so volley checks see just the firing order.
    /// </summary>
    private List<string> Shots() => _rig.Journal.FindAll(e => e is "projectile" or "shot");

    /// <summary>
    /// The batch is rounded up, so 2.5 gives three projectiles, and 0 gives none yet still restarts
    /// the timer. With an interval of 0.4 the timer reads 0.25, then 0.5, and the third frame finds
    /// it due. Journal entries alternate, so each projectile is followed by its own shot event and
    /// not by one for the whole volley.
    /// </summary>
    [Theory]
    [InlineData(10f, 10)]
    [InlineData(2.5f, 3)]
    [InlineData(0f, 0)]
    public void AVolleyFiresTheWholeNumberNotBelowTheBatchAndRestartsItsTimer(float batch, int expected)
    {
        Tower._projectilesBatch = batch;
        Tower.SetFrequency(0.4f);
        Tower.SetState(TowerState.IsShooting);

        _rig.Engine.RunFrames(2);
        Assert.Empty(Shots());

        _rig.Engine.RunFrame();
        var pairs = new List<string>();
        for (int i = 0; i < expected; i++)
        {
            pairs.Add("projectile");
            pairs.Add("shot");
        }

        Assert.Equal(pairs, Shots());
        Assert.Equal(0f, Tower.ShootingTimer);
    }

    [Theory]
    [InlineData("shooting")]
    [InlineData("recovering")]
    public void ATimerFiresOnTheFrameThatFindsItDueAndDropsTheOvershoot(string timer)
    {
        _rig.Time.Step = 0.3;
        Func<int> events;
        if (timer == "shooting")
        {
            Tower._projectilesBatch = 1f;
            Tower.SetFrequency(0.4f);
            Tower.SetState(TowerState.IsShooting);
            events = () => _rig.Count("projectile");
        }
        else
        {
            Tower._recoverDuration = 0.4f;
            Tower.Health = 5;
            Tower.SetState(TowerState.IsRecovering);
            // Recovery leaves no projectile to count, so health gained above the starting 5 stands
            // in for the number of firings.
            events = () => Tower.Health - 5;
        }

        var firing = new List<int>();
        for (int frame = 1; frame <= 6; frame++)
        {
            int before = events();
            _rig.Engine.RunFrame();
            if (events() > before)
            {
                firing.Add(frame);
            }
        }

        // 0.3, 0.6 (only adds), fires at 0.6 and restarts from 0: with the overshoot kept it would fire on frame 5.
        Assert.Equal([3, 6], firing);
    }

    /// <summary>
    /// Health stops at 0, but a further hit reports the capture again, so a listener must cope with
    /// repeated reports. The order matters as well: the capture goes out before the health change,
    /// so a handler of the first runs before the second is announced.
    /// </summary>
    [Fact]
    public void TheLastPointLostReportsTheCaptureBeforeTheHealthAndAgainOnAnotherHit()
    {
        Tower.Health = 1;
        _rig.Journal.Clear();

        _rig.Hit("Red", TowerStates.PLAYER_RESTING);
        _rig.Hit("Red", TowerStates.PLAYER_RESTING);

        Assert.Equal(["destroy Red 26", "health 0", "destroy Red 26", "health 0"], _rig.Journal);
        Assert.Equal(0, Tower.Health);
    }

    [Theory]
    [InlineData("shot alone", 9)]
    [InlineData("shot beside another handler", 9)]
    [InlineData("no shot", 10)]
    public void AnEnemyShotTakesAPointWhateverElseItsObjectHolds(string toucher, int after)
    {
        Tower.Health = 10;
        ProjectileController shot = _rig.Shots.Shoot(new Vector3(50f, 0f, 50f), Vector3.UnitX, "Red", ShotsRig.Red);
        var other = new SceneObject("Other");
        // The contact is either a bare volume or the shot's own. EnterLog adds a second contact
        // handler to the object, and the tower must still find the projectile next to it.
        SphereTrigger volume = toucher == "no shot" ? other.AddComponent<SphereTrigger>() : shot.GetComponent<SphereTrigger>()!;
        if (toucher != "shot alone")
        {
            volume.SceneObject.AddComponent<EnterLog>();
        }

        Tower.OnTriggerEnter(volume);

        Assert.Equal(after, Tower.Health);
    }

    /// <summary>
    /// Health is capped at 20. From 10 a shot gives 11 and a punch; from 19 it reaches 20 and the
    /// punch is left out, because the test for it looks at the health after healing. At 20 the
    /// health is still announced, though unchanged. Outside recovery the shot does nothing.
    /// </summary>
    [Theory]
    [InlineData(10, TowerState.IsRecovering, 11, new[] { "health 11", "punch" })]
    [InlineData(19, TowerState.IsRecovering, 20, new[] { "health 20" })]
    [InlineData(20, TowerState.IsRecovering, 20, new[] { "health 20" })]
    [InlineData(10, TowerState.IsShooting, 10, new string[0])]
    public void AShotOfTheOwnSideHealsWhileRecoveringAndBumpsOnlyBelowMaximum(int health, TowerState state, int after, string[] journal)
    {
        Tower.SetState(state);
        Tower.Health = health;
        _rig.Journal.Clear();

        _rig.Hit("Blue");

        Assert.Equal(after, Tower.Health);
        Assert.Equal(journal, _rig.Journal);
    }

    /// <summary>
    /// The numbers are combined TowerState flags. A refused target is dropped, not kept for later,
    /// so Target stays at its starting zero.
    /// </summary>
    [Theory]
    [InlineData(27, true)]
    [InlineData(30, false)]
    public void TargetsAreTakenOnlyWhileAiming(int state, bool taken)
    {
        Tower.SetState((TowerState)state);

        Tower.SetTarget(new Vector3(7f, 0f, 2f));

        Assert.Equal(taken ? new Vector3(7f, 0f, 2f) : Vector3.Zero, Tower.Target);
    }

    [Theory]
    [InlineData(3f, false)]
    [InlineData(3.8f, false)]
    [InlineData(10f, true)]
    public void TheAimAndTheRopeFollowTheTargetButTheTurretTurnsOnlyBeyondCloseRange(float distance, bool turns)
    {
        var target = new Vector3(distance, 0f, 0f);
        Tower.SetState(TowerState.IsAiming);
        Tower.SetTarget(target);

        // Ten frames give the turret 2.5 seconds to come round. Forward is +Z, so a target along
        // +X means a yaw of 90 degrees.
        _rig.Engine.RunFrames(10);

        Assert.Equal(target, Tower._aim!.Position);
        Assert.Equal(target, Tower._ropeRenderer!.Target);
        float yaw = MathUtil.Yaw(Tower._movable!.Rotation);
        Assert.Equal(turns ? 90f : 0f, yaw, 0.5f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitZ, Tower._movable.Rotation).Y, 4);
    }

    [Theory]
    [InlineData("tower", false)]
    [InlineData("tower", true)]
    [InlineData("holder", false)]
    [InlineData("holder", true)]
    public void TheAimStaysOnAnUnchangedTargetWhileTheTowerOrWhatHoldsItMoves(string moved, bool turned)
    {
        var target = new Vector3(10f, 0f, 0f);
        Tower.SetState(TowerState.IsAiming);
        Tower.SetTarget(target);
        _rig.Engine.RunFrames(3);
        Assert.Equal(target, Tower._aim!.Position);

        // The aim hangs below the tower, so moving the tower or its parent would carry the aim
        // along. The target is not set again: the next frame must put the aim back at the same
        // world position.
        SceneObject mover = moved == "tower" ? Tower.SceneObject : Tower.SceneObject.Parent!;
        mover.LocalPosition += new Vector3(1f, 0f, 3f);
        if (turned)
        {
            mover.LocalRotation = MathUtil.Euler(0f, 90f, 0f);
        }

        _rig.Engine.RunFrame();

        Assert.True(Vector3.Distance(target, Tower._aim.Position) < 1e-4f, $"the aim is at {Tower._aim.Position}");
        Assert.Equal(target, Tower._ropeRenderer!.Target);
    }

    /// <summary>
    /// A delay of zero or less skips the filling phase: no frame is spent waiting, and the faster
    /// interval of 0.08 and the glow are there after one frame. With a delay of 0.5, as in the ring
    /// test, this takes until frame 3.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void WithNoChargeDelayTheChargedPhaseStartsOnTheFirstChargingFrame(float delay)
    {
        Tower.SetFrequency(0.4f);
        Tower.SetChargeDelay(delay);
        Tower.SetState(TowerState.IsCharging);

        _rig.Engine.RunFrame();

        Assert.True(Tower.IsCharged);
        Assert.Equal(0.08f, Tower.CurrentShootingFrequency);
        Assert.All(Tower._skinnedMeshes, m => Assert.Equal(ShotsRig.Blue, m.Material.EmissionColor));
    }

    /// <summary>
    /// With a delay of 0.5, two frames fill the ring and the third starts the charged phase, which
    /// lasts 1 second, or frames 3 to 6. The frequency set on frame 3 replaces 0.08 at once, and on
    /// frame 6 the tower goes on with 0.3 instead of returning to the 0.4 it had before charging.
    /// </summary>
    [Fact]
    public void TheRingDrainsThenRefillsAndANewFrequencyOverridesTheChargedOneAtOnceAndAfter()
    {
        Tower._chargedShootingFrequency = 0.08f;
        Tower.SetChargeDelay(0.5f);
        Tower._chargeTime = 1f;
        Tower.SetFrequency(0.4f);
        Tower.SetState(TowerState.IsCharging);
        Material ring = Tower._chargeSprite!.Material;
        var arcs = new List<float>();

        for (int frame = 1; frame <= 7; frame++)
        {
            _rig.Engine.RunFrame();
            arcs.Add(ring.GetFloat(TowerBehaviour.ARC_PROPERTY));
            if (frame == 3)
            {
                Assert.True(Tower.IsCharged);
                Assert.Equal(0.08f, Tower.CurrentShootingFrequency);
                Tower.SetFrequency(0.3f);
                Assert.Equal(0.3f, Tower.CurrentShootingFrequency);
            }

            if (frame == 6)
            {
                Assert.False(Tower.IsCharged);
                Assert.Equal(0.3f, Tower.CurrentShootingFrequency);
                Assert.All(Tower._skinnedMeshes, m => Assert.Equal(Tower._unobtrusiveColor, m.Material.EmissionColor));
            }
        }

        // Filling sweeps 360 -> 0; the charged phase (full on frame 3) sweeps back 0 -> 360; then filling again.
        Assert.Equal([180f, 0f, 90f, 180f, 270f, 360f, 180f], arcs);
    }

    [Theory]
    [InlineData(30, false)]
    [InlineData(27, true)]
    [InlineData(0, true)]
    public void ThePointerFindsTheTowerExactlyWhenItDoesNotSearch(int state, bool selectable)
    {
        Tower.SetState((TowerState)state);
        _rig.Engine.RunFrame();

        // The pointer's ray sees the ground and the selection volumes only, never the contact volume.
        var ray = new Ray(new Vector3(0.3f, 10f, -0.2f), -Vector3.UnitY);
        bool hit = _rig.Engine.Physics.Raycast(ray, 100f, _rig.Engine.Physics.Layers.GetMask("Ground", "Select"), out RaycastHit found);

        Assert.Equal(selectable, Tower._selectionTrigger!.Enabled);
        Assert.Equal(selectable, hit);
        if (hit)
        {
            // The ray meets a child that carries the selection volume, so code that picks a tower
            // has to go up to the parent.
            Assert.Same(Tower.SceneObject, found.SceneObject.Parent);
        }
    }

    /// <summary>
    /// Seven frames are 1.75 real seconds but 5.25 of game time at triple speed, so sparkles timed
    /// by the game clock would be gone by then. Nine frames are 2.25 seconds, just past the end.
    /// </summary>
    [Fact]
    public void ABoostSparklesForTwoRealSecondsWhateverTheGameSpeed()
    {
        _rig.Engine.Clock.TimeScale = 3f;
        Tower.Boost();

        _rig.Engine.RunFrames(7);
        Assert.True(Tower._boostParticle!.IsPlaying);
        Assert.True(Tower._boostParticle.ParticleCount > 0);

        _rig.Engine.RunFrames(2);
        Assert.False(Tower._boostParticle.IsAlive());
    }

    [Fact]
    public void AnEnemyShotHitsASearchingTowerThroughItsContactVolume()
    {
        // At 10 units a second the shot moves about 0.17 units in such a frame; quarter-second
        // frames would carry it 2.5 units at a time. Here the physics step finds the contact, not
        // a direct call.
        _rig.Time.Step = 1.0 / 60.0;
        Tower.Health = 10;
        Tower.SetState(TowerState.IsSearching);
        Assert.False(Tower._selectionTrigger!.Enabled);
        ProjectileController shot = _rig.Shots.Shoot(new Vector3(0f, 0.56f, -6f), Vector3.UnitZ, "Red", ShotsRig.Red);

        _rig.Engine.RunFrames(60);

        Assert.Equal(9, Tower.Health);
        Assert.False(shot.SceneObject.ActiveSelf);
    }

    [Fact]
    public void TheTowersOwnVolleysLeaveItAlone()
    {
        _rig.Time.Step = 1.0 / 60.0;
        Tower.Health = 10;
        // Recovery is put off far beyond the one second run here. Since an own shot heals a
        // recovering tower, a volley touching its own tower would show as health above 10.
        Tower._recoverDuration = 100f;
        Tower.SetFrequency(0.2f);
        Tower.SetState(TowerState.IsShooting | TowerState.IsRecovering);

        _rig.Engine.RunFrames(60);

        // Guards against passing because nothing was fired.
        Assert.True(_rig.Count("projectile") >= 20);
        Assert.Equal(10, Tower.Health);
    }

    /// <summary>
    /// The tower is charged, with rope and zone on, before it is released, so glow, rope and zone
    /// growth all have something to undo. The final spawn shows that the tower really went back to
    /// the pool: the same instance comes out again.
    /// </summary>
    [Fact]
    public void ReleaseHandsTowerAndZoneBackWithNothingOfTheUseShowing()
    {
        Tower.SetChargeDelay(0f);
        Tower.SetState(TowerState.IsCharging);
        Tower.ActivateRope(true);
        Tower.ActivateZone(true);
        _rig.Engine.RunFrame();

        Tower.Release();

        Assert.False(Tower.SceneObject.ActiveSelf);
        Assert.False(_rig.Zone.SceneObject.ActiveSelf);
        Assert.Equal(0f, _rig.Zone.GetComponent<SphereTrigger>()!.Radius);
        Assert.False(Tower._ropeRenderer!.Enabled);
        Assert.False(Tower._ropeRenderer.GetComponent<ArrowStrip>()!.Enabled);
        Assert.All(Tower._skinnedMeshes, m => Assert.Equal(Tower._unobtrusiveColor, m.Material.EmissionColor));
        Assert.Same(Tower, _rig.Shots.Pool.Spawn<TowerBehaviour>(_rig.TowerTemplate));
    }
}
