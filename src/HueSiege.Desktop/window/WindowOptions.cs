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
}
