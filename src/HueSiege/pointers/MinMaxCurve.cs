namespace HueSiege.Pointers;

/// <summary>
/// A value over time that may also lie between two bounds, picked by a blend factor: a constant; a
/// keyframed curve times a multiplier; the blend of two constants; or the blend of two keyframed
/// curves, times the multiplier. Flights bend their elements off the straight line by it.
/// </summary>
public sealed class MinMaxCurve
{
    public MinMaxCurveMode Mode;

    /// <summary>The value of the constant form; the upper bound of the two-constant form.</summary>
    public float ConstantMax;

    /// <summary>The lower bound of the two-constant form.</summary>
    public float ConstantMin;

    /// <summary>The curve of the curve form; the upper curve of the two-curve form.</summary>
    public KeyframeCurve? CurveMax;

    /// <summary>The lower curve of the two-curve form.</summary>
    public KeyframeCurve? CurveMin;

    public float CurveMultiplier = 1f;

    public static MinMaxCurve Constant(float value) => new() { Mode = MinMaxCurveMode.Constant, ConstantMax = value };

    public static MinMaxCurve Curve(KeyframeCurve curve, float multiplier = 1f) =>
        new() { Mode = MinMaxCurveMode.Curve, CurveMax = curve, CurveMultiplier = multiplier };

    public static MinMaxCurve TwoConstants(float min, float max) =>
        new() { Mode = MinMaxCurveMode.TwoConstants, ConstantMin = min, ConstantMax = max };

    public static MinMaxCurve TwoCurves(KeyframeCurve min, KeyframeCurve max, float multiplier = 1f) =>
        new() { Mode = MinMaxCurveMode.TwoCurves, CurveMin = min, CurveMax = max, CurveMultiplier = multiplier };

    /// <summary>The value at <paramref name="time"/> for blend factor <paramref name="blend"/> (0 gives the lower bound, 1 the upper).</summary>
    public float Evaluate(float time, float blend) => Mode switch
    {
        MinMaxCurveMode.Constant => ConstantMax,
        MinMaxCurveMode.Curve => (CurveMax?.Evaluate(time) ?? 0f) * CurveMultiplier,
        MinMaxCurveMode.TwoConstants => ConstantMin + (ConstantMax - ConstantMin) * blend,
        MinMaxCurveMode.TwoCurves => Lerp(CurveMin?.Evaluate(time) ?? 0f, CurveMax?.Evaluate(time) ?? 0f, blend) * CurveMultiplier,
        _ => 0f,
    };

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
