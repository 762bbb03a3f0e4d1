/*
 * Turns the command line into one run of the game and the run into a process exit code. Main
 * parses the options, then hands them to RunHeadless, which lets the host run to its limit, or to
 * RunWindow, which drives the host frame by frame until the window closes or the limit is reached.
 * Both paths finish by writing the optional report and asking ExitCode for the result. Messages
 * about failures go to standard error, while the windowed log goes to standard output.
 */
using HueSiege.Desktop.Audio;
using HueSiege.Desktop.Input;
using HueSiege.Desktop.Rendering;
using HueSiege.Desktop.Window;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;

namespace HueSiege.Desktop;

/// <summary>Entry point: parses the command line and runs the game in a window or headless.</summary>
public static class Program
{
    public const int DEFAULT_HEADLESS_FRAMES = 600;

    /// <summary>
    /// Returns 0 for help or a run that ended normally, 1 for a run that failed or was stopped, and
    /// 2 for arguments that do not parse.
    /// </summary>
    public static int Main(string[] args)
    {
        CommandLine options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (FormatException e)
        {
            Console.Error.WriteLine($"hue-siege: {e.Message}");
            Console.Error.WriteLine(CommandLine.USAGE);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(CommandLine.USAGE);
            return 0;
        }

        // Only the exception types in the filter become a one-line message and code 1; any other
        // type leaves Main unhandled, with its stack trace.
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindow(options);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
            or Platform.Services.AssetException or Platform.Scenes.AssetFormatException)
        {
            // A broken data file or an unusable folder: say which, without a stack trace.
            Console.Error.WriteLine($"hue-siege: {e.Message}");
            return 1;
        }
    }

    private static int RunHeadless(CommandLine options)
    {
        // Either limit alone is enough; the default applies only when both are missing.
        if (options.Frames == null && options.Seconds == null)
        {
            // A headless run has nobody to close it; without a limit it runs ten simulated seconds.
            Console.Error.WriteLine($"hue-siege: no --frames or --seconds given; running {DEFAULT_HEADLESS_FRAMES} frames");
            options = options with { Frames = DEFAULT_HEADLESS_FRAMES };
        }

        using GameHost host = GameHost.CreateHeadless(options);
        host.RunUntilLimit();
        // Written before the exit code is worked out, so a run the engine stopped with an error
        // still leaves its report.
        WriteReport(host, options);
        return ExitCode(host, Console.Error);
    }

    /// <summary>0 for a run that ended as asked; 1, with the reason in one line, for one the game had to stop.</summary>
    internal static int ExitCode(GameHost host, TextWriter errors)
    {
        if (host.Engine.StopError is not { } error)
        {
            return 0;
        }

        errors.WriteLine($"hue-siege: {error.Message}");
        return 1;
    }

    private static int RunWindow(CommandLine options)
    {
        RaylibWindow window;
        string dataFolder = DataFolder.Resolve(options.DataDir);
        var log = new Log(Console.Out) { Enabled = options.Verbose };
        var windowOptions = new WindowOptions { FitToDesktop = true, Saved = WindowPlacement.Load(dataFolder, log) };
        if (options.Window is { } size)
        {
            (windowOptions.Width, windowOptions.Height) = size;
            windowOptions.FixedSize = true;
        }

        // Only the window's creation is guarded here: an InvalidOperationException thrown later,
        // by the backend or a frame, is not reported as a missing window.
        try
        {
            window = new RaylibWindow(windowOptions);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"hue-siege: {e.Message}");
            Console.Error.WriteLine("hue-siege: to run without a window, use --headless");
            return 1;
        }

        using (window)
        {
            // Disposal runs in reverse order: host, then backend, then window, so the backend is
            // released while its window still exists.
            using var backend = new RaylibRenderBackend(window, Path.Combine(AssetPaths.FindRoot(), "shaders"), options.Multisampling);
            var audio = new RaylibAudio(log);
            using var host = new GameHost(options, backend, new WallTimeSource(), new RaylibInputSource(), log, audio);
            log.Debug("window: " + backend.MultisamplingChoice);
            while (!window.ShouldClose && !host.LimitReached)
            {
                // Pacing and full-screen state are passed on before each frame, so a change the
                // game makes to its frame rate or VSync during one frame takes effect on the next.
                window.SetFramePacing(host.Engine.Clock.TargetFrameRate, host.Engine.Clock.VSync);
                host.Engine.Screen.SetFullScreenState(window.IsFullScreen);
                host.RunFrame();
                // Null means no request is pending; false is a real request, to leave full screen.
                if (host.Engine.Screen.TakeFullScreenRequest() is bool fullScreen)
                {
                    window.SetFullScreen(fullScreen);
                }
            }

            // Taken after the loop but inside the using block, because the window must still be
            // open.
            if (options.Screenshot != null)
            {
                window.TakeScreenshot(options.Screenshot);
            }

            WriteReport(host, options);
            if (options.Window == null)
            {
                // A size asked for on the command line is a one-off; the player's own one is kept.
                window.Placement.Save(dataFolder, log);
            }

            return ExitCode(host, Console.Error);
        }
    }

    internal static void WriteReport(GameHost host, CommandLine options)
    {
        if (options.Report != null)
        {
            host.BuildReport().Write(options.Report);
        }
    }
}
