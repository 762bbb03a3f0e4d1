namespace HueSiege.Map;

/// <summary>
/// How finely the map's outlines become straight pieces, in art pixels and radians. The sprite is
/// drawn by the vector library, which flattens curves to its own sub-pixel tolerance; the map's
/// shadow mesh is flattened with these values (see <see cref="MapShadowMesh"/>).
/// </summary>
public sealed class TessellationOptions
{
    /// <summary>The longest piece a curve is cut into.</summary>
    public float StepDistance = 100f;

    /// <summary>How far a piece may stray from the curve it stands for.</summary>
    public float MaxCordDeviation = 0.5f;

    /// <summary>How far the curve may turn along one piece.</summary>
    public float MaxTanAngleDeviation = 0.1f;

    /// <summary>The step, in curve parameter (0..1), at which curves are looked at.</summary>
    public float SamplingStepSize = 0.01f;
}
