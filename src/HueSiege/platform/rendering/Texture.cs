namespace HueSiege.Platform.Rendering;

/// <summary>
/// An RGBA8 image in memory (straight alpha, rows top to bottom). The window backend uploads it
/// once, and again when <see cref="Version"/> changes; headless runs only keep the pixels.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, byte[] pixels)
    {
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"texture '{name}': {pixels.Length} bytes for {width}x{height} RGBA", nameof(pixels));
        }

        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    public byte[] Pixels { get; }

    /// <summary>Bumped after the pixels change so the backend uploads them again.</summary>
    public int Version { get; private set; }

    /// <summary>Whatever the backend keeps for this texture (a GPU handle); owned by the backend.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    /// <summary>A one-colored texture, for solid quads and tests.</summary>
    public static Texture Solid(string name, int width, int height, Color color)
    {
        var px = new byte[width * height * 4];
        byte r = (byte)(Math.Clamp(color.R, 0f, 1f) * 255f + 0.5f);
        byte g = (byte)(Math.Clamp(color.G, 0f, 1f) * 255f + 0.5f);
        byte b = (byte)(Math.Clamp(color.B, 0f, 1f) * 255f + 0.5f);
        byte a = (byte)(Math.Clamp(color.A, 0f, 1f) * 255f + 0.5f);
        for (int i = 0; i < px.Length; i += 4)
        {
            px[i] = r;
            px[i + 1] = g;
            px[i + 2] = b;
            px[i + 3] = a;
        }

        return new Texture(name, width, height, px);
    }
}
