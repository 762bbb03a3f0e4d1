namespace HueSiege.Pointers;

/// <summary>
/// A value that lies between two bounds, picked by a blend factor. Flights bend their elements off
/// the straight line by it; keyframed forms come with the flight mover.
/// </summary>
public sealed class MinMaxCurve
{
    public float Min;

    public float Max;

    /// <summary>The value at <paramref name="time"/> for blend factor <paramref name="blend"/> (0 gives Min, 1 Max).</summary>
    public float Evaluate(float time, float blend) => Min + (Max - Min) * blend;
}
