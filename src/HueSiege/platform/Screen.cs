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

    public void SetSize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        Resized = width != Width || height != Height;
        Width = width;
        Height = height;
    }
}
