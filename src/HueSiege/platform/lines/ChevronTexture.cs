using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.Lines;

/// <summary>
/// Draws the arrow strip's chevron: a white, anti-aliased "^" on transparent, pointing at the top
/// edge (the quad's +Y), so a sprite color tints it.
/// </summary>
public static class ChevronTexture
{
    private const float ARM_LEFT_X = 0.12f;
    private const float ARM_RIGHT_X = 0.88f;
    private const float ARM_END_Y = 0.78f;
    private const float APEX_Y = 0.28f;
    private const float THICKNESS = 0.2f;

    public static Texture Create(int size = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 4);
        var pixels = new byte[size * size * 4];
        var left = new Vector2(ARM_LEFT_X * size, ARM_END_Y * size);
        var apex = new Vector2(0.5f * size, APEX_Y * size);
        var right = new Vector2(ARM_RIGHT_X * size, ARM_END_Y * size);
        float half = THICKNESS * size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, y + 0.5f);
                float d = MathF.Min(DistanceToSegment(p, left, apex), DistanceToSegment(p, apex, right));

                // Coverage of a one-pixel ramp across the edge: smooth without supersampling.
                float alpha = Math.Clamp(half - d + 0.5f, 0f, 1f);
                int i = (y * size + x) * 4;
                pixels[i] = 255;
                pixels[i + 1] = 255;
                pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(alpha * 255f + 0.5f);
            }
        }

        return new Texture("chevron", size, size, pixels);
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }
}
