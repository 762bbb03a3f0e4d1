/*
 * Covers the gate that swallows a shot and sends out as many new ones as its factor says. One test
 * goes through TowersAdapter.Receive; the others build gates with ArenaRig.Gate and mostly hit
 * them through Absorb, which calls the trigger handler directly. An absorbed shot makes the gate
 * flash: opaque and punched in scale, then back to the Resting color and scale one. The checks at
 * set times follow that flash through a full run, a restart and a release, after which the same
 * pooled object serves another gate.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Tests.Core;
using HueSiege.Units;

namespace HueSiege.Tests.Units;

[Collection(PoolTests.HookCollection.NAME)]
public sealed class MultiplierTests : IDisposable
{
    private static readonly Color Opaque = UnitTemplates.GateColor;
    /// <summary>
    /// The same color as Opaque with only the alpha lowered, so the two looks differ in
    /// transparency alone.
    /// </summary>
    private static readonly Color Resting = UnitTemplates.GateColor.WithAlpha(MultiplierController.TRANSPARENT_ALPHA);

    private readonly ArenaRig _rig = new();

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void TheAdapterMakesAGateHiddenLaidOnTheFieldShowingItsFactor()
    {
        SceneObject place = _rig.Engine.MainScene.CreateObject("Gate Place");
        // Turned by a quarter, so a gate that ignored its place's rotation would fail the check
        // against Forward.
        place.SetPositionAndRotation(new Vector3(2f, 0f, 6f), MathUtil.Euler(0f, 90f, 0f));
        MultiplierContainer container = place.AddComponent<MultiplierContainer>();
        SettingsReader.Populate(container, """{ "_factor": 4 }""", "test scene");

        // The adapter builds the model and the gate from the container alone; no controller is
        // made by the test.
        _rig.Towers.Receive([container]);

        UnitModel model = Assert.IsType<MultiplierModel>(Assert.Single(_rig.Towers.TowerModels));
        Assert.Same(container, model.Container);
        MultiplierBehaviour gate = Assert.Single(Gates());
        Assert.False(gate.SceneObject.ActiveSelf);
        Assert.Equal(place.Position, gate.SceneObject.Position);
        // Laid flat: the art's up (local -z) points at the sky, its top edge along the place's forward.
        AssertClose(Vector3.UnitY, Vector3.Transform(-Vector3.UnitZ, gate.SceneObject.Rotation));
        AssertClose(place.Forward, gate.SceneObject.Up);
        Assert.Equal("x4", gate.MultiplierText.Text);
        Assert.Equal(Resting, gate.AreaRenderer.Color);

        model.RaiseLaunch();
        Assert.True(gate.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Factor 0 is the edge case: the shot is swallowed and nothing comes out, yet the gate still
    /// flashes.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(0)]
    public void AnAbsorbedShotTurnsIntoFactorGeneratedShotsOfItsSideAndTheGateFlashes(int factor)
    {
        MultiplierController gate = _rig.Gate(new Vector3(0f, 0f, 5f), factor);
        var origin = new Vector3(1f, 0.8f, 5f);
        // Two flags at once, to show that the whole state is passed on to the new shots.
        TowerState state = TowerState.IsShooting | TowerState.IsCharging;
        // A slanted heading of length one (0.36 + 0.64 = 1), so the rotation compared below is not
        // the default one.
        ProjectileController shot = _rig.Shoot(origin, new Vector3(0.6f, 0f, 0.8f), state);
        Quaternion heading = shot.SceneObject.Rotation;

        gate.Behaviour.OnTriggerEnter(shot.GetComponent<SphereTrigger>()!);

        Assert.False(shot.SceneObject.ActiveSelf);
        // Read before any frame runs, so the new shots have not moved and their offsets are pure
        // scatter. The absorbed shot is inactive and not in the list.
        List<ProjectileController> made = _rig.Flying();
        Assert.Equal(factor, made.Count);
        int blue = _rig.Engine.Physics.Layers.NameToLayer("Blue");
        Assert.All(made, p =>
        {
            Assert.True(p.Generated);
            Assert.Equal(("Blue", ArenaRig.Blue, state, blue), (p.Layer, p.Color, p.State, p.SceneObject.Layer));
            Assert.Equal(heading, p.SceneObject.Rotation);
            // Scattered by whole steps: -3 to 2 across, -1 to 0 along, never up or down.
            Vector3 offset = p.SceneObject.Position - origin;
            // Exact comparison works because the origin's x and z are whole numbers, so adding and
            // taking away whole steps leaves no rounding.
            Assert.Contains(offset.X, new[] { -3f, -2f, -1f, 0f, 1f, 2f });
            Assert.Contains(offset.Z, new[] { -1f, 0f });
            Assert.Equal(0f, offset.Y);
        });

        // The flash: opaque at once, a punch of the scale, then the resting look again.
        Assert.Equal(Opaque, gate.Behaviour.AreaRenderer.Color);
        // Early in the flash, while the scale is punched up.
        _rig.RunSeconds(0.15);
        Assert.True(gate.Behaviour.SceneObject.LocalScale.X > 1.3f, $"scale {gate.Behaviour.SceneObject.LocalScale}");
        // 0.8 s after the hit in all, by which time the flash is over.
        _rig.RunSeconds(0.65);
        AssertResting(gate);
    }

    [Fact]
    public void GeneratedShotsFlyThroughTheNextGateWithoutAFlash()
    {
        MultiplierController first = _rig.Gate(new Vector3(0f, 0f, 4f), 3);
        // Its factor of 2 would show if generated shots were multiplied again: there would be more
        // than the three that the first gate makes.
        MultiplierController second = _rig.Gate(new Vector3(0f, 0f, 9f), 2);
        ProjectileController shot = _rig.Shoot(new Vector3(0f, 0.8f, 0f), Vector3.UnitZ);
        bool firstFlashed = false, secondFlashed = false;

        // A flash fades again before the loop is over, so the flags collect what was seen on each
        // frame instead of looking once at the end.
        for (int frame = 0; frame < 60; frame++)
        {
            _rig.Engine.RunFrame();
            firstFlashed |= first.Behaviour.AreaRenderer.Color.A > 0.5f;
            // Exact comparison on purpose: the slightest change of color or scale on the second
            // gate counts as a flash.
            secondFlashed |= second.Behaviour.AreaRenderer.Color != Resting || second.Behaviour.SceneObject.LocalScale != Vector3.One;
        }

        Assert.True(firstFlashed);
        Assert.False(secondFlashed);
        Assert.False(shot.SceneObject.ActiveSelf);
        List<ProjectileController> made = _rig.Flying();
        Assert.Equal(3, made.Count);
        // Beyond z 10 a shot has passed the second gate, which stands at z 9.
        Assert.All(made, p => Assert.True(p.Generated && p.SceneObject.Position.Z > 10f, $"at {p.SceneObject.Position}"));
        // At least one of them went right through the second gate's area.
        Assert.Contains(made, p => MathF.Abs(p.SceneObject.Position.X) < UnitTemplates.GateSize.X * 0.5f);
    }

    [Fact]
    public void ASecondShotWithinTheFlashRestartsItFromTheTemplateScaleAndOpaqueColor()
    {
        MultiplierController gate = _rig.Gate(Vector3.Zero, 1);
        Absorb(gate);
        // In the middle of the punch, so that the second hit finds the scale away from one.
        _rig.RunSeconds(0.1);
        Assert.NotEqual(Vector3.One, gate.Behaviour.SceneObject.LocalScale);

        Absorb(gate);
        // No frame has run since the second hit, so the scale was put back to one at once;
        // otherwise the new punch would start from a swollen gate.
        Assert.Equal(Vector3.One, gate.Behaviour.SceneObject.LocalScale);
        Assert.Equal(Opaque, gate.Behaviour.AreaRenderer.Color);

        // The first flash would be fading by now; the restarted one still holds.
        _rig.RunSeconds(0.55);
        // 0.65 s after the first hit but only 0.55 s after the second.
        Assert.Equal(Opaque, gate.Behaviour.AreaRenderer.Color);
        // 0.75 s after the second hit, when the restarted flash is over.
        _rig.RunSeconds(0.2);
        AssertResting(gate);

        // And a shot after the flash is over flashes it whole again.
        Absorb(gate);
        _rig.RunSeconds(0.15);
        Assert.True(gate.Behaviour.SceneObject.LocalScale.X > 1.3f);
        Assert.Equal(Opaque, gate.Behaviour.AreaRenderer.Color);
        _rig.RunSeconds(0.65);
        AssertResting(gate);
    }

    [Fact]
    public void AfterReleaseTheNextGateOnThePooledObjectStartsFromTheTemplateColorFadedOnce()
    {
        MultiplierController first = _rig.Gate(Vector3.Zero, 2);
        Absorb(first);
        // Stops while the flash is still running, so the release has something to break off.
        _rig.RunSeconds(0.65);
        first.Model.RaiseRelease();
        Assert.False(first.Behaviour.SceneObject.ActiveSelf);
        // The flash that was running must not finish on the pooled object.
        _rig.RunSeconds(0.5);

        MultiplierController next = _rig.Gate(new Vector3(3f, 0f, 3f), 5);

        // Shows that the pool gave the same object out again, without which the checks of its look
        // would prove nothing.
        Assert.Same(first.Behaviour, next.Behaviour);
        // Has to match exactly: the resting color comes from the template's color and not from
        // whatever the broken-off fade left on the object.
        Assert.Equal(Resting, next.Behaviour.AreaRenderer.Color);
        Assert.Equal(Vector3.One, next.Behaviour.SceneObject.LocalScale);
        Assert.Equal("x5", next.Behaviour.MultiplierText.Text);
        // The reused object must still react to hits and reach the full opaque color.
        Absorb(next);
        Assert.Equal(Opaque, next.Behaviour.AreaRenderer.Color);
    }

    /// <summary>
    /// Spawns a shot on the gate and hands its trigger to the handler, so the hit happens at once,
    /// with no frame run.
    /// </summary>
    private void Absorb(MultiplierController gate) =>
        gate.Behaviour.OnTriggerEnter(_rig.Shoot(gate.Behaviour.SceneObject.Position, Vector3.UnitZ).GetComponent<SphereTrigger>()!);

    private List<MultiplierBehaviour> Gates()
    {
        var found = new List<MultiplierBehaviour>();
        // Inactive objects are included because a gate is hidden until it is launched.
        _rig.Engine.Scenes.FindComponents(found, includeInactive: true);
        return found;
    }

    private static void AssertResting(MultiplierController gate)
    {
        // A finished flash is compared with a small tolerance, since animated values may end with
        // rounding; a gate fresh from the pool is compared exactly.
        Assert.True(gate.Behaviour.AreaRenderer.Color.ApproximatelyEquals(Resting), $"color {gate.Behaviour.AreaRenderer.Color}");
        Assert.True(Vector3.Distance(Vector3.One, gate.Behaviour.SceneObject.LocalScale) < 1e-5f, $"scale {gate.Behaviour.SceneObject.LocalScale}");
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
