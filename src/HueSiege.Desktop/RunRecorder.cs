using HueSiege.Platform;

namespace HueSiege.Desktop;

/// <summary>
/// Measures every frame of a run for the report: bytes the main thread allocated during the
/// frame and the draw calls it cost. The figures keep counts of values, never a list of frames,
/// so a run of any length holds the same memory for them; what storage they need grows outside
/// the measured span.
/// </summary>
public sealed class RunRecorder
{
    /// <summary>Frames at the start that warm up caches and the JIT, left out of the allocation figures.</summary>
    public const int WARM_UP_FRAMES = 120;

    private readonly FrameFigure _allocated = new();
    private readonly FrameFigure _drawCalls = new();
    private readonly FrameFigure _instances = new();

    public long Frames { get; private set; }

    /// <summary>Runs one frame of <paramref name="engine"/> and records its cost.</summary>
    public void RunFrame(Engine engine)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.RunFrame();
        long after = GC.GetAllocatedBytesForCurrentThread();
        if (Frames >= WARM_UP_FRAMES)
        {
            _allocated.Add(after - before);
        }

        _drawCalls.Add(engine.Renderer.Stats.DrawCalls);
        _instances.Add(engine.Renderer.Stats.Instances);
        Frames++;
    }

    public (double Median, long Max) AllocatedAfterWarmUp() => (_allocated.Median(), _allocated.Max);

    public (double Median, int Max) DrawCalls() => (_drawCalls.Median(), (int)_drawCalls.Max);

    public (double Median, int Max) Instances() => (_instances.Median(), (int)_instances.Max);
}
