/*
 * Drives two copies of one scene, a grid world and a brute-force world, along the same projectile
 * flight and compares their times and the contacts they report. A Flight holds the positions; each
 * Field owns an engine, copies those positions into its projectiles and steps its physics world,
 * whose enter callbacks reach the Recorder components and fill the field's Enters list.
 * Flight.Advance must run once before the steps of a frame, since both fields read its positions
 * and stamp its frame number into their keys. After the comparison the grid world runs on alone
 * for the time and allocation figures.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>
/// One physics step with 5,000 projectiles (spheres that ignore each other) flying low over a
/// 100 x 100 field of still unit cubes, against the same frames tested pair by pair.
/// </summary>
public sealed class PhysicsBenchmark : IBenchmark
{
    private const int SIDE = 100;
    private const int PROJECTILES = 5000;
    private const int PROJECTILE_GROUP = 1;
    private const float SPEED = 30f;
    private const float FRAME = 1f / 60f;
    private const int WARM_FRAMES = 30;
    private const int COMPARED_FRAMES = 12;
    private const int TIMED_FRAMES = 120;

    public string Name => "physics";

    public void Run(BenchResult result)
    {
        var flight = new Flight(PROJECTILES, seed: 1234);
        using var grid = new Field(bruteForce: false);
        using var brute = new Field(bruteForce: true);

        // Warm up the grid world; the reference joins for the last two frames, which is all it
        // takes to hold the same overlaps (the pairs met on the way from the frame before).
        for (int f = 0; f < WARM_FRAMES; f++)
        {
            flight.Advance();
            grid.Step(flight, record: false);
            if (f >= WARM_FRAMES - 2)
            {
                brute.Step(flight, record: false);
            }
        }

        // Medians of the same frames: the machine's hiccups land on one frame, not on the ratio.
        var gridTimes = new double[COMPARED_FRAMES];
        var bruteTimes = new double[COMPARED_FRAMES];
        for (int f = 0; f < COMPARED_FRAMES; f++)
        {
            // One advance serves both steps, so the two worlds see identical positions and their
            // keys carry the same frame number.
            flight.Advance();
            gridTimes[f] = grid.Step(flight, record: true);
            bruteTimes[f] = brute.Step(flight, record: true);
        }

        double gridSeconds = Median(gridTimes);
        double bruteSeconds = Median(bruteTimes);

        int mismatch = Mismatch(grid.Enters, brute.Enters);

        var times = new double[TIMED_FRAMES];
        long allocated = 0;
        long maxAllocated = 0;
        // The timed frames below run with recording off, so this is the count from the 12 compared
        // frames, which is what entersPerStep divides by.
        int enters = grid.Enters.Count;
        for (int f = 0; f < TIMED_FRAMES; f++)
        {
            flight.Advance();
            long before = GC.GetAllocatedBytesForCurrentThread();
            // The time covers the physics step alone, while the byte count around this call also
            // takes in placing the projectiles.
            times[f] = grid.Step(flight, record: false);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            allocated += bytes;
            maxAllocated = Math.Max(maxAllocated, bytes);
        }

        // The work counters cost the walk time of their own: one more step, counted, reports them.
        grid.World.CountWork = true;
        flight.Advance();
        grid.Step(flight, record: false);

        result.Set("movingVolumes", grid.World.MovingVolumeCount);
        result.Set("stillVolumes", grid.World.StillVolumeCount);
        // This median comes from the 120 grid-only frames, whereas the speedup uses the medians of
        // the 12 compared frames, so dividing bruteForceStepMs by stepMs need not give the
        // reported speedup.
        result.Set("stepMs", Median(times) * 1000.0);
        result.Set("bruteForceStepMs", bruteSeconds * 1000.0);
        result.Set("speedupVsBruteForce", bruteSeconds / gridSeconds);
        result.Set("contactsMismatch", mismatch);
        result.Set("entersPerStep", enters / (double)COMPARED_FRAMES);
        result.Set("overlapsPerStep", grid.World.OverlapCount);
        result.Set("pairsTestedPerStep", grid.World.PairsTested);
        result.Set("candidatesPerStep", grid.World.CandidatesVisited);
        result.Set("allocatedBytesPerStep", allocated / (double)TIMED_FRAMES);
        result.Set("allocatedBytesMaxStep", maxAllocated);
    }

    private static double Median(double[] values)
    {
        // Sorts the caller's array in place, so frame order is lost. With an even length the upper
        // of the two middle values is returned: index 6 of 12. An empty array would throw.
        Array.Sort(values);
        return values[values.Length / 2];
    }

    // Enters are (frame, projectile, cube) keys; the count of keys one side has and the other lacks.
    private static int Mismatch(List<long> a, List<long> b)
    {
        // Sorting both lists, in place, lets one pass walk them together. For {1, 3, 5} and {1, 4,
        // 5} the 1s pair off, 3 and 4 each count once, the 5s pair off, and the result is 2. A key
        // held twice on one side and once on the other counts once.
        a.Sort();
        b.Sort();
        int i = 0;
        int j = 0;
        int mismatch = 0;
        while (i < a.Count || j < b.Count)
        {
            // The order of the tests keeps the indexing in range: b[j] is read only when b has
            // keys left, and the next branch checks a's end before reading a[i].
            if (j == b.Count || (i < a.Count && a[i] < b[j]))
            {
                mismatch++;
                i++;
            }
            else if (i == a.Count || b[j] < a[i])
            {
                mismatch++;
                j++;
            }
            else
            {
                i++;
                j++;
            }
        }

        return mismatch;
    }

    /// <summary>Where the projectiles are: straight flights over the field that bounce off its edges.</summary>
    private sealed class Flight
    {
        public readonly Vector3[] Positions;
        private readonly Vector3[] _velocities;

        public Flight(int count, int seed)
        {
            var rng = new Random(seed);
            Positions = new Vector3[count];
            _velocities = new Vector3[count];
            for (int i = 0; i < count; i++)
            {
                // Low enough to graze the cube tops (at 0.5) with a 0.3 radius.
                Positions[i] = new Vector3((float)rng.NextDouble() * (SIDE - 1), 0.7f, (float)rng.NextDouble() * (SIDE - 1));
                // The direction is a unit vector in the ground plane, so each projectile covers 30
                // / 60 = 0.5 units a frame and stays at its starting height.
                float angle = (float)(rng.NextDouble() * Math.PI * 2);
                _velocities[i] = new Vector3(MathF.Cos(angle), 0, MathF.Sin(angle)) * SPEED;
            }
        }

        public int Frame { get; private set; }

        public void Advance()
        {
            Frame++;
            for (int i = 0; i < Positions.Length; i++)
            {
                Vector3 p = Positions[i] + _velocities[i] * FRAME;
                Vector3 v = _velocities[i];
                // A projectile at X 98.8 moving at +30 reaches 99.3, is put back on the edge at 99
                // with its velocity reversed, and is at 98.5 a frame later. X and Z are handled
                // apart, so a corner reverses both.
                if (p.X < 0 || p.X > SIDE - 1)
                {
                    v.X = -v.X;
                    p.X = Math.Clamp(p.X, 0, SIDE - 1);
                }

                if (p.Z < 0 || p.Z > SIDE - 1)
                {
                    v.Z = -v.Z;
                    p.Z = Math.Clamp(p.Z, 0, SIDE - 1);
                }

                Positions[i] = p;
                _velocities[i] = v;
            }
        }
    }

    /// <summary>An engine holding the field and the projectiles.</summary>
    private sealed class Field : IDisposable
    {
        private readonly Engine _engine;
        private readonly SceneObject[] _projectiles = new SceneObject[PROJECTILES];
        private readonly Recorder[] _recorders = new Recorder[PROJECTILES];

        public Field(bool bruteForce)
        {
            _engine = new Engine(new ManualTimeSource());
            World.BruteForce = bruteForce;
            var layers = new PhysicsLayers(new[] { "Default", "Blue", "Ground" });
            // Layers 1 and 2 are the ones given to the projectiles and the cubes below.
            layers.SetMeet(1, 2, true);
            World.Layers = layers;
            World.IgnoreGroups(PROJECTILE_GROUP, PROJECTILE_GROUP);

            for (int x = 0; x < SIDE; x++)
            {
                for (int z = 0; z < SIDE; z++)
                {
                    var cube = new SceneObject("cube") { Layer = 2, LocalPosition = new Vector3(x, 0, z) };
                    cube.AddComponent<BoxTrigger>().IsStill = true;
                    // Numbers the cubes 0 to 9999 without repeats (x 3, z 7 gives 307), which fits
                    // the 14 bits the recorder's key leaves for it.
                    cube.AddComponent<Cube>().Index = x * SIDE + z;
                    _engine.MainScene.AddRoot(cube);
                }
            }

            // Room for 480,000 keys, so up to that count recording does not make the list grow in
            // the middle of a timed step.
            Enters = new List<long>(PROJECTILES * COMPARED_FRAMES * 8);
            for (int i = 0; i < PROJECTILES; i++)
            {
                var projectile = new SceneObject("projectile") { Layer = 1 };
                var sphere = projectile.AddComponent<SphereTrigger>();
                sphere.Radius = 0.3f;
                sphere.Group = PROJECTILE_GROUP;
                _recorders[i] = projectile.AddComponent<Recorder>();
                _recorders[i].Index = i;
                _recorders[i].Field = this;
                _engine.MainScene.AddRoot(projectile);
                _projectiles[i] = projectile;
            }
        }

        public PhysicsWorld World => _engine.Physics;

        public List<long> Enters { get; }

        public bool Recording { get; private set; }

        public int Frame { get; private set; }

        public void Place(Flight flight)
        {
            for (int i = 0; i < _projectiles.Length; i++)
            {
                _projectiles[i].Position = flight.Positions[i];
            }
        }

        /// <summary>Moves the projectiles to the flight's place and runs one step; returns its seconds.</summary>
        public double Step(Flight flight, bool record)
        {
            // Placement happens before the clock starts. Frame and Recording must also be set
            // before the world steps, because the recorders read them in their callbacks.
            Place(flight);
            Frame = flight.Frame;
            Recording = record;
            long start = Measure.Timestamp();
            World.Step();
            return Measure.SecondsSince(start);
        }

        public void Dispose() => _engine.Dispose();
    }

    private sealed class Cube : Component
    {
        public int Index;
        public int Hits;

        protected internal override void OnTriggerEnter(TriggerVolume other) => Hits++;
    }

    private sealed class Recorder : Component
    {
        public int Index;
        /// <summary>
        /// Null until the Field constructor assigns it, which it does before the projectile joins
        /// the scene; the callback relies on it.
        /// </summary>
        public Field Field = null!;

        protected internal override void OnTriggerEnter(TriggerVolume other)
        {
            if (Field.Recording && other.GetComponent<Cube>() is { } cube)
            {
                // Packs the frame from bit 32 up, the projectile from bit 14 and the cube in the
                // low 14 bits. Projectile numbers below 5000 need 13 bits, so the parts cannot
                // overlap: projectile 2 and cube 307 give 2 * 16384 + 307 = 33075 below the frame.
                // Equal contacts in the two worlds therefore yield equal keys.
                Field.Enters.Add(((long)Field.Frame << 32) | ((long)Index << 14) | (uint)cube.Index);
            }
        }
    }
}
