namespace HueSiege.Platform;

/// <summary>The drawable surface: size in pixels, refreshed from the backend at the start of every frame.</summary>
public sealed class Screen
{
    public const int REFERENCE_WIDTH = 1080;
    public const int REFERENCE_HEIGHT = 1920;

    public int Width { get; private set; } = 540;

    public int Height { get; private set; } = 960;

    public float Aspect => Height == 0 ? 1f : Width / (float)Height;

    /// <summary>True on the frame the size changed.</summary>
    public bool Resized { get; private set; }

    /// <summary>Whether the window fills the screen; the host keeps this up to date (never, headless).</summary>
    public bool IsFullScreen { get; private set; }

    private bool? _fullScreenRequest;

    /// <summary>Asks the window to go full screen or back; the host carries it out after the frame.</summary>
    public void RequestFullScreen(bool on) => _fullScreenRequest = on;

    /// <summary>The host's side: the pending request, if any, handed over once.</summary>
    public bool? TakeFullScreenRequest()
    {
        bool? request = _fullScreenRequest;
        _fullScreenRequest = null;
        return request;
    }

    /// <summary>The host's side: what the window is now.</summary>
    public void SetFullScreenState(bool on) => IsFullScreen = on;

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Resized = width != Width || height != Height;
        Width = width;
        Height = height;
    }
}
