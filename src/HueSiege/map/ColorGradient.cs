using HueSiege.Platform;

namespace HueSiege.Map;

/// <summary>
/// Color and alpha keys over 0..1. Evaluating blends the two keys on either side of t; before the
/// first key and after the last the nearest key holds. Keys may come in any order and times are
/// clamped to 0..1, so a hand-edited settings file cannot make it misbehave. Without alpha keys
/// the color keys' own alpha is blended; without color keys the color is white.
/// </summary>
public sealed class ColorGradient
{
    public List<GradientColorKey> ColorKeys = new();

    public List<GradientAlphaKey> AlphaKeys = new();

    public ColorGradient()
    {
    }

    /// <summary>Colors spread evenly from 0 to 1.</summary>
    public ColorGradient(params Color[] colors)
    {
        for (int i = 0; i < colors.Length; i++)
        {
            ColorKeys.Add(new GradientColorKey(colors[i], colors.Length == 1 ? 0f : i / (float)(colors.Length - 1)));
        }
    }

    public Color Evaluate(float t)
    {
        t = Clamp01(t);
        Color color = EvaluateColor(t);
        return AlphaKeys.Count == 0 ? color : color.WithAlpha(EvaluateAlpha(t));
    }

    private Color EvaluateColor(float t)
    {
        if (ColorKeys.Count == 0)
        {
            return Color.White;
        }

        float w = Bracket(ColorKeys, t, out int below, out int above);
        return Color.Lerp(ColorKeys[below].Color, ColorKeys[above].Color, w);
    }

    private float EvaluateAlpha(float t)
    {
        float w = Bracket(AlphaKeys, t, out int below, out int above);
        float a = AlphaKeys[below].Alpha;
        return a + (AlphaKeys[above].Alpha - a) * w;
    }

    /// <summary>
    /// The keys on either side of <paramref name="t"/> (the same one twice at or beyond an end) and
    /// how far t is from the one below toward the one above. <paramref name="keys"/> is not empty.
    /// </summary>
    private static float Bracket<T>(List<T> keys, float t, out int below, out int above)
        where T : struct, IGradientKey
    {
        below = -1;
        above = -1;
        float from = 0f, to = 1f;
        for (int i = 0; i < keys.Count; i++)
        {
            float time = Clamp01(keys[i].KeyTime);
            if (time <= t && (below < 0 || time > from))
            {
                below = i;
                from = time;
            }

            if (time >= t && (above < 0 || time < to))
            {
                above = i;
                to = time;
            }
        }

        if (below < 0 || above < 0 || to <= from)
        {
            below = above = below < 0 ? above : below;
            return 0f;
        }

        return (t - from) / (to - from);
    }

    /// <summary>0..1, with NaN taken as 0.</summary>
    private static float Clamp01(float v) => v > 0f ? (v < 1f ? v : 1f) : 0f;
}
