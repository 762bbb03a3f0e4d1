namespace HueSiege.Pointers;

/// <summary>One key of a <see cref="KeyframeCurve"/>: a value at a time, with the slopes it leaves and arrives with.</summary>
public struct Keyframe
{
    public float Time;
    public float Value;

    /// <summary>Slope (value per unit of time) arriving at the key from the left.</summary>
    public float InTangent;

    /// <summary>Slope leaving the key to the right.</summary>
    public float OutTangent;

    public Keyframe(float time, float value, float inTangent = 0f, float outTangent = 0f)
    {
        Time = time;
        Value = value;
        InTangent = inTangent;
        OutTangent = outTangent;
    }
}
