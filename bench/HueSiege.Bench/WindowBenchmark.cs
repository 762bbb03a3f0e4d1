using HueSiege.Core;
using HueSiege.Desktop;
using HueSiege.Desktop.Rendering;
using HueSiege.Desktop.Window;
using HueSiege.Levels;
using HueSiege.Platform;
using HueSiege.Platform.Input;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Bench;

/// <summary>
/// Level 5's fight (the bot at the controls, measured in its second play, once the first has grown
/// the pools and buffers to what the level needs) and the 20-tower <see cref="StressLevel"/> drawn in
/// the raylib window for a fixed number of frames at fixed 1/60 s steps, so both builds compared
/// draw the very same frames: draw calls (median, max), the wall time of a frame (median, 95th and
/// 99th percentile) and the bytes a frame allocates at most. Needs a display (run under xvfb-run).
/// </summary>
public sealed class WindowBenchmark : IBenchmark
{
    private const string LEVEL_5 = "scenes/Level 5.json";
    private const int WARM_UP_FRAMES = 300;
    private const int MEASURED_FRAMES = 600;
    private const int STRESS_WARM_UP_FRAMES = 900;

    public string Name => "window";

    public void Run(BenchResult result)
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("window: no display, skipped (run under xvfb-run)");
            return;
        }

        using var window = new RaylibWindow(new WindowOptions { VSync = false, TargetFps = 0, Resizable = false });
        string shaders = Path.Combine(AssetPaths.FindRoot(), "shaders");

        string dataDir = Path.Combine(Path.GetTempPath(), "hue-siege-bench", Guid.NewGuid().ToString("N"));
        try
        {
            RunScene(result, window, shaders, "level5", WARM_UP_FRAMES, autoplay: true, dataDir, null,
                (engine, services) => GameComposition.Compose(engine, services, new[] { LEVEL_5 }), launch: WaitForPlay);
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }

        using var stress = new StressLevel(10);
        RunScene(result, window, shaders, "stress", STRESS_WARM_UP_FRAMES, autoplay: false, stress.DataDir, stress.Assets,
            StressLevel.Compose, launch: host => StressLevel.Launch(host));
    }

    private static void RunScene(
        BenchResult result,
        RaylibWindow window,
        string shaders,
        string prefix,
        int warmUpFrames,
        bool autoplay,
        string dataDir,
        string? assets,
        Func<Engine, PlatformServices, GameComposition> compose,
        Func<GameHost, LevelModel> launch)
    {
        string[] args = autoplay ? new[] { "--autoplay" } : Array.Empty<string>();
        using var backend = new RaylibRenderBackend(window, shaders);
        using var host = new GameHost(
            CommandLine.Parse(args) with { DataDir = dataDir },
            backend,
            new FixedTimeSource(),
            new NoInputSource(),
            new Log(TextWriter.Null),
            new NullAudio(),
            compose,
            assets);
        launch(host);
        host.Engine.RunFrames(warmUpFrames);

        var calls = new int[MEASURED_FRAMES];
        var milliseconds = new double[MEASURED_FRAMES];
        long maxAllocated = 0;
        for (int i = 0; i < MEASURED_FRAMES; i++)
        {
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            long start = Measure.Timestamp();
            host.Engine.RunFrame();
            milliseconds[i] = Measure.SecondsSince(start) * 1000.0;
            maxAllocated = Math.Max(maxAllocated, GC.GetAllocatedBytesForCurrentThread() - allocated);
            calls[i] = backend.Stats.DrawCalls;
        }

        if (result.ScreenshotFolder != null)
        {
            window.TakeScreenshot(Path.Combine(result.ScreenshotFolder, prefix + ".png"));
        }

        Array.Sort(calls);
        Array.Sort(milliseconds);
        result.Set(prefix + "DrawCallsMedian", calls[MEASURED_FRAMES / 2]);
        result.Set(prefix + "DrawCallsMax", calls[^1]);
        result.Set(prefix + "FrameMsMedian", Percentile(milliseconds, 0.5));
        result.Set(prefix + "FrameMs95", Percentile(milliseconds, 0.95));
        result.Set(prefix + "FrameMs99", Percentile(milliseconds, 0.99));
        result.Set(prefix + "AllocatedBytesMaxFrame", maxAllocated);
        result.Set(prefix + "Exceptions", host.Engine.Exceptions.Count);
    }

    // The level opens behind the main menu; the bot presses start, plays it to its end, and
    // starts it again.
    private static LevelModel WaitForPlay(GameHost host)
    {
        LevelsAdapter levels = host.Game!.LevelsAdapter;
        for (int play = 0; play < 2; play++)
        {
            while (!InPlay(levels))
            {
                host.Engine.RunFrame();
            }

            if (play == 0)
            {
                while (InPlay(levels))
                {
                    host.Engine.RunFrame();
                }
            }
        }

        return levels.CurrentLevelModel!;
    }

    private static bool InPlay(LevelsAdapter levels) => levels.CurrentLevelModel is { Paused: false, LevelContainer: not null };

    private static double Percentile(double[] sorted, double p) => sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
}
