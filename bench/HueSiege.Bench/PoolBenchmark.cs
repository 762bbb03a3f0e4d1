using HueSiege.Core;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>
/// 5,000 live projectiles (plus towers and zones) in the pool, and a heavy frame's worth of
/// returns and hand-outs: 500 despawns of random live projectiles and 500 spawns, interleaved
/// in a random order from a fixed seed. The indexed pool against the same pool walking its
/// queues, frame by frame on the same plans, with the hand-outs compared as they go.
/// </summary>
public sealed class PoolBenchmark : IBenchmark
{
    private const int PROJECTILES = 5000;
    private const int TOWERS = 20;
    private const int ZONES = 200;
    private const int CHURN = 500;
    private const int PLANS = 32;
    private const double WARM_SECONDS = 1.0;
    private const int COMPARED_FRAMES = 40;
    private const int ALLOCATION_FRAMES = 200;

    public string Name => "pool";

    public void Run(BenchResult result)
    {
        using var engine = new Engine(new ManualTimeSource());
        Plan[] plans = Plan.Make(PLANS, seed: 1234);
        var indexed = new Side(engine.MainScene, linearScan: false);
        var linear = new Side(engine.MainScene, linearScan: true);

        // One frame starts every component, as the game's first frame would; until then each
        // enable queues its component for a start again.
        engine.RunFrame();

        // Long enough for the runtime to settle on optimized code for both sides.
        int frame = 0;
        long warm = Measure.Timestamp();
        while (Measure.SecondsSince(warm) < WARM_SECONDS)
        {
            indexed.Frame(plans[frame % PLANS]);
            linear.Frame(plans[frame % PLANS]);
            frame++;
        }

        // Medians of the same frames, taken in turn: a hiccup of the machine lands on one frame, not on the ratio.
        var indexedTimes = new double[COMPARED_FRAMES];
        var linearTimes = new double[COMPARED_FRAMES];
        int mismatch = 0;
        for (int f = 0; f < COMPARED_FRAMES; f++)
        {
            Plan plan = plans[(frame + f) % PLANS];
            long start = Measure.Timestamp();
            indexed.Frame(plan);
            indexedTimes[f] = Measure.SecondsSince(start);
            start = Measure.Timestamp();
            linear.Frame(plan);
            linearTimes[f] = Measure.SecondsSince(start);
            mismatch += indexed.HandedOut.AsSpan().SequenceEqual(linear.HandedOut) ? 0 : 1;
        }

        // What the engine's activation alone costs for the same count: the floor under the pool.
        var activationTimes = new double[COMPARED_FRAMES];
        for (int f = 0; f < COMPARED_FRAMES; f++)
        {
            long start = Measure.Timestamp();
            indexed.ToggleOnly(plans[f % PLANS]);
            activationTimes[f] = Measure.SecondsSince(start);
        }

        int allocationFrame = 0;
        AllocatedBytes allocated = Measure.AllocatedBytesPerCall(() => indexed.Frame(plans[allocationFrame++ % PLANS]), ALLOCATION_FRAMES);

        double indexedSeconds = Median(indexedTimes);
        double linearSeconds = Median(linearTimes);
        result.Set("liveProjectiles", PROJECTILES);
        result.Set("despawnsPerFrame", CHURN);
        result.Set("spawnsPerFrame", CHURN);
        result.Set("indexedMicroseconds", indexedSeconds * 1e6);
        result.Set("linearMicroseconds", linearSeconds * 1e6);
        result.Set("speedupVsLinear", linearSeconds / indexedSeconds);
        result.Set("activationOnlyMicroseconds", Median(activationTimes) * 1e6);
        result.Set("handOutMismatchFrames", mismatch);
        result.Set("allocatedBytesPerOperation", allocated.PerCall / (2.0 * CHURN));
        result.Set("allocatedBytesMaxFrame", allocated.MaxCall);

        indexed.Pool.Dispose();
        linear.Pool.Dispose();
    }

    private static double Median(double[] values)
    {
        double[] sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[sorted.Length / 2];
    }

    /// <summary>One frame: which live slots return, and the order of returns (true) and hand-outs.</summary>
    private sealed class Plan
    {
        public readonly int[] Slots = new int[CHURN];
        public readonly bool[] Returns = new bool[2 * CHURN];

        public static Plan[] Make(int count, int seed)
        {
            var random = new Random(seed);
            var all = new int[PROJECTILES];
            var plans = new Plan[count];
            for (int p = 0; p < count; p++)
            {
                var plan = plans[p] = new Plan();
                for (int i = 0; i < PROJECTILES; i++)
                {
                    all[i] = i;
                }

                for (int i = 0; i < CHURN; i++)
                {
                    int j = random.Next(i, PROJECTILES);
                    (all[i], all[j]) = (all[j], all[i]);
                    plan.Slots[i] = all[i];
                }

                // Never more hand-outs than returns so far: the pool stays at its size.
                int returns = 0;
                int spawns = 0;
                for (int i = 0; i < 2 * CHURN; i++)
                {
                    bool back = returns < CHURN && (returns == spawns || spawns == CHURN || random.Next(2) == 0);
                    plan.Returns[i] = back;
                    returns += back ? 1 : 0;
                    spawns += back ? 0 : 1;
                }
            }

            return plans;
        }
    }

    /// <summary>One pool with every projectile taken, and the slots of the live ones.</summary>
    private sealed class Side
    {
        private readonly ObjectTemplate _projectile;
        private readonly SceneObject[] _live = new SceneObject[PROJECTILES];
        private readonly int[] _vacant = new int[CHURN];
        private int _made;

        public Side(Scene scene, bool linearScan)
        {
            var tower = new ObjectTemplate("Tower", o => o.AddComponent<Shot>().Id = _made++);
            var zone = new ObjectTemplate("Zone", o => o.AddComponent<Shot>().Id = _made++);
            _projectile = new ObjectTemplate("Projectile", o => o.AddComponent<Shot>().Id = _made++);
            var settings = new SceneObject("Pool settings").AddComponent<MonoPoolContainer>();
            settings.Add(tower, TOWERS).Add(zone, ZONES).Add(_projectile, PROJECTILES);
            Pool = new MonoPool(settings, scene.CreateObject("Instances"), linearScan);

            for (int i = 0; i < TOWERS; i++)
            {
                Pool.Spawn<Shot>(tower);
            }

            for (int i = 0; i < ZONES; i++)
            {
                Pool.Spawn<Shot>(zone);
            }

            for (int i = 0; i < PROJECTILES; i++)
            {
                _live[i] = Pool.Spawn<SceneObject>(_projectile);
            }
        }

        public MonoPool Pool { get; }

        public int[] HandedOut { get; } = new int[CHURN];

        /// <summary>The frame's deactivations and activations without the pool.</summary>
        public void ToggleOnly(Plan plan)
        {
            for (int i = 0; i < CHURN; i++)
            {
                SceneObject obj = _live[plan.Slots[i]];
                obj.SetActive(false);
                obj.SetActive(true);
            }
        }

        public void Frame(Plan plan)
        {
            int returned = 0;
            int vacant = 0;
            int spawned = 0;
            bool[] order = plan.Returns;
            for (int i = 0; i < order.Length; i++)
            {
                if (order[i])
                {
                    int slot = plan.Slots[returned++];
                    Pool.Despawn(_live[slot]);
                    _vacant[vacant++] = slot;
                }
                else
                {
                    Shot shot = Pool.Spawn<Shot>(_projectile);
                    _live[_vacant[--vacant]] = shot.SceneObject;
                    HandedOut[spawned++] = shot.Id;
                }
            }
        }
    }

    private sealed class Shot : Component, IPoolable
    {
        public int Id;
    }
}
