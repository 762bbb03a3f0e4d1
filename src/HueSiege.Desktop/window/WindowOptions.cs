namespace HueSiege.Desktop.Window;

/// <summary>How the window opens: size, title and frame pacing.</summary>
public sealed class WindowOptions
{
    public string Title = "Hue Siege";

    /// <summary>Portrait by default, the shape the game is laid out for.</summary>
    public int Width = 540;

    public int Height = 960;

    public bool Resizable = true;

    public bool VSync = true;

    /// <summary>Frames per second the window waits for; 0 or less leaves it to vertical sync alone.</summary>
    public int TargetFps = 60;

    /// <summary>
    /// Fit the window to the desktop once it is open: the size asked for (<see cref="FixedSize"/>),
    /// else <see cref="Saved"/> when it still fits the screen, else the largest portrait size that fits.
    /// </summary>
    public bool FitToDesktop;

    /// <summary>Width and Height were asked for on the command line and are kept as given.</summary>
    public bool FixedSize;

    /// <summary>Where the window was when the last run closed it, if known.</summary>
    public WindowPlacement? Saved;
}
