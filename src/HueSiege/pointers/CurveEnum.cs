namespace HueSiege.Pointers;

/// <summary>The kind of a flight curve.</summary>
public enum CurveEnum
{
    FlyingCurrency = 0,
    Burst = 1,
}
