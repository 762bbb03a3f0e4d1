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

    /// <summary>Bytes allocated on this thread by <paramref name="iterations"/> calls of <paramref name="work"/>:
    /// the mean per call and the most in one call (one frame that grows a buffer shows there, not in the mean).</summary>
    public static AllocatedBytes AllocatedBytesPerCall(Action work, int iterations)
    {
        long total = 0;
        long max = 0;
        for (int i = 0; i < iterations; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            work();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            total += bytes;
            max = Math.Max(max, bytes);
        }

        return new AllocatedBytes(total / (double)iterations, max);
    }

    /// <summary>As <see cref="AllocatedBytesPerCall"/>, counting what every thread allocates (the job threads too).</summary>
    public static AllocatedBytes AllThreadsBytesPerCall(Action work, int iterations)
    {
        long total = 0;
        long max = 0;
        for (int i = 0; i < iterations; i++)
        {
            long before = GC.GetTotalAllocatedBytes(precise: true);
            work();
            long bytes = GC.GetTotalAllocatedBytes(precise: true) - before;
            total += bytes;
            max = Math.Max(max, bytes);
        }

        return new AllocatedBytes(total / (double)iterations, max);
    }

    /// <summary>
    /// The value below which <paramref name="fraction"/> of <paramref name="values"/> lie (sorts the list).
    /// A median frame time stays put when the machine's other work lands on a few frames, which
    /// moves a mean over a second of frames by a third.
    /// </summary>
    public static double Percentile(List<double> values, double fraction)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        values.Sort();
        return values[Math.Clamp((int)(values.Count * fraction), 0, values.Count - 1)];
    }

    public static long Timestamp() => Stopwatch.GetTimestamp();

    public static double SecondsSince(long timestamp) => (Stopwatch.GetTimestamp() - timestamp) / (double)Stopwatch.Frequency;
}
