/*
 * Checks that a tower's controller keeps its model, behaviour, health bar, effects and haptics in
 * step. A test launches a tower on the rig, raises requests on the model or hits it with shots,
 * and then reads the results from the different objects. Captures, selection and healing act
 * inside the call and are checked straight away, while recovery, searching and shooting need
 * frames to run.
 */
using System.Numerics;
using HueSiege.Core;
using HueSiege.Effects;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Particles;
using HueSiege.Pointers;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

/// <summary>
/// xUnit does not run classes of one collection in parallel, so these tests never overlap with the
/// others that join the pool hook collection.
/// </summary>
[Collection(PoolTests.HookCollection.NAME)]
public sealed class TowerControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates the test class anew for each case, so every row of a theory starts with its
    /// own engine, pool and haptics count.
    /// </summary>
    private readonly TowerControllerRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void ALaunchedTowerShowsItsStartingHealthAndRecoversUpToItsMaximum()
    {
        TowerController tower = _rig.Launched("Blue", health: new Int2(10, 20));
        UIElement bar = tower.HealthBar!;
        Assert.Equal("10", TowerControllerRig.TextOf(bar));
        Assert.True(tower.Behaviour.SceneObject.ActiveSelf);
        Assert.Equal(TowerStates.RESTING, tower.Model.State);

        // Shortens the recovery so that the climb from 10 to 20 fits well inside the 120 frames.
        // The frames left over show that health stops at the maximum.
        tower.Behaviour._recoverDuration = 0.05f;
        tower.Model.RaiseSetState(TowerState.IsRecovering);
        _rig.Engine.RunFrames(120);

        Assert.Equal(20, tower.Behaviour.Health);
        Assert.Equal("20", TowerControllerRig.TextOf(bar));
    }

    /// <summary>
    /// 26 is PLAYER_RESTING, which the shot carries, and 30 is RESTING, which the tower has since
    /// its launch. With overrideState true the capture copies 26 from the shot; with false the
    /// tower keeps its 30.
    /// </summary>
    [Theory]
    [InlineData(true, 26)]
    [InlineData(false, 30)]
    public void ACaptureTakesTheShotsSideAndItsStateOnlyWhenThePlacementSaysSo(bool overrideState, int restingState)
    {
        TowerController tower = _rig.Launched("Blue", overrideState: overrideState);
        int destroyed = 0;
        // Counts the calls, since a capture must announce itself exactly once.
        tower.Model.DestroyAction += () => destroyed++;
        // With one point left a single enemy shot takes health from 1 to 0 and captures the tower.
        // The capture does not refill it, which is why the bar reads "0" at the end.
        tower.Behaviour.Health = 1;

        _rig.Hit(tower, "Red", TowerStates.PLAYER_RESTING);

        Assert.Equal("Red", tower.Model.Layer);
        Assert.Equal(ShotsRig.Red, tower.Model.Color);
        Assert.Equal((TowerState)restingState, tower.Model.State);
        Assert.Equal((TowerState)restingState, tower.Behaviour.State);
        Assert.Equal(ShotsRig.Red, tower.Behaviour._meshes[0].Material.Color);
        Assert.Equal("Red", tower.Behaviour.SphereZone!.Layer);
        Assert.Equal(1, destroyed);
        Assert.Equal(1, _rig.Haptics.PlayedCount);
        Assert.Equal("0", TowerControllerRig.TextOf(tower.HealthBar!));
    }

    [Fact]
    public void LosingThePlayersTowerHidesItsRopeDeselectsItAndGivesItTheDefaultsWinningItBackGivesThePlayersValues()
    {
        TowerController tower = _rig.Launched("Blue");
        Assert.Equal(
            (TowerControllerRig.PLAYER_CHARGE, TowerControllerRig.PLAYER_ACCURACY, TowerControllerRig.PLAYER_SPEED),
            (tower.Behaviour.ChargeDelay, tower.Behaviour.AccuracyRange, tower.Behaviour.CurrentShootingFrequency));
        // The flag and the select event are separate on the model, so both are set to bring the
        // tower into the state a player's selection leaves it in.
        tower.Model.Selected = true;
        tower.Model.RaiseSelect(true);
        tower.Model.RaiseSetState(TowerStates.DRAGGING);
        ArrowStrip strip = tower.Behaviour._ropeRenderer!.GetComponent<ArrowStrip>()!;
        // The rope must be showing here, or finding it hidden after the capture would prove
        // nothing.
        Assert.True(strip.IsActive);
        tower.Behaviour.Health = 1;

        _rig.Hit(tower, "Red", TowerStates.RESTING);

        Assert.False(tower.Model.Selected);
        Assert.False(strip.IsActive);
        Assert.False(strip.Enabled);
        // The expected values are read from this tower's own container, so the test holds even if
        // the defaults change, as long as they differ from the player's.
        var container = (TowerContainer)tower.Model.Container;
        Assert.Equal(
            (container.DefaultChargeDelay, container.DefaultAccuracyRange, container.DefaultFrequency),
            (tower.Behaviour.ChargeDelay, tower.Behaviour.AccuracyRange, tower.Behaviour.CurrentShootingFrequency));

        // Health stays at 0 after a capture: one shot of the player's takes it back.
        _rig.Hit(tower, "Blue", TowerStates.RESTING);

        Assert.Equal("Blue", tower.Model.Layer);
        Assert.Equal(
            (TowerControllerRig.PLAYER_CHARGE, TowerControllerRig.PLAYER_ACCURACY, TowerControllerRig.PLAYER_SPEED),
            (tower.Behaviour.ChargeDelay, tower.Behaviour.AccuracyRange, tower.Behaviour.CurrentShootingFrequency));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASearchingTowerAimsNearATowerOfAnotherSideOrAtTheOriginWhenThereIsNone(bool enemy)
    {
        var other = new Vector3(10f, 0f, 5f);
        // Only made and not launched, which is enough for the search to find it. With enemy false
        // it is Blue too, so the searching tower has nothing to aim at.
        _rig.Make(enemy ? "Red" : "Blue", other);
        TowerController tower = _rig.Launched("Blue");
        tower.Model.RaiseSetState(TowerState.IsAiming);
        // Starts from a target away from the origin, so an expected zero shows that the search
        // wrote it and that it was not merely left over.
        tower.Model.RaiseSetTarget(new Vector3(3f, 0f, 3f));

        tower.Model.RaiseSetState(TowerState.IsSearching);
        _rig.Engine.RunFrames(300);

        Vector3 target = tower.Behaviour.Target;
        if (!enemy)
        {
            Assert.Equal(Vector3.Zero, target);
            return;
        }

        // On the other tower's right-hand axis, a whole number of steps from it, -10 to 9.
        Assert.Equal(other.Z, target.Z);
        // The other tower is not rotated, so its right-hand axis is X. A target X of 7 gives k =
        // -3, and with the tower at X 10 the target can lie from 0 to 19.
        float k = target.X - other.X;
        Assert.Equal(MathF.Round(k), k);
        Assert.InRange(k, -10f, 9f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheSelectionEffectPlaysOnlyForASelectedTowerStartingToAim(bool selected)
    {
        TowerController tower = _rig.Launched("Blue", new Vector3(4f, 0f, 2f));
        ParticleSystem effect = _rig.Effects.GetVisualEffect(VisualEffectEnum.Explosion)!._particleEffect!;
        // The effect belongs to the rig and not to one tower, so it has to be idle before the
        // state change for the later check to mean anything.
        Assert.False(effect.IsPlaying);
        tower.Model.Selected = selected;

        tower.Model.RaiseSetState(TowerStates.DRAGGING);

        Assert.Equal(selected, effect.IsPlaying);
        if (selected)
        {
            Assert.Equal(new Vector3(4f, 0f, 2f), effect.SceneObject.Position);
        }
    }

    [Fact]
    public void ASecondHealWhileTheBumpPlaysRestartsNothing()
    {
        TowerController tower = _rig.Launched("Blue");
        tower.Model.RaiseSetState(TowerState.IsRecovering);
        // Far enough below the maximum of 20 for both friendly shots to count: 5 becomes 6, then
        // 7.
        tower.Behaviour.Health = 5;
        _rig.Engine.RunFrames(30);

        _rig.Hit(tower, "Blue");
        // Three frames bring the bump partway, so both scales differ from one and a restart would
        // be visible.
        _rig.Engine.RunFrames(3);
        Vector3 bar = tower.HealthBar!.SceneObject.LocalScale;
        Vector3 body = tower.Behaviour.Body.LocalScale;
        Assert.NotEqual(Vector3.One, bar);
        Assert.NotEqual(Vector3.One, body);

        _rig.Hit(tower, "Blue");

        Assert.Equal(7, tower.Behaviour.Health);
        // No frame runs between the second shot and these checks, so the scales must match
        // exactly. A restarted bump would have moved them.
        Assert.Equal(bar, tower.HealthBar.SceneObject.LocalScale);
        Assert.Equal(body, tower.Behaviour.Body.LocalScale);
        _rig.Engine.RunFrames(30);
        Assert.Equal(Vector3.One, tower.HealthBar.SceneObject.LocalScale);
        // The body settles at the controller's CurrentScale, while the bar goes back to one.
        Assert.Equal(tower.CurrentScale, tower.Behaviour.Body.LocalScale);
    }

    [Theory]
    [InlineData("Blue", true)]
    [InlineData("Red", false)]
    public void OnlyThePlayersShotsGiveALightPulse(string layer, bool pulses)
    {
        TowerController tower = _rig.Launched(layer);
        tower.Model.RaiseSetState(TowerState.IsShooting);

        _rig.Engine.RunFrames(30);

        // Only the presence of a pulse matters, so the test does not depend on how many shots fit
        // into 30 frames.
        Assert.Equal(pulses, _rig.Haptics.PlayedCount > 0);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReleaseReturnsTowerZoneAndShotsAndTheHealthBarWhetherOrNotTheLevelStoppedFirst(bool stopFirst)
    {
        // Read before the launch, because launching takes one bar out of the container.
        int bars = _rig.HealthBars.AvailableCount;
        TowerController tower = _rig.Launched("Blue");
        SphereZone zone = tower.Behaviour.SphereZone!;
        _rig.Engine.RunFrames(40);
        // Fired through the rig and not by the tower, yet the release has to bring it back as
        // well.
        ProjectileController flying = _rig.Shots.Shoot(new Vector3(50f, 0f, 50f), Vector3.UnitX);
        Assert.Equal(bars - 1, _rig.HealthBars.AvailableCount);
        if (stopFirst)
        {
            // The stop already returns the bar, so the release that follows must not return it
            // again. The same count is expected both times.
            tower.Model.RaiseStop();
            Assert.False(tower.Behaviour.SceneObject.ActiveSelf);
            Assert.Equal(TowerState.None, tower.Behaviour.State);
            Assert.Equal(bars, _rig.HealthBars.AvailableCount);
        }

        tower.Model.RaiseRelease();

        Assert.False(tower.Behaviour.SceneObject.ActiveSelf);
        Assert.False(zone.SceneObject.ActiveSelf);
        Assert.Equal(bars, _rig.HealthBars.AvailableCount);
        Assert.False(flying.SceneObject.ActiveSelf);
    }
}
