using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Units;

/// <summary>
/// The flat art of the unit templates, drawn once in code: white on transparent, so a sprite's
/// color tints it. Rows run top to bottom; the top edge is the sprite's +Y.
/// </summary>
internal static class UnitArt
{
    /// <summary>
    /// A gate's area: a rounded panel, faintly filled, with a solid rim and three chevrons pointing
    /// at its top edge, the way shots are meant to cross it.
    /// </summary>
    public static Texture GateArea(int width = 256, int height = 80)
    {
        var pixels = new byte[width * height * 4];
        float radius = height * 0.3f;
        float rim = height * 0.08f;
        var half = new Vector2(width * 0.5f, height * 0.5f);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f) - half;

                // Signed distance to the rounded rectangle: negative inside.
                Vector2 q = Vector2.Abs(p) - (half - new Vector2(radius));
                float outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
                float coverage = Math.Clamp(0.5f - outside, 0f, 1f);
                float alpha = 0.35f;
                if (-outside < rim)
                {
                    alpha = 1f;
                }
                else if (Chevron(p, half, height))
                {
                    alpha = 0.85f;
                }

                Put(pixels, (y * width + x) * 4, alpha * coverage);
            }
        }

        return new Texture("gate area", width, height, pixels);
    }

    /// <summary>A paint wave seen from above: a bright rim fading into a faint disc.</summary>
    public static Texture Wave(int size = 128)
    {
        var pixels = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float r = new Vector2(x + 0.5f - half, y + 0.5f - half).Length() / half;
                float edge = Math.Clamp((1f - r) * half, 0f, 1f);
                float t = Math.Clamp((r - 0.72f) / 0.24f, 0f, 1f);
                float rim = t * t * (3f - 2f * t);
                Put(pixels, (y * size + x) * 4, edge * (0.12f + 0.88f * rim));
            }
        }

        return new Texture("zone wave", size, size, pixels);
    }

    private static bool Chevron(Vector2 p, Vector2 half, int height)
    {
        // Three "^" marks side by side, about the middle third of the panel's height.
        float spacing = half.X * 0.5f;
        float thickness = height * 0.09f;
        float arm = height * 0.22f;
        for (int i = -1; i <= 1; i++)
        {
            var local = new Vector2(p.X - i * spacing, p.Y);
            float along = MathF.Abs(local.X);
            if (along > arm)
            {
                continue;
            }

            // The apex sits above the middle (y runs down), the arms fall away to both sides.
            float line = -arm * 0.5f + along;
            if (MathF.Abs(local.Y - line) < thickness)
            {
                return true;
            }
        }

        return false;
    }

    private static void Put(byte[] pixels, int i, float alpha)
    {
        pixels[i] = 255;
        pixels[i + 1] = 255;
        pixels[i + 2] = 255;
        pixels[i + 3] = (byte)(Math.Clamp(alpha, 0f, 1f) * 255f + 0.5f);
    }
}
