using HueSiege.Platform;

namespace HueSiege.Map;

/// <summary>A run of colors from start to end, evaluated at 0..1.</summary>
public sealed class ColorGradient
{
    public List<Color> Colors = new();

    public Color Evaluate(float t)
    {
        if (Colors.Count == 0)
        {
            return Color.White;
        }

        if (Colors.Count == 1)
        {
            return Colors[0];
        }

        float f = Math.Clamp(t, 0f, 1f) * (Colors.Count - 1);
        int i = Math.Min((int)f, Colors.Count - 2);
        return Color.Lerp(Colors[i], Colors[i + 1], f - i);
    }
}
