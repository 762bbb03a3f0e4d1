using System.Diagnostics;

namespace HueSiege.Bench;

/// <summary>Timing and allocation helpers for benchmarks (the only place the wall clock is read outside the engine clock).</summary>
public static class Measure
{
    /// <summary>Seconds per call of <paramref name="work"/>, best of <paramref name="rounds"/> rounds of <paramref name="iterations"/>.</summary>
    public static double SecondsPerCall(Action work, int iterations, int rounds = 5)
    {
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            long start = Stopwatch.GetTimestamp();
            for (int i = 0; i < iterations; i++)
            {
                work();
            }

            double s = (Stopwatch.GetTimestamp() - start) / (double)Stopwatch.Frequency / iterations;
            best = Math.Min(best, s);
        }

        return best;
    }

    /// <summary>Bytes allocated on this thread per call of <paramref name="work"/>, averaged over <paramref name="iterations"/>.</summary>
    public static double AllocatedBytesPerCall(Action work, int iterations)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++)
        {
            work();
        }

        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }

    public static long Timestamp() => Stopwatch.GetTimestamp();

    public static double SecondsSince(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) / (double)Stopwatch.Frequency;
}
