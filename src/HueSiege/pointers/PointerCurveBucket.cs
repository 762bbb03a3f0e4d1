namespace HueSiege.Pointers;

/// <summary>The two offset curves of a kind of flight.</summary>
public sealed class PointerCurveBucket
{
    public CurveEnum Type;

    public MinMaxCurve XCurve = new();

    public MinMaxCurve YCurve = new();
}
