using System.Numerics;
using HueSiege.Platform.Services;

namespace HueSiege.Bench;

/// <summary>
/// Moves 10,000 points one step in parallel, through the job scheduler and through Parallel.For,
/// and counts the bytes every thread allocates per call once warm.
/// </summary>
public sealed class JobSchedulerBench : IBenchmark
{
    private const int COUNT = 10_000;
    private const int BATCH = 256;
    private const int CALLS = 2_000;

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
        result.Set("scheduledBytesPerCall", AllBytesPerCall(Scheduled));
        result.Set("parallelForBytesPerCall", AllBytesPerCall(ParallelFor));
    }

    // Every thread's allocations count: the workers must not allocate either.
    private static double AllBytesPerCall(Action work)
    {
        long before = GC.GetTotalAllocatedBytes(precise: true);
        for (int i = 0; i < CALLS; i++)
        {
            work();
        }

        return (GC.GetTotalAllocatedBytes(precise: true) - before) / (double)CALLS;
    }

    private struct MoveJob : IParallelJob
    {
        public Vector3[] Positions;
        public Vector3[] Velocities;
        public float Dt;

        public readonly void Execute(int index) => Positions[index] += Velocities[index] * Dt;
    }
}
