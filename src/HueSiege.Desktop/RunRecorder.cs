using HueSiege.Platform;
using HueSiege.Platform.Time;

namespace HueSiege.Desktop;

/// <summary>
/// Measures every frame of a run for the report: bytes the main thread allocated during the
/// frame, the wall time it took (in the window that includes waiting for the frame rate) and the
/// draw calls it cost. Storage grows outside the measured span.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames at the start that warm up caches and the JIT, left out of the allocation figures.</summary>
    public const int WARM_UP_FRAMES = 120;

    private readonly List<long> _allocated = new(4096);
    private readonly List<int> _drawCalls = new(4096);
    private readonly List<int> _instances = new(4096);
    private readonly List<long> _ticks = new(4096);

    public int Frames => _allocated.Count;

    /// <summary>Runs one frame of <paramref name="engine"/> and records its cost.</summary>
    public void RunFrame(Engine engine)
    {
        if (_allocated.Count == _allocated.Capacity)
        {
            _allocated.Capacity *= 2;
            _drawCalls.Capacity *= 2;
            _instances.Capacity *= 2;
            _ticks.Capacity *= 2;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = WallTimeSource.Timestamp();
        engine.RunFrame();
        long ticks = WallTimeSource.Timestamp() - start;
        long after = GC.GetAllocatedBytesForCurrentThread();
        _allocated.Add(after - before);
        _ticks.Add(ticks);
        _drawCalls.Add(engine.Renderer.Stats.DrawCalls);
        _instances.Add(engine.Renderer.Stats.Instances);
    }

    public (double Median, long Max) AllocatedAfterWarmUp()
    {
        if (_allocated.Count <= WARM_UP_FRAMES)
        {
            return (0, 0);
        }

        List<long> tail = _allocated.GetRange(WARM_UP_FRAMES, _allocated.Count - WARM_UP_FRAMES);
        return (Median(tail.ConvertAll(v => (double)v)), tail.Max());
    }

    /// <summary>
    /// Wall milliseconds of the frames after the warm-up (all of them in a shorter run): median, 95th
    /// and 99th percentile, and the frames per second those frames make.
    /// </summary>
    public (double Median, double P95, double P99, double FramesPerSecond) FrameTimes()
    {
        int skip = _ticks.Count > WARM_UP_FRAMES ? WARM_UP_FRAMES : 0;
        if (_ticks.Count == 0)
        {
            return (0, 0, 0, 0);
        }

        List<double> ms = _ticks.GetRange(skip, _ticks.Count - skip).ConvertAll(t => WallTimeSource.TicksToSeconds(t) * 1000.0);
        double total = ms.Sum();
        ms.Sort();
        return (Percentile(ms, 0.5), Percentile(ms, 0.95), Percentile(ms, 0.99), total > 0 ? ms.Count / (total / 1000.0) : 0);
    }

    public (double Median, int Max) DrawCalls() =>
        _drawCalls.Count == 0 ? (0, 0) : (Median(_drawCalls.ConvertAll(v => (double)v)), _drawCalls.Max());

    public (double Median, int Max) Instances() =>
        _instances.Count == 0 ? (0, 0) : (Median(_instances.ConvertAll(v => (double)v)), _instances.Max());

    // Nearest rank: the smallest value with at least that share of the frames at or below it.
    private static double Percentile(List<double> sorted, double share) =>
        sorted[Math.Clamp((int)Math.Ceiling(share * sorted.Count) - 1, 0, sorted.Count - 1)];

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2.0;
    }
}
