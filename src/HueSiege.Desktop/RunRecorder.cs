using HueSiege.Platform;

namespace HueSiege.Desktop;

/// <summary>
/// Measures every frame of a run for the report: bytes the main thread allocated during the
/// frame and the draw calls it cost. Storage grows outside the measured span.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames at the start that warm up caches and the JIT, left out of the allocation figures.</summary>
    public const int WARM_UP_FRAMES = 120;

    private readonly List<long> _allocated = new(4096);
    private readonly List<int> _drawCalls = new(4096);
    private readonly List<int> _instances = new(4096);

    public int Frames => _allocated.Count;

    /// <summary>Runs one frame of <paramref name="engine"/> and records its cost.</summary>
    public void RunFrame(Engine engine)
    {
        if (_allocated.Count == _allocated.Capacity)
        {
            _allocated.Capacity *= 2;
            _drawCalls.Capacity *= 2;
            _instances.Capacity *= 2;
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrame();
        long after = GC.GetAllocatedBytesForCurrentThread();
        _allocated.Add(after - before);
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

    public (double Median, int Max) DrawCalls() =>
        _drawCalls.Count == 0 ? (0, 0) : (Median(_drawCalls.ConvertAll(v => (double)v)), _drawCalls.Max());

    public (double Median, int Max) Instances() =>
        _instances.Count == 0 ? (0, 0) : (Median(_instances.ConvertAll(v => (double)v)), _instances.Max());

    private static double Median(List<double> values)
    {
        values.Sort();
        int n = values.Count;
        return n % 2 == 1 ? values[n / 2] : (values[n / 2 - 1] + values[n / 2]) / 2.0;
    }
}
