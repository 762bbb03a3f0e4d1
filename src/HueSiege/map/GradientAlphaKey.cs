namespace HueSiege.Map;

/// <summary>An opacity of a <see cref="ColorGradient"/> at <see cref="Time"/> (0..1).</summary>
public struct GradientAlphaKey : IGradientKey
{
    public float Alpha;

    public float Time;

    public GradientAlphaKey(float alpha, float time)
    {
        Alpha = alpha;
        Time = time;
    }

    readonly float IGradientKey.KeyTime => Time;
}
