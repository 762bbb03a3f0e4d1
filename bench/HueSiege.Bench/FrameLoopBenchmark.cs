/*
 * Builds the showcase scene on a fixed time source and a headless backend, runs it unmeasured for
 * a warm-up, then times and counts 3000 frames one by one. The byte figures come from the calling
 * thread's counter, so allocation on other threads does not show in them.
 */
using HueSiege.Desktop.Showcase;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>The whole headless frame loop over the showcase scene: every kind of draw, UI and particles.</summary>
public sealed class FrameLoopBenchmark : IBenchmark
{
    private const int WARM_UP_FRAMES = 300;
    private const int MEASURED_FRAMES = 3000;

    public string Name => "frameLoop";

    public void Run(BenchResult result)
    {
        using var engine = new Engine(new FixedTimeSource(), new HeadlessRenderBackend());
        _ = new ShowcaseScene(engine);
        engine.RunFrames(WARM_UP_FRAMES);

        long maxFrame = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Measure.Timestamp();
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            long b = GC.GetAllocatedBytesForCurrentThread();
            engine.RunFrame();
            // Taken frame by frame because the mean hides a spike: one frame allocating 30,000
            // bytes adds only 10 to the mean over 3000 frames, but shows here in full.
            maxFrame = Math.Max(maxFrame, GC.GetAllocatedBytesForCurrentThread() - b);
        }

        double seconds = Measure.SecondsSince(start);
        result.Set("allocatedBytesPerFrame", (GC.GetAllocatedBytesForCurrentThread() - before) / (double)MEASURED_FRAMES);
        result.Set("allocatedBytesMaxFrame", maxFrame);
        result.Set("microsecondsPerFrame", seconds / MEASURED_FRAMES * 1e6);
        result.Set("drawCalls", engine.Renderer.Stats.DrawCalls);
        result.Set("instances", engine.Renderer.Stats.Instances);
    }
}
