using HueSiege.Platform;

namespace HueSiege.Map;

/// <summary>A color of a <see cref="ColorGradient"/> at <see cref="Time"/> (0..1).</summary>
public struct GradientColorKey : IGradientKey
{
    public Color Color;

    public float Time;

    public GradientColorKey(Color color, float time)
    {
        Color = color;
        Time = time;
    }

    readonly float IGradientKey.KeyTime => Time;
}
