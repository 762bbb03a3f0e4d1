using Raylib_cs;

namespace HueSiege.Desktop.Window;

/// <summary>
/// The game's native window through raylib: resizable, portrait 540 x 960 by default (or fitted to
/// the desktop, see <see cref="WindowOptions.FitToDesktop"/>), F11 for full screen. raylib keeps one window per process, so only one of these may be open at a time.
/// Framing (<see cref="BeginFrame"/>/<see cref="EndFrame"/>) is the render backend's business.
/// </summary>
public sealed class RaylibWindow : IDisposable
{
    private bool _open;
    private bool _framing;
    private int _targetFps;
    private bool _vsync;
    private WindowPlacement? _windowed;

    /// <summary>Room left for a window manager's title bar above a window placed in the work area.</summary>
    private const int TITLE_BAR_ALLOWANCE = 40;

    public RaylibWindow(WindowOptions? options = null)
    {
        options ??= new WindowOptions();
        string? noDisplay = DisplayCheck.WhyNoDisplay();
        if (noDisplay != null)
        {
            throw new InvalidOperationException(noDisplay);
        }

        if (Raylib.IsWindowReady())
        {
            throw new InvalidOperationException("a window is already open; raylib keeps one per process");
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = 0;
        if (options.Resizable)
        {
            flags |= ConfigFlags.ResizableWindow;
        }

        // No multisampling asked of the window: the render backend draws into a multisampled frame
        // of its own when it chooses to, which it can only do once it knows the renderer.
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        if (options.FitToDesktop)
        {
            // Shown once it has its place, so it never flashes up at the wrong size.
            flags |= ConfigFlags.HiddenWindow;
        }

        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(Math.Max(1, options.Width), Math.Max(1, options.Height), options.Title);
        if (!Raylib.IsWindowReady())
        {
            throw new InvalidOperationException(
                $"the window could not be opened (no OpenGL 3.3 context on display '{Environment.GetEnvironmentVariable("DISPLAY")}'); see the raylib messages above");
        }

        _open = true;
        // Escape belongs to the game; only the window's close button (or Close) ends the run.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, options.TargetFps));
        _targetFps = options.TargetFps;
        _vsync = options.VSync;
        Options = options;
        if (options.FitToDesktop)
        {
            PlaceOnDesktop(options);
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        SetIcon();
    }

    /// <summary>The game's icon, drawn from its art at the size window managers like best.</summary>
    public const string ICON_ART = "art/hue-siege.svg";

    private const int ICON_SIDE = 64;

    private static unsafe void SetIcon()
    {
        string path = Path.Combine(HueSiege.Platform.Services.AssetPaths.FindRoot(), ICON_ART);
        if (!File.Exists(path))
        {
            return;
        }

        HueSiege.Platform.Rendering.Texture art = HueSiege.Platform.Rendering.SvgRasterizer.FromFile(path, ICON_SIDE, ICON_SIDE);
        fixed (byte* pixels = art.Pixels)
        {
            // raylib copies the pixels into the window system's icon; the image is ours.
            var image = new Image
            {
                Data = pixels,
                Width = art.Width,
                Height = art.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            Raylib.SetWindowIcon(image);
        }
    }

    /// <summary>Where the window stands now; in full screen, the window it returns to, marked full screen.</summary>
    public WindowPlacement Placement
    {
        get
        {
            if (IsFullScreen && _windowed != null)
            {
                return _windowed with { FullScreen = true };
            }

            return CurrentWindowed();
        }
    }

    public WindowOptions Options { get; }

    public bool IsOpen => _open;

    /// <summary>True once the player asked the window to close.</summary>
    public bool ShouldClose => !_open || Raylib.WindowShouldClose();

    /// <summary>Drawable size in pixels (the framebuffer, which differs from the window size on high-DPI screens).</summary>
    public int Width => _open ? Math.Max(1, Raylib.GetRenderWidth()) : Options.Width;

    public int Height => _open ? Math.Max(1, Raylib.GetRenderHeight()) : Options.Height;

    public bool IsFullScreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Redraws the last frame into the back buffer without showing it; set by the render backend for screenshots.</summary>
    internal Action? RedrawLastFrame { get; set; }

    /// <summary>Switches between the window and borderless full screen (no video mode change).</summary>
    public void ToggleFullScreen()
    {
        if (_open)
        {
            if (!IsFullScreen)
            {
                _windowed = CurrentWindowed();
            }

            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>Sets full screen on or off.</summary>
    public void SetFullScreen(bool on)
    {
        if (_open && on != IsFullScreen)
        {
            ToggleFullScreen();
        }
    }

    private WindowPlacement CurrentWindowed()
    {
        if (!_open)
        {
            return new WindowPlacement(0, 0, Options.Width, Options.Height, false);
        }

        System.Numerics.Vector2 at = Raylib.GetWindowPosition();
        return new WindowPlacement((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), false);
    }

    private void PlaceOnDesktop(WindowOptions options)
    {
        int monitor = Raylib.GetCurrentMonitor();
        System.Numerics.Vector2 origin = Raylib.GetMonitorPosition(monitor);
        var screen = new WorkArea((int)origin.X, (int)origin.Y, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        if (screen.Width <= 0 || screen.Height <= 0)
        {
            return;
        }

        WorkArea area = WorkAreaOf(screen);
        WindowPlacement place = options.FixedSize
            ? WindowPlacement.Centred(area, options.Width, options.Height)
            : options.Saved is { } saved && saved.FitsOn(screen) ? saved : WindowPlacement.Fitted(area);
        Raylib.SetWindowSize(place.Width, place.Height);
        Raylib.SetWindowPosition(place.X, place.Y);
        if (place.FullScreen && !options.FixedSize)
        {
            _windowed = place with { FullScreen = false };
            Raylib.ToggleBorderlessWindowed();
        }
    }

    // The window manager's work area where it tells one (less a title bar); an X server without a
    // window manager draws no panels or frames, so there the whole monitor is free. Elsewhere a
    // tenth of the height is left for the task bar and the title.
    private static WorkArea WorkAreaOf(WorkArea screen)
    {
        if (X11WorkArea.Read() is { } published)
        {
            return published with { Y = published.Y + TITLE_BAR_ALLOWANCE, Height = published.Height - TITLE_BAR_ALLOWANCE };
        }

        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            return screen;
        }

        int room = screen.Height / 10;
        return screen with { Y = screen.Y + room / 2, Height = screen.Height - room };
    }

    /// <summary>Applies the clock's pacing settings when they changed: frame rate target and vertical sync.</summary>
    public void SetFramePacing(int targetFps, bool vsync)
    {
        EnsureOpen();
        if (targetFps != _targetFps)
        {
            _targetFps = targetFps;
            Raylib.SetTargetFPS(Math.Max(0, targetFps));
        }

        if (vsync != _vsync)
        {
            _vsync = vsync;
            if (vsync)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }
    }

    /// <summary>Starts a frame: window keys first (F11), then raylib's drawing.</summary>
    public void BeginFrame()
    {
        EnsureOpen();
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            ToggleFullScreen();
        }

        Raylib.BeginDrawing();
        _framing = true;
    }

    /// <summary>Ends a frame: shows it, polls window events and waits for the target frame rate.</summary>
    public void EndFrame()
    {
        EnsureOpen();
        Raylib.EndDrawing();
        _framing = false;
    }

    /// <summary>
    /// Saves the last frame drawn as a PNG at <paramref name="path"/> (PNG whatever the extension),
    /// making its folder if needed.
    /// </summary>
    public unsafe void TakeScreenshot(string path)
    {
        EnsureOpen();
        if (_framing)
        {
            throw new InvalidOperationException("a screenshot is taken between frames, not while one is being drawn");
        }

        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir))
        {
            Directory.CreateDirectory(dir);
        }

        // After a swap the back buffer holds nothing reliable, so the backend draws the last frame
        // again (without showing it) and the pixels are read from there.
        RedrawLastFrame?.Invoke();
        Image image = Raylib.LoadImageFromScreen();
        byte* png = null;
        try
        {
            int size = 0;
            using (var type = ".png".ToUtf8Buffer())
            {
                png = Raylib.ExportImageToMemory(image, type.AsPointer(), &size);
            }

            if (png == null || size <= 0)
            {
                throw new IOException($"{full}: the screenshot could not be encoded");
            }

            using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(png, size));
        }
        finally
        {
            if (png != null)
            {
                Raylib.MemFree(png);
            }

            Raylib.UnloadImage(image);
        }
    }

    public void Close()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        RedrawLastFrame = null;
        Raylib.CloseWindow();
    }

    public void Dispose() => Close();

    private void EnsureOpen()
    {
        if (!_open)
        {
            throw new InvalidOperationException("the window is closed");
        }
    }
}
