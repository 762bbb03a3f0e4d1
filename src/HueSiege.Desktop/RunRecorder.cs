using HueSiege.Platform;
using HueSiege.Platform.Time;

namespace HueSiege.Desktop;

/// <summary>
/// Measures every frame of a run for the report: bytes the main thread allocated during the
/// frame, the wall time it took (in the window that includes waiting for the frame rate) and the
/// draw calls it cost. The figures keep counts of values, never a list of frames, so a run of any
/// length holds the same memory for them; what storage they need grows outside the measured span.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames at the start that warm up caches and the JIT, left out of the allocation figures.</summary>
    public const int WARM_UP_FRAMES = 120;

    private readonly FrameFigure _allocated = new();
    private readonly FrameFigure _drawCalls = new();
    private readonly FrameFigure _instances = new();

    // Frame times in whole microseconds, ample for millisecond percentiles; the warm-up frames on
    // their own, for a run too short to have any others. The sums keep the exact ticks.
    private readonly FrameFigure _micros = new();
    private readonly FrameFigure _warmUpMicros = new();
    private long _ticks;
    private long _warmUpTicks;

    public long Frames { get; private set; }

    /// <summary>Runs one frame of <paramref name="engine"/> and records its cost.</summary>
    public void RunFrame(Engine engine)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = WallTimeSource.Timestamp();
        engine.RunFrame();
        long ticks = WallTimeSource.Timestamp() - start;
        long after = GC.GetAllocatedBytesForCurrentThread();
        long micros = (long)Math.Round(WallTimeSource.TicksToSeconds(ticks) * 1e6);
        if (Frames >= WARM_UP_FRAMES)
        {
            _allocated.Add(after - before);
            _micros.Add(micros);
            _ticks += ticks;
        }
        else
        {
            _warmUpMicros.Add(micros);
            _warmUpTicks += ticks;
        }

        _drawCalls.Add(engine.Renderer.Stats.DrawCalls);
        _instances.Add(engine.Renderer.Stats.Instances);
        Frames++;
    }

    public (double Median, long Max) AllocatedAfterWarmUp() => (_allocated.Median(), _allocated.Max);

    /// <summary>
    /// Wall milliseconds of the frames after the warm-up (all of them in a shorter run): median, 95th
    /// and 99th percentile, and the frames per second those frames make.
    /// </summary>
    public (double Median, double P95, double P99, double FramesPerSecond) FrameTimes()
    {
        (FrameFigure times, long ticks) = _micros.Count > 0 ? (_micros, _ticks) : (_warmUpMicros, _warmUpTicks);
        if (times.Count == 0)
        {
            return (0, 0, 0, 0);
        }

        double seconds = WallTimeSource.TicksToSeconds(ticks);
        return (
            times.Percentile(0.5) / 1000.0,
            times.Percentile(0.95) / 1000.0,
            times.Percentile(0.99) / 1000.0,
            seconds > 0 ? times.Count / seconds : 0);
    }

    public (double Median, int Max) DrawCalls() => (_drawCalls.Median(), (int)_drawCalls.Max);

    public (double Median, int Max) Instances() => (_instances.Median(), (int)_instances.Max);
}
