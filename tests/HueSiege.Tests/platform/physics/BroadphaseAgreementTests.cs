using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Physics;

public class BroadphaseAgreementTests
{
    // A busy, seeded world: every shape, fast and huge movers, groups, a partial matrix, volumes
    // coming and going, still ones moving and turning moving. The grids must report exactly the
    // enters that testing every pair reports, in a world a few cells tall (laid out in tall cells)
    // as in one many cells tall. In a lull, group 2 ignores itself too and group 0 ignores every
    // group for a spell: no two movers can meet, and when group 0 meets again the movers must be
    // found where they went meanwhile.
    [Theory]
    [InlineData(1, 1f, 1f, false)]
    [InlineData(2, 2f, 1f, false)]
    [InlineData(3, 5f, 2f, false)]
    [InlineData(4, 1f, 12f, false)]
    [InlineData(5, 1f, 1f, true)]
    [InlineData(6, 2f, 12f, true)]
    public void GridsReportTheSameEntersAsTestingEveryPair(int seed, float cellSize, float height, bool lull)
    {
        List<string> grid = Run(seed, cellSize, height, lull, bruteForce: false);
        List<string> reference = Run(seed, cellSize, height, lull, bruteForce: true);
        Assert.True(reference.Count > 200, $"only {reference.Count} enters");
        Assert.Equal(reference, grid);
    }

    // A laid-out field: unit boxes on whole coordinates, whose faces lie on the cell lines, over a
    // floor, and movers stepping by quarters so that they touch those faces exactly, from either side.
    // With slabs, six more volumes too big to file cell by cell cross the movers' way, one of them
    // moving and one going from still to moving and back.
    [Theory]
    [InlineData(1f, false)]
    [InlineData(2f, false)]
    [InlineData(1f, true)]
    public void AFieldOnCellLinesReportsTouchingPairsLikeTestingEveryPair(float cellSize, bool slabs)
    {
        List<string> grid = RunField(cellSize, slabs, bruteForce: false);
        List<string> reference = RunField(cellSize, slabs, bruteForce: true);
        Assert.True(reference.Count > 200, $"only {reference.Count} enters");
        Assert.Equal(reference, grid);
    }

    // Laid out first over two boxes off the whole numbers, the grid lays itself out again for the
    // field that arrives after them: a small sphere in the middle of a cube then meets one node.
    [Fact]
    public void TheGridFollowsAFieldThatArrivesAfterItWasLaidOut()
    {
        using var f = new PhysicsFixture();
        f.Physics.CellSize = 1f;
        f.Box("early a", new Vector3(0.3f, 0f, 0.3f), Vector3.One, still: true);
        f.Box("early b", new Vector3(9.3f, 0f, 9.3f), Vector3.One, still: true);
        f.Engine.RunFrame();
        for (int x = 0; x < 10; x++)
        {
            for (int z = 0; z < 10; z++)
            {
                f.Box($"c{x},{z}", new Vector3(x, 0f, z), Vector3.One, still: true);
            }
        }

        f.Engine.RunFrame();

        // In a group of its own that ignores itself, so only the still grid is walked.
        f.Physics.CountWork = true;
        f.Physics.IgnoreGroups(1, 1);
        f.Sphere("probe", new Vector3(5f, 0f, 5f), radius: 0.1f, group: 1);
        f.Engine.RunFrame();
        Assert.Equal(1, f.Physics.CandidatesVisited);
    }

    private static List<string> RunField(float cellSize, bool slabs, bool bruteForce)
    {
        var events = new List<string>();
        using var engine = new Engine(new ManualTimeSource());
        engine.Physics.BruteForce = bruteForce;
        engine.Physics.CellSize = cellSize;
        for (int x = 0; x < 8; x++)
        {
            for (int z = 0; z < 6; z++)
            {
                if ((x + 2 * z) % 5 == 0)
                {
                    continue;
                }

                var cube = new SceneObject($"c{x},{z}") { LocalPosition = new Vector3(x, -0.5f, z) };
                BoxTrigger box = cube.AddComponent<BoxTrigger>();
                box.IsStill = true;
                box.Size = Vector3.One;
                cube.AddComponent<EnterLog>().Sink = events;
                engine.MainScene.AddRoot(cube);
            }
        }

        // A floor under the whole field, too big to file cell by cell.
        var floor = new SceneObject("floor") { LocalPosition = new Vector3(3.5f, -1.5f, 2.5f) };
        BoxTrigger floorBox = floor.AddComponent<BoxTrigger>();
        floorBox.IsStill = true;
        floorBox.Size = new Vector3(12f, 1f, 10f);
        floor.AddComponent<EnterLog>().Sink = events;
        engine.MainScene.AddRoot(floor);

        var slabBoxes = new List<BoxTrigger>();
        for (int i = 0; slabs && i < 6; i++)
        {
            var slab = new SceneObject($"slab{i}") { LocalPosition = new Vector3(i % 3 * 1.5f, -1f + i * 0.4f, i % 2 * 1.25f) };
            BoxTrigger slabBox = slab.AddComponent<BoxTrigger>();
            slabBox.IsStill = true;
            slabBox.Size = new Vector3(9f, 0.3f, 8f);
            slab.AddComponent<EnterLog>().Sink = events;
            engine.MainScene.AddRoot(slab);
            slabBoxes.Add(slabBox);
        }

        var movers = new List<(SceneObject Obj, Vector3 Step)>();
        for (int i = 0; i < 12; i++)
        {
            var obj = new SceneObject($"m{i}") { LocalPosition = new Vector3(i % 4 - 1.5f, i % 3 == 0 ? 0.5f : 0.25f, i / 4 * 2f) };
            if (i % 2 == 0)
            {
                obj.AddComponent<BoxTrigger>().Size = i % 4 == 0 ? Vector3.One : new Vector3(0.5f);
            }
            else
            {
                obj.AddComponent<SphereTrigger>().Radius = i % 3 == 0 ? 0.5f : 0.25f;
            }

            obj.AddComponent<EnterLog>().Sink = events;
            engine.MainScene.AddRoot(obj);
            movers.Add((obj, new Vector3(0.25f * (1 + i % 3), i % 5 == 0 ? -0.25f : 0f, i % 2 == 0 ? 0.25f : -0.25f)));
        }

        for (int frame = 0; frame < 60; frame++)
        {
            foreach ((SceneObject obj, Vector3 step) in movers)
            {
                Vector3 p = obj.Position + step;
                obj.Position = new Vector3(Wrap(p.X, -2f, 9f), Wrap(p.Y, -1.5f, 1f), Wrap(p.Z, -2f, 7f));
            }

            // On frames of their own, so that each change alone must reach the walk.
            if (slabBoxes.Count > 0 && frame % 4 == 0)
            {
                SceneObject moved = slabBoxes[1].SceneObject;
                moved.Position = new Vector3(Wrap(moved.Position.X + 0.5f, -1f, 5f), moved.Position.Y, moved.Position.Z);
            }
            else if (slabBoxes.Count > 0 && frame % 4 == 2)
            {
                slabBoxes[4].IsStill = !slabBoxes[4].IsStill;
            }

            engine.RunFrame();
        }

        events.Sort(StringComparer.Ordinal);
        return events;
    }

    private static float Wrap(float v, float lo, float hi) => v > hi ? lo : v < lo ? hi : v;

    private static List<string> Run(int seed, float cellSize, float height, bool lull, bool bruteForce)
    {
        var events = new List<string>();
        using var engine = new Engine(new ManualTimeSource());
        PhysicsWorld physics = engine.Physics;
        physics.BruteForce = bruteForce;
        physics.CellSize = cellSize;
        var layers = new PhysicsLayers(new[] { "Default", "Blue", "Red", "Wall" });
        for (int a = 0; a < 4; a++)
        {
            for (int b = a; b < 4; b++)
            {
                layers.SetMeet(a, b, !(a == 3 && b == 3) && !(a == 0 && b == 2));
            }
        }

        physics.Layers = layers;
        physics.IgnoreGroups(1, 1);
        physics.IgnoreGroups(1, 2);
        physics.IgnoreGroups(2, 2, lull);

        var rng = new Random(seed);
        var rays = new Random(seed + 1000);
        var still = new List<SceneObject>();
        for (int i = 0; i < 300; i++)
        {
            still.Add(Make(engine, rng, $"s{i}", still: true, events, height));
        }

        var movers = new List<(SceneObject Obj, Vector3 Velocity)>();
        for (int i = 0; i < 120; i++)
        {
            var velocity = new Vector3(Range(rng, 3f), Range(rng, 0.5f), Range(rng, 3f));
            movers.Add((Make(engine, rng, $"m{i}", still: false, events, height), velocity));
        }

        for (int i = 0; i < 3; i++)
        {
            SceneObject idle = Make(engine, rng, $"idle{i}", still: false, events, height);
            idle.GetComponent<TriggerVolume>()!.Group = 2;
            var sphere = new SceneObject($"zone{i}") { LocalPosition = Point(rng, height) };
            sphere.AddComponent<SphereTrigger>().Radius = 9f;
            sphere.AddComponent<EnterLog>().Sink = events;
            engine.MainScene.AddRoot(sphere);
            movers.Add((sphere, new Vector3(Range(rng, 0.3f), 0, Range(rng, 0.3f))));
        }

        for (int frame = 0; frame < 40; frame++)
        {
            foreach ((SceneObject obj, Vector3 velocity) in movers)
            {
                Vector3 p = obj.Position + velocity;
                obj.Position = MathF.Abs(p.X) > 16 || MathF.Abs(p.Z) > 16 ? Point(rng, height) : p;
                if (rng.NextDouble() < 0.03)
                {
                    obj.SetActive(!obj.ActiveSelf);
                }
            }

            for (int i = 0; i < 6; i++)
            {
                SceneObject s = still[rng.Next(still.Count)];
                if (rng.NextDouble() < 0.5)
                {
                    s.Position += new Vector3(Range(rng, 1f), 0, Range(rng, 1f));
                }
                else
                {
                    TriggerVolume v = s.GetComponent<TriggerVolume>()!;
                    v.IsStill = !v.IsStill;
                }
            }

            if (lull && (frame == 10 || frame == 20))
            {
                for (int g = 0; g < 3; g++)
                {
                    physics.IgnoreGroups(0, g, frame == 10);
                }
            }

            engine.RunFrame();
            if (!bruteForce)
            {
                CheckRays(engine, rays, height);
            }
        }

        events.Sort(StringComparer.Ordinal);
        return events;
    }

    // The grid walk of a ray must find what trying every volume finds.
    private static void CheckRays(Engine engine, Random rng, float height)
    {
        var volumes = new List<TriggerVolume>();
        engine.Scenes.FindComponents(volumes);
        for (int i = 0; i < 10; i++)
        {
            var ray = new Ray(Point(rng, height) * 1.5f, Vector3.Normalize(new Vector3(Range(rng, 1f), Range(rng, 0.2f), Range(rng, 1f))));
            var mask = new LayerMask(rng.Next(1, 16));
            TriggerVolume? nearest = null;
            float best = 40f;
            foreach (TriggerVolume v in volumes)
            {
                if (v.IsActiveAndEnabled && mask.Contains(v.SceneObject.Layer) && v.Raycast(ray, best, out RaycastHit h) && h.Distance < best)
                {
                    best = h.Distance;
                    nearest = v;
                }
            }

            bool hit = engine.Physics.Raycast(ray, 40f, mask, out RaycastHit found);
            Assert.Equal(nearest?.SceneObject.Name, hit ? found.SceneObject.Name : null);
        }
    }

    private static SceneObject Make(Engine engine, Random rng, string name, bool still, List<string> events, float height)
    {
        var obj = new SceneObject(name)
        {
            Layer = rng.Next(4),
            LocalPosition = Point(rng, height),
            LocalRotation = Quaternion.CreateFromYawPitchRoll(Range(rng, 3f), Range(rng, 3f), Range(rng, 3f)),
            LocalScale = new Vector3(0.5f + (float)rng.NextDouble()),
        };
        TriggerVolume volume;
        switch (rng.Next(3))
        {
            case 0:
                volume = obj.AddComponent<SphereTrigger>();
                ((SphereTrigger)volume).Radius = 0.2f + (float)rng.NextDouble();
                break;
            case 1:
                var capsule = obj.AddComponent<CapsuleTrigger>();
                capsule.Radius = 0.1f + 0.5f * (float)rng.NextDouble();
                capsule.Height = 3f * (float)rng.NextDouble();
                capsule.Direction = (CapsuleAxis)rng.Next(3);
                volume = capsule;
                break;
            default:
                var box = obj.AddComponent<BoxTrigger>();
                box.Size = new Vector3(0.1f + 2f * (float)rng.NextDouble(), 0.1f + (float)rng.NextDouble(), 0.1f + 2f * (float)rng.NextDouble());
                volume = box;
                break;
        }

        volume.IsStill = still;
        volume.Group = still ? 0 : rng.Next(3);
        obj.AddComponent<EnterLog>().Sink = events;
        engine.MainScene.AddRoot(obj);
        return obj;
    }

    private static Vector3 Point(Random rng, float height) => new(Range(rng, 15f), Range(rng, height), Range(rng, 15f));

    private static float Range(Random rng, float half) => ((float)rng.NextDouble() * 2f - 1f) * half;
}
