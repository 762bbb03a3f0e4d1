/*
 * Checks that the physics world takes in changes made to a moving volume or its object between two
 * steps. The first test flies a shot past a still box, makes one change before the seventh frame
 * and counts the enters in an EnterLog, so a missed change shows as a wrong count. The second lets
 * 24 movers drift for 200 steps under random changes from Change, and after each step compares
 * MovingStateOf with the volume's own bounds, layer and group. Each case builds its own
 * PhysicsFixture.
 */
using System.Numerics;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using static HueSiege.Tests.Platform.Physics.PhysicsFixture;

namespace HueSiege.Tests.Platform.Physics;

/// <summary>
/// A moving volume's object tells the world when it changes, and a sphere that only moved is placed
/// from what the world kept of it: every other change must still reach the next step.
/// </summary>
public class MovingVolumeTests
{
    // A shot flies along x past a still box at x = 10 (z from -0.5 to 0.5), moved each frame as a
    // shot moves. Its sphere, 0.4 across and 1 unit ahead of its object's center, passes at z 0.8 to
    // 1.6; on the box's line, where the layer cases start, at z 0. The change comes mid-flight, well
    // before the box, and alone decides whether the shot touches it.
    [Theory]
    [InlineData("nothing", 0)]
    [InlineData("parent moves", 1)]
    [InlineData("parent shrinks", 1)]
    [InlineData("shrinks", 1)]
    [InlineData("turns", 1)]
    [InlineData("center shifts", 1)]
    [InlineData("radius grows", 1)]
    [InlineData("layer meets the box's", 1)]
    [InlineData("layer stops meeting the box's", 0)]
    [InlineData("goes back to the pool and comes out on the box's line", 1)]
    [InlineData("an earlier mover leaves, then it moves onto the box's line", 1)]
    [InlineData("a second volume joins and leaves, then it moves onto the box's line", 1)]
    [InlineData("its object, with the volume on a child, moves", 1)]
    [InlineData("made still, then carried onto the box's line by its parent", 0)]
    public void AChangeMidFlightReachesTheNextStep(string change, int enters)
    {
        using var f = new PhysicsFixture();
        // Only layers 0 and 3 are told to meet the box's layer 2. The layer cases rest on layer 1
        // not meeting it: one shot goes from 1 to 3 and must touch, the other from 3 to 1 and must
        // not.
        var layers = new PhysicsLayers(new[] { "Default", "Quiet", "Box", "Loud" });
        layers.SetMeet(0, 2, true);
        layers.SetMeet(3, 2, true);
        f.Physics.Layers = layers;
        f.Box("box", new Vector3(10, 0, 0), Vector3.One, still: true, layer: 2);
        // Joins the world before the shot, so that one case can take away a mover that came first.
        // At z -30 it is too far off to touch the shot or the box.
        SceneObject earlier = f.Sphere("earlier", new Vector3(0, 0, -30));

        bool layerCase = change.StartsWith("layer", StringComparison.Ordinal);
        var container = new SceneObject("container");
        f.Engine.MainScene.AddRoot(container);
        var shot = new SceneObject("shot")
        {
            LocalPosition = new Vector3(0, 0, layerCase ? -1f : 0.2f),
            Layer = change == "layer meets the box's" ? 1 : 3,
        };
        var sphere = shot.AddComponent<SphereTrigger>();
        sphere.Radius = 0.4f;
        // Because the center lies off the object's own, turning or shrinking the shot also shifts
        // the sphere sideways, which the "turns" case needs.
        sphere.Center = new Vector3(0, 0, 1);
        shot.AddComponent<EnterLog>();
        container.AddChild(shot);

        // The volume on a child 2 units behind the shot's center: at z -1.8 until the shot moves.
        var rider = new SceneObject("rider") { LocalPosition = new Vector3(0, 0, -2) };
        // Only this case attaches the rider. Elsewhere its Parent stays null, and the last assert
        // uses that to choose whose log to read.
        if (change == "its object, with the volume on a child, moves")
        {
            rider.AddComponent<SphereTrigger>().Radius = 0.4f;
            rider.AddComponent<EnterLog>();
            shot.AddChild(rider);
        }

        SphereTrigger? second = null;
        for (int frame = 0; frame < 40; frame++)
        {
            // Read before the change, so that cases which set a whole new position keep the x
            // flown so far: 6 steps of 0.5 make 3 at frame 6.
            Vector3 p = shot.LocalPosition;
            if (frame == 6)
            {
                switch (change)
                {
                    case "parent moves":
                        // Carries the sphere's center from z 1.2 to 0.2 without a setter of the
                        // shot itself being called.
                        container.Position = new Vector3(0, 0, -1);
                        break;
                    case "parent shrinks":
                        // The center at z 0.36, the sphere 0.12 across.
                        container.LocalScale = new Vector3(0.3f);
                        break;
                    case "shrinks":
                        // The center at z 0.5, the sphere 0.12 across.
                        shot.LocalScale = new Vector3(0.3f);
                        break;
                    case "turns":
                        // Half a turn swings the center from 1 ahead to 1 behind: z 0.2 - 1 =
                        // -0.8. The sphere then reaches to -0.4, just past the box's edge at -0.5.
                        shot.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                        break;
                    case "center shifts":
                        sphere.Center = new Vector3(0, 0, -0.2f);
                        break;
                    case "radius grows":
                        sphere.Radius = 0.9f;
                        break;
                    case "layer meets the box's":
                        shot.Layer = 3;
                        break;
                    case "layer stops meeting the box's":
                        shot.Layer = 1;
                        break;
                    case "goes back to the pool and comes out on the box's line":
                        shot.SetActive(false);
                        // A frame runs while the shot is inactive, so the world steps once without
                        // it. Its new place is set after it is active again, so that move must
                        // reach the next step too.
                        f.Engine.RunFrame();
                        shot.SetActive(true);
                        shot.SetPositionAndRotation(new Vector3(p.X, 0, -1), Quaternion.Identity);
                        break;
                    case "an earlier mover leaves, then it moves onto the box's line":
                        earlier.SetActive(false);
                        shot.LocalPosition = new Vector3(p.X, 0, -1);
                        break;
                    case "a second volume joins and leaves, then it moves onto the box's line":
                        // With its center 40 ahead it stays clear of the box and adds no enter of
                        // its own. It takes part in frames 6 to 8.
                        second = shot.AddComponent<SphereTrigger>();
                        second.Center = new Vector3(0, 0, 40);
                        break;
                    case "made still, then carried onto the box's line by its parent":
                        // Still volumes never meet each other.
                        sphere.IsStill = true;
                        container.Position = new Vector3(0, 0, -1);
                        break;
                    case "its object, with the volume on a child, moves":
                        shot.Position = new Vector3(p.X, 0, 2);
                        break;
                }
            }

            // The second volume leaves and the shot moves before the same step, which must still
            // place the remaining sphere correctly.
            if (frame == 9 && second != null)
            {
                second.Enabled = false;
                shot.LocalPosition = new Vector3(p.X, 0, -1);
            }

            // A shot's own step: its world position plus its way this frame.
            shot.Position += new Vector3(0.5f, 0, 0);
            f.Engine.RunFrame();
        }

        // Shows that the shot got past the box, so 0 enters cannot come from a flight cut short.
        // When the parent shrinks, x drops from 3 to 0.9, yet the 34 world steps of 0.5 still to
        // come bring it to 17.9.
        Assert.True(shot.Position.X > 12f);
        // On the box's line the sphere overlaps at x 9.5, 10 and 10.5, but a contact that lasts is
        // still one enter.
        Assert.Equal(enters, Log(rider.Parent == null ? shot : rider).Count);
    }

    // Seeded runs of every kind of change, many of them at once: after each step, what the world
    // took of every moving volume is what the volume and its object say, to the bit.
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void WhatAStepTakesOfEveryMovingVolumeIsWhatItsObjectSays(int seed)
    {
        using var f = new PhysicsFixture();
        var rng = new Random(seed);
        var container = new SceneObject("container");
        f.Engine.MainScene.AddRoot(container);
        // Turned and scaled unevenly, so that its children's world shapes differ from their local
        // ones in more than place.
        var turned = new SceneObject("turned")
        {
            LocalPosition = new Vector3(3, 1, -2),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(0.4f, 0.1f, -0.3f),
            LocalScale = new Vector3(1.5f, 0.5f, 2f),
        };
        f.Engine.MainScene.AddRoot(turned);
        var parents = new List<SceneObject> { container, turned };
        var movers = new List<SceneObject>();
        for (int i = 0; i < 24; i++)
        {
            var obj = new SceneObject($"m{i}")
            {
                LocalPosition = Point(rng),
                LocalScale = new Vector3(0.34f, 0.34f, 0.5f),
                LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6f),
            };
            TriggerVolume volume = (i % 8) switch
            {
                6 => obj.AddComponent<CapsuleTrigger>(),
                7 => obj.AddComponent<BoxTrigger>(),
                _ => obj.AddComponent<SphereTrigger>(),
            };
            if (volume is SphereTrigger s)
            {
                s.Radius = 0.8f;
                s.Center = i % 3 == 0 ? new Vector3(0.2f, -0.1f, 0.7f) : Vector3.Zero;
            }

            if (i % 4 == 0)
            {
                f.Engine.MainScene.AddRoot(obj);
            }
            else
            {
                parents[i % 2].AddChild(obj);
            }

            movers.Add(obj);
        }

        // One mover rides on another.
        movers[5].SetParent(movers[4]);

        for (int step = 0; step < 200; step++)
        {
            foreach (SceneObject obj in movers)
            {
                // An inactive mover stays put until Change activates it again.
                if (obj.ActiveSelf)
                {
                    obj.Position += new Vector3(0.3f, 0, (float)rng.NextDouble() - 0.5f);
                }
            }

            for (int k = 0; k < 3; k++)
            {
                Change(rng, movers, parents);
            }

            // Steps the world directly, without an engine frame, so the comparison below sees what
            // this step took.
            f.Physics.Step();
            foreach (SceneObject obj in movers)
            {
                // Change may have given a mover more spheres, so its volumes are checked one by
                // one, not the first alone.
                foreach (Component c in obj.Components)
                {
                    if (c is TriggerVolume { Live: true, IsStill: false } v)
                    {
                        (WorldShape shape, int layer, int group) = f.Physics.MovingStateOf(v);
                        Assert.Equal(v.Bounds, shape.Bounds);
                        Assert.Equal(obj.Layer, layer);
                        Assert.Equal(v.Group, group);
                    }
                }
            }
        }
    }

    private static void Change(Random rng, List<SceneObject> movers, List<SceneObject> parents)
    {
        SceneObject obj = movers[rng.Next(movers.Count)];
        TriggerVolume volume = obj.GetComponent<TriggerVolume>()!;
        switch (rng.Next(12))
        {
            case 0:
                // Only the parent is set here; its children's new places have to reach the world
                // through it.
                parents[rng.Next(parents.Count)].Position += new Vector3(0.1f, 0.05f, -0.2f);
                break;
            case 1:
                // The two factors undo each other (1.25 x 0.8 = 1), so sizes wander instead of
                // steadily growing or shrinking.
                parents[rng.Next(parents.Count)].LocalScale *= rng.NextDouble() < 0.5 ? 1.25f : 0.8f;
                break;
            case 2:
                obj.LocalScale *= rng.NextDouble() < 0.5 ? 1.25f : 0.8f;
                break;
            case 3:
                obj.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)rng.NextDouble() * 6f);
                break;
            case 4:
                obj.Layer = rng.Next(4);
                break;
            case 5:
                volume.Group = rng.Next(3);
                break;
            case 6:
                if (volume is SphereTrigger sphere)
                {
                    sphere.Center += new Vector3(0, 0, 0.25f);
                    sphere.Radius *= 1.1f;
                }

                break;
            case 7:
                // Back to the pool and out again somewhere else, as a shot is reused.
                obj.SetActive(false);
                // No step runs between leaving and coming back, unlike in the pool case of the
                // flight test.
                obj.SetActive(true);
                obj.SetPositionAndRotation(Point(rng), Quaternion.Identity);
                break;
            case 8:
                obj.SetActive(!obj.ActiveSelf);
                break;
            case 9:
                // Mover 4 carries mover 5, so it is left where it is until mover 5 has gone to one
                // of the two parents.
                if (obj.Children.Count == 0 && obj.Parent?.Parent == null)
                {
                    obj.SetParent(parents[rng.Next(parents.Count)], worldPositionStays: rng.NextDouble() < 0.5);
                }

                break;
            case 10:
                // A sphere mover gains one extra sphere, a capsule or box mover two. From then on
                // the last sphere is switched on and off, while the mover's first volume stays
                // enabled.
                if (obj.Components.Count(c => c is SphereTrigger) < 2)
                {
                    obj.AddComponent<SphereTrigger>().Center = new Vector3(0, 1, 0);
                }
                else
                {
                    SphereTrigger extra = obj.Components.OfType<SphereTrigger>().Last();
                    extra.Enabled = !extra.Enabled;
                }

                break;
            default:
                volume.ResetMotion();
                obj.LocalPosition = Point(rng);
                break;
        }
    }

    private static Vector3 Point(Random rng) =>
        new((float)rng.NextDouble() * 20f - 10f, (float)rng.NextDouble() * 2f, (float)rng.NextDouble() * 20f - 10f);
}
