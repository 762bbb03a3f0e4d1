/*
 * Checks what paint does to a cube's color, layer, listeners and jump, and when a touch may be
 * left out because it would change nothing. Touches are delivered by calling OnTriggerEnter with a
 * volume from Paint, and frames are then run where a jump has to show. The later tests compare
 * ContactChangesNothing, and the marks it leaves on trigger volumes, with what delivering the
 * touch would do. Two of them use seeded random actions on the larger map that Volleys builds.
 */
using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Tests.Platform.Physics;
using HueSiege.Units;

namespace HueSiege.Tests.Cubes;

public sealed class CubeContactTests : IDisposable
{
    private static readonly Color Blue = new(0.1f, 0.3f, 0.9f);
    private static readonly Color Red = new(0.9f, 0.2f, 0.1f);
    private readonly CubeFieldRig _rig = new();
    private readonly CubesManager _field;

    public CubeContactTests()
    {
        // The physics settings go in before the field is built, the order Volleys keeps too. The
        // field is one row of three, so the cube at 1 has a neighbour on both sides.
        _rig.Engine.Physics.Configure(PhysicsSettings.Load(Path.Combine(AssetPaths.FindRoot(), "settings", "physics.json")));
        _field = _rig.Field(null, x: 3, y: 1);
    }

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void AProjectileRecolorsTheCubeAfterTellingWhoListensWithTheOldColorStillOn()
    {
        CubeController cube = _rig.Cube(_field, 1, 0);
        Color neutral = cube.Color;
        var heard = new List<(Color Arg, Color OnCube)>();
        // Records the color passed along and the color the cube has at that moment; the pair shows
        // whether listeners are told before or after the repaint.
        cube.OnTriggered += (c, color) => heard.Add((color, c.Color));
        ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
        shot.Layer = "Blue";
        shot.Color = Blue;

        cube.OnTriggerEnter(volume);

        Assert.Equal([(Blue, neutral)], heard);
        Assert.Equal(Blue, cube.Color);
        Assert.Equal(_rig.Engine.Physics.Layers.NameToLayer("Blue"), cube.SceneObject.Layer);
        // The field jumped the cube against its old color.
        _rig.Engine.RunFrames(5);
        Assert.True(cube.CurrentPosition.Y > 0f);
    }

    [Fact]
    public void AZoneRecolorsAndLiftsOnlyThatCube()
    {
        CubeController cube = _rig.Cube(_field, 1, 0);
        // Stays false if a zone's paint raises no OnTriggered, unlike a projectile's.
        bool told = false;
        cube.OnTriggered += (_, _) => told = true;
        SphereZone zone = Paint<SphereZone>(out SphereTrigger volume);
        zone.Layer = "Red";
        zone.Color = Red;

        cube.OnTriggerEnter(volume);
        _rig.Engine.RunFrames(5);

        Assert.False(told);
        Assert.Equal(zone.Color, cube.Color);
        Assert.Equal(_rig.Engine.Physics.Layers.NameToLayer("Red"), cube.SceneObject.Layer);
        Assert.True(cube.CurrentPosition.Y > 0f);
        // The neighbours must stay on the ground, since a zone lifts only the cube it touches.
        Assert.Equal(0f, _rig.Cube(_field, 0, 0).CurrentPosition.Y);
        Assert.Equal(0f, _rig.Cube(_field, 2, 0).CurrentPosition.Y);
    }

    /// <summary>
    /// In all four rows listeners hear the shot's Blue exactly once. A zone on the same object
    /// paints after it, so the cube ends Red without a second event.
    /// </summary>
    [Theory]
    [InlineData("shot alone", "Blue")]
    [InlineData("shot beside another handler", "Blue")]
    [InlineData("zone riding along", "Red")]
    [InlineData("zone joining after a first touch", "Red")]
    public void ATouchHandsOnTheShotsPaintAndThenThatOfAZoneRidingWithIt(string paint, string endsAs)
    {
        CubeController cube = _rig.Cube(_field, 1, 0);
        var heard = new List<Color>();
        cube.OnTriggered += (_, color) => heard.Add(color);
        ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
        shot.Layer = "Blue";
        shot.Color = Blue;
        if (paint == "shot beside another handler")
        {
            shot.SceneObject.AddComponent<EnterLog>();
        }

        if (paint == "zone joining after a first touch")
        {
            // The first touch happens while the object carries only the shot, so anything the cube
            // remembers about that object must not hide the zone added next. The list is cleared
            // so that only the second touch is counted.
            cube.OnTriggerEnter(volume);
            heard.Clear();
        }

        if (paint.StartsWith("zone", StringComparison.Ordinal))
        {
            SphereZone zone = shot.SceneObject.AddComponent<SphereZone>();
            zone.Layer = "Red";
            zone.Color = Red;
        }

        cube.OnTriggerEnter(volume);

        Assert.Equal([Blue], heard);
        Assert.Equal(endsAs == "Red" ? Red : Blue, cube.Color);
        Assert.Equal(_rig.Engine.Physics.Layers.NameToLayer(endsAs), cube.SceneObject.Layer);
    }

    [Fact]
    public void FieldCubesJumpWithoutTweensTakingTheDurationOfTheFirstTouchAndStopWithTheField()
    {
        // One frame lets the cubes start before the duration is changed.
        _rig.Engine.RunFrame();
        Assert.Equal(0, _rig.Engine.Tweens.ActiveCount);
        CubeController cube = _rig.Cube(_field, 1, 0);
        // Set after the cube started, before the first touch: the first jump still takes it.
        cube.PunchDuration = 0.6f;
        ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
        shot.Layer = "Blue";
        shot.Color = Blue;

        cube.OnTriggerEnter(volume);
        // 39 frames at 60 a second are 0.65 s, the time named in the message below. A cube still
        // in the air then shows that the 0.6 was taken.
        _rig.Engine.RunFrames(39);

        Assert.True(cube.CurrentPosition.Y > 0f, "a 0.3 s jump would be over after 0.65 s");
        Assert.Equal(0f, _rig.Cube(_field, 0, 0).CurrentPosition.Y);
        Assert.Equal(0, _rig.Engine.Tweens.ActiveCount);
        _field.SceneObject.Destroy();
        // The field is destroyed and one frame run before the position is noted. The cube must be
        // off the ground at that point, or standing still afterwards would not show that its jump
        // had stopped.
        _rig.Engine.RunFrame();
        Vector3 left = cube.CurrentPosition;
        _rig.Engine.RunFrames(5);
        Assert.True(left.Y > 0f, "gone mid-jump");
        Assert.Equal(left, cube.CurrentPosition);
    }

    [Fact]
    public void PaintOfAnUnknownLayerIsNamed()
    {
        ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
        // A layer name the physics settings do not have; the error must carry it so that the wrong
        // paint can be found.
        shot.Layer = "Purple";

        var e = Assert.Throws<InvalidOperationException>(() => _rig.Cube(_field, 0, 0).OnTriggerEnter(volume));
        Assert.Contains("'Purple'", e.Message);
    }

    /// <summary>
    /// The rows share one setup and differ in a single condition. Only the unchanged case may
    /// answer true; a wrong true would drop a touch that still had something to do.
    /// </summary>
    [Theory]
    [InlineData("own side", true)]
    [InlineData("neighbour unpainted", false)]
    [InlineData("shot stops on its side", false)]
    [InlineData("nearly the same color", false)]
    [InlineData("another listener", false)]
    [InlineData("zone riding along", false)]
    [InlineData("another handler on the shot", false)]
    [InlineData("cube put on another layer", false)]
    public void OnlyAShotOfTheCubesOwnSideAndColorAmongNeighboursOfThatColorChangesNothing(string change, bool nothing)
    {
        int blue = _rig.Engine.Physics.Layers.NameToLayer("Blue");
        ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
        // The first mask holds the layers the shot passes through. It includes the shot's own Blue
        // here, and the "stops on its side" row later empties it.
        shot.Configure(LayerMask.FromLayer(blue), LayerMask.Nothing, null, null);
        shot.Layer = "Blue";
        shot.Color = Blue;
        _rig.Engine.MainScene.AddRoot(shot.SceneObject);
        // With two touches the cube at 2 stays unpainted, which leaves the cube asked about, at 1,
        // with a neighbour of another color.
        for (int x = 0; x < (change == "neighbour unpainted" ? 2 : 3); x++)
        {
            _rig.Cube(_field, x, 0).OnTriggerEnter(volume);
        }

        // The unpainted neighbour's jump gets going: only just set off, a touch would set it off the same.
        _rig.Engine.RunFrame();

        // Asked once before the change: nothing it keeps from this answer may outlive the change.
        CubeController cube = _rig.Cube(_field, 1, 0);
        _ = cube.ContactChangesNothing(volume);
        switch (change)
        {
            case "shot stops on its side":
                shot.Configure(LayerMask.Nothing, LayerMask.Nothing, null, null);
                break;
            case "nearly the same color":
                // Floats near 0.1 lie about 7.5e-9 apart, so adding 1e-7 gives a value some 13
                // steps away: invisible, yet a different color. The comparison therefore has to be
                // exact.
                shot.Color = Blue with { R = Blue.R + 1e-7f };
                break;
            case "another listener":
                // The listener does nothing, but it would be told of the touch, so the touch can
                // no longer be skipped.
                cube.OnTriggered += (_, _) => { };
                break;
            case "zone riding along":
                shot.SceneObject.AddComponent<SphereZone>();
                break;
            case "another handler on the shot":
                shot.SceneObject.AddComponent<EnterLog>();
                break;
            case "cube put on another layer":
                cube.SceneObject.Layer = _rig.Engine.Physics.Layers.NameToLayer("Red");
                break;
        }

        Assert.Equal(nothing, cube.ContactChangesNothing(volume));

        // The marks the world reads in place of that question give the same answer.
        TriggerVolume cubeVolume = cube.SceneObject.GetComponent<TriggerVolume>()!;
        // Read after the question above, which leaves the marks. A mark that is none carries no
        // answer and must not count as agreement, hence the first test.
        Assert.Equal(nothing, !volume.Mark.IsNone && volume.Mark.Agrees(cubeVolume.Mark));
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.1f)]
    public void ShotsLeftOutAsChangingNothingLeaveTheFieldAsDeliveringEveryOneDoes(float nearDelay)
    {
        // Two fields take the same seeded volleys: one every touch, the other only the touches its
        // cube does not call changing nothing.
        using var everyRig = new CubeFieldRig();
        using var someRig = new CubeFieldRig();
        // Both rigs are built alike and fed from one random sequence, so a difference between them
        // can come only from the touches left out.
        Side every = Volleys(everyRig, nearDelay), some = Volleys(someRig, nearDelay);
        var random = new Random(23);
        int leftOut = 0, leftOutForTheStep = 0;
        for (int frame = 0; frame < 400; frame++)
        {
            // A volley's shots cross the same few cubes in one step, mostly of their own color.
            int cell = random.Next(every.Field.Cubes.Count);
            for (int touch = random.Next(7); touch > 0; touch--)
            {
                int shot = random.Next(every.Shots.Count);
                // Moves at most one place along the cube list per touch and stays within its ends,
                // so that a volley keeps hitting nearby cubes.
                cell = Math.Clamp(cell + random.Next(-1, 2), 0, every.Field.Cubes.Count - 1);
                every.Field.Cubes[cell].OnTriggerEnter(every.Shots[shot]);
                CubeController cube = some.Field.Cubes[cell];
                SphereTrigger volume = some.Shots[shot];
                if (!cube.ContactChangesNothing(volume))
                {
                    cube.OnTriggerEnter(volume);
                    continue;
                }

                leftOut++;
                // Counts the skipped touches where the neighbours are not still at the cube's
                // color, so the answer rests on this step's jumps alone.
                leftOutForTheStep += some.Field.NeighboursStill(cube, cube.Color) ? 0 : 1;
            }

            // A step of zero runs a frame in which no time passes; the other two are frames at 60
            // and 30 a second. Both rigs get the same step.
            double step = new[] { 0.0, 1.0 / 60.0, 1.0 / 30.0 }[random.Next(3)];
            foreach (CubeFieldRig rig in new[] { everyRig, someRig })
            {
                rig.Time.Step = step;
                rig.Engine.RunFrame();
            }

            for (int i = 0; i < every.Field.Cubes.Count; i++)
            {
                CubeController want = every.Field.Cubes[i], got = some.Field.Cubes[i];
                // Compared exactly and after each frame, so the first difference is reported in
                // the frame where it appears.
                Assert.Equal((want.Color, want.SceneObject.Layer, want.CurrentPosition), (got.Color, got.SceneObject.Layer, got.CurrentPosition));
            }
        }

        // Both kinds of nothing came up: neighbours of the color, and neighbours already set jumping.
        Assert.True(leftOut > leftOutForTheStep && leftOutForTheStep > 50, $"{leftOut} left out, {leftOutForTheStep} of them for the step alone");
    }

    [Fact]
    public void NoCubesMarkOutlivesAColorAroundItOrItsStep()
    {
        // Seeded questions (which leave marks), touches (which repaint) and frames (which end the
        // step's marks) on a map with a hole and edges: after each, a cube whose mark agrees with a
        // shot's must still say that shot's touch changes nothing, as the world then leaves it out.
        using var rig = new CubeFieldRig();
        Side side = Volleys(rig, nearDelay: 0.1f);
        var random = new Random(31);
        // Counts the agreeing marks examined; without the minimum checked at the end, the test
        // would also pass if no mark were ever set.
        int marked = 0;
        for (int action = 0; action < 3000; action++)
        {
            CubeController cube = side.Field.Cubes[random.Next(side.Field.Cubes.Count)];
            SphereTrigger shot = side.Shots[random.Next(side.Shots.Count)];
            // Of ten equal chances, six ask, three touch and one runs a frame, so marks pile up
            // between the actions that should clear them.
            switch (random.Next(10))
            {
                case < 6:
                    _ = cube.ContactChangesNothing(shot);
                    break;
                case < 9:
                    cube.OnTriggerEnter(shot);
                    break;
                default:
                    rig.Engine.RunFrame();
                    break;
            }

            foreach (CubeController c in side.Field.Cubes)
            {
                ContactMark mark = c.SceneObject.GetComponent<TriggerVolume>()!.Mark;
                // All pairs of cube and shot are checked, not just the one acted on, because a
                // repaint can also make a neighbour's mark wrong. The check asks the question
                // itself and so may leave marks too.
                foreach (SphereTrigger s in side.Shots.Where(s => !mark.IsNone && s.Mark.Agrees(mark)))
                {
                    marked++;
                    Assert.True(c.ContactChangesNothing(s), $"action {action}: cube {c.Index} kept a mark its neighbours no longer bear out");
                }
            }
        }

        Assert.True(marked > 1000, $"{marked} marks looked at");
    }

    private sealed record Side(CubesManager Field, List<SphereTrigger> Shots);

    // A 4 x 3 map with a hole at (1, 1), its edge at (4, 3), and three shots that pass through
    // every side's cubes: two of one side and color, one of the other.
    private static Side Volleys(CubeFieldRig rig, float nearDelay)
    {
        var cells = new List<(int X, int Y, int ColorIndex)>();
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                if ((x, y) != (1, 1))
                {
                    cells.Add((x, y, 1));
                }
            }
        }

        rig.Engine.Physics.Configure(PhysicsSettings.Load(Path.Combine(AssetPaths.FindRoot(), "settings", "physics.json")));
        // Eleven cells of color index 1 (4 x 3 less the hole) and the corner cell make up the map,
        // which has to be written before the field is built from it.
        rig.WriteFilled(1, [.. cells, (4, 3, 0)]);
        CubesManager field = rig.Field(1, nearDelay: nearDelay);
        // The shots pass all three layers. A shot that stopped on a cube's side would never be
        // left out, and the tests above would have nothing to compare.
        LayerMask passes = LayerMask.GetMask(rig.Engine.Physics.Layers, "0", "Blue", "Red");
        var shots = new List<SphereTrigger>();
        foreach ((string layer, Color color) in new[] { ("Blue", Blue), ("Red", Red), ("Blue", Blue) })
        {
            ProjectileController shot = Paint<ProjectileController>(out SphereTrigger volume);
            shot.Configure(passes, LayerMask.Nothing, null, null);
            shot.Layer = layer;
            shot.Color = color;
            rig.Engine.MainScene.AddRoot(shot.SceneObject);
            shots.Add(volume);
        }

        return new Side(field, shots);
    }

    /// <summary>
    /// Puts the trigger volume and the paint component on one new object, which is how a cube gets
    /// from the volume it is handed to the paint. The object joins no scene here; callers that need
    /// it in one add it with AddRoot.
    /// </summary>
    private static T Paint<T>(out SphereTrigger volume) where T : Component, new()
    {
        var obj = new SceneObject("Paint");
        volume = obj.AddComponent<SphereTrigger>();
        return obj.AddComponent<T>();
    }
}
