namespace HueSiege.Pointers;

/// <summary>The four forms of a <see cref="MinMaxCurve"/>.</summary>
public enum MinMaxCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoConstants = 2,
    TwoCurves = 3,
}
