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

    /// <summary>
    /// A white square of <paramref name="size"/> texels with corners rounded to <paramref name="radius"/>,
    /// its edge faded over <paramref name="softness"/> texels: crisp for panels, wide for soft shadows.
    /// </summary>
    public static Texture RoundedSquare(string name, int size, float radius, float softness)
    {
        var px = new byte[size * size * 4];
        float half = size * 0.5f;
        float inset = MathF.Max(softness, 0.5f);
        float r = MathF.Min(radius, half - inset);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Distance outside the rounded square, whose edge stands the softness in from the texture's.
                float qx = MathF.Abs(x + 0.5f - half) - (half - inset - r);
                float qy = MathF.Abs(y + 0.5f - half) - (half - inset - r);
                float outside = new System.Numerics.Vector2(MathF.Max(qx, 0f), MathF.Max(qy, 0f)).Length()
                    + MathF.Min(MathF.Max(qx, qy), 0f) - r;
                float t = Math.Clamp(0.5f - outside / inset, 0f, 1f);
                float alpha = t * t * (3f - 2f * t);
                int i = (y * size + x) * 4;
                px[i] = px[i + 1] = px[i + 2] = 255;
                px[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }

        return new Texture(name, size, size, px);
    }
}
