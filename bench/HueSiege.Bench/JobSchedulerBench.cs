using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Units;

namespace HueSiege.Bench;

/// <summary>
/// Moves 10,000 points one step in parallel, through the job scheduler and through the runtime's
/// Parallel.For (a yardstick of time only: the game never calls it, and it allocates by design),
/// and counts the bytes every thread allocates per call once warm. Then the shots' own two steps
/// (bounce off the walls' boxes, move) over growing numbers of shots, on the job threads and on
/// the calling thread alone: where the threads start to pay.
/// </summary>
public sealed class JobSchedulerBench : IBenchmark
{
    private const int COUNT = 10_000;
    private const int BATCH = 256;
    private const int CALLS = 2_000;
    private const int SHOT_CALLS = 400;
    private const int PROJECTILE_BATCH = 64;
    private static readonly int[] ShotCounts = { 256, 1024, 4096, 16384, 32768 };

    private MoveJob _job;

    public string Name => "jobs";

    public void Run(BenchResult result)
    {
        using var scheduler = new JobScheduler();
        _job = new MoveJob { Positions = new Vector3[COUNT], Velocities = new Vector3[COUNT], Dt = 1f / 60f };
        for (int i = 0; i < COUNT; i++)
        {
            _job.Velocities[i] = new Vector3(i % 7, 1, i % 3);
        }

        void Scheduled() => scheduler.Run(ref _job, COUNT, BATCH);
        void ParallelFor() => Parallel.For(0, COUNT, i => _job.Execute(i));
        void Serial()
        {
            for (int i = 0; i < COUNT; i++)
            {
                _job.Execute(i);
            }
        }

        Scheduled();
        ParallelFor();
        double scheduled = Measure.SecondsPerCall(Scheduled, CALLS);
        double parallelFor = Measure.SecondsPerCall(ParallelFor, CALLS);
        double serial = Measure.SecondsPerCall(Serial, CALLS);

        result.Set("workers", scheduler.WorkerCount);
        result.Set("scheduledMicroseconds", scheduled * 1e6);
        result.Set("parallelForMicroseconds", parallelFor * 1e6);
        result.Set("serialMicroseconds", serial * 1e6);
        result.Set("parallelForOverScheduled", parallelFor / scheduled);
        AllocatedBytes scheduledBytes = Measure.AllThreadsBytesPerCall(Scheduled, CALLS);
        result.Set("scheduledBytesPerCall", scheduledBytes.PerCall);
        result.Set("scheduledBytesMaxCall", scheduledBytes.MaxCall);
        result.Set("runtimeParallelForBytesPerCall", Measure.AllThreadsBytesPerCall(ParallelFor, CALLS).PerCall);
        ShotSteps(result, scheduler);
    }

    // The two steps the batched projectile system runs each frame, over shots spread on a field
    // with a wall box at each side, as on the corridor level.
    private static void ShotSteps(BenchResult result, JobScheduler scheduler)
    {
        int crossover = 0;
        foreach (int count in ShotCounts)
        {
            using var engine = new Engine();
            var nodes = new SceneObject[count];
            var access = new bool[count];
            var speeds = new float[count];
            for (int i = 0; i < count; i++)
            {
                nodes[i] = engine.MainScene.CreateObject("Shot");
                nodes[i].Position = new Vector3(i % 40, 0.5f, i / 40 % 60);
                nodes[i].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
                access[i] = true;
                speeds[i] = 12f;
            }

            var bounds = new[] { new Bounds(new Vector3(-2f, 0f, 30f), new Vector3(2f, 4f, 80f)), new Bounds(new Vector3(42f, 0f, 30f), new Vector3(2f, 4f, 80f)) };
            var collision = new CollisionJob { Bounds = bounds, Nodes = nodes };
            var movement = new MovementJob { MovementAccess = access, Speeds = speeds, DeltaTime = 1f / 600f, Nodes = nodes };
            void Threads()
            {
                scheduler.Run(ref collision, count, PROJECTILE_BATCH);
                scheduler.Run(ref movement, count, PROJECTILE_BATCH);
            }

            void Inline()
            {
                for (int i = 0; i < count; i++)
                {
                    collision.Execute(i);
                }

                for (int i = 0; i < count; i++)
                {
                    movement.Execute(i);
                }
            }

            Threads();
            Inline();
            double threads = Measure.SecondsPerCall(Threads, SHOT_CALLS) * 1e6;
            double inline = Measure.SecondsPerCall(Inline, SHOT_CALLS) * 1e6;
            result.Set($"shots{count}ThreadsMicroseconds", threads);
            result.Set($"shots{count}InlineMicroseconds", inline);
            if (crossover == 0 && threads < inline)
            {
                crossover = count;
            }
        }

        // The fewest shots measured at which the threads beat the calling thread alone (0: none).
        result.Set("shotsThreadsPayFrom", crossover);
    }

    private struct MoveJob : IParallelJob
    {
        public Vector3[] Positions;
        public Vector3[] Velocities;
        public float Dt;

        public readonly void Execute(int index) => Positions[index] += Velocities[index] * Dt;
    }
}
