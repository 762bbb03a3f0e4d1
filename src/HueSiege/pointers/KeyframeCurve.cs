namespace HueSiege.Pointers;

/// <summary>
/// A curve through keys in time order, each span a cubic Hermite segment from the left key's out
/// slope to the right key's in slope. Before the first key and after the last it holds their values;
/// with no key it is 0.
/// </summary>
public sealed class KeyframeCurve
{
    public List<Keyframe> Keys = new();

    public KeyframeCurve()
    {
    }

    public KeyframeCurve(params Keyframe[] keys)
    {
        Keys = new List<Keyframe>(keys);
        for (int i = 1; i < Keys.Count; i++)
        {
            if (!(Keys[i].Time > Keys[i - 1].Time))
            {
                throw new ArgumentException($"curve keys must be in rising time order: key {i} at {Keys[i].Time} follows {Keys[i - 1].Time}", nameof(keys));
            }
        }
    }

    /// <summary>Straight lines through the points, in time order.</summary>
    public static KeyframeCurve Linear(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            float left = i > 0 ? Slope(points[i - 1], points[i]) : 0f;
            float right = i < points.Length - 1 ? Slope(points[i], points[i + 1]) : 0f;
            keys[i] = new Keyframe(points[i].Time, points[i].Value, i > 0 ? left : right, i < points.Length - 1 ? right : left);
        }

        return new KeyframeCurve(keys);
    }

    /// <summary>Flat at each point: every span eases in and out.</summary>
    public static KeyframeCurve Smooth(params (float Time, float Value)[] points)
    {
        var keys = new Keyframe[points.Length];
        for (int i = 0; i < points.Length; i++)
        {
            keys[i] = new Keyframe(points[i].Time, points[i].Value);
        }

        return new KeyframeCurve(keys);
    }

    public float Evaluate(float time)
    {
        List<Keyframe> keys = Keys;
        int count = keys.Count;
        if (count == 0)
        {
            return 0f;
        }

        if (!(time > keys[0].Time))
        {
            return keys[0].Value;
        }

        if (time >= keys[count - 1].Time)
        {
            return keys[count - 1].Value;
        }

        int right = 1;
        while (keys[right].Time < time)
        {
            right++;
        }

        Keyframe a = keys[right - 1];
        Keyframe b = keys[right];
        float span = b.Time - a.Time;
        float s = (time - a.Time) / span;
        float s2 = s * s;
        float s3 = s2 * s;
        return (2f * s3 - 3f * s2 + 1f) * a.Value
            + (s3 - 2f * s2 + s) * span * a.OutTangent
            + (-2f * s3 + 3f * s2) * b.Value
            + (s3 - s2) * span * b.InTangent;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) => (b.Value - a.Value) / (b.Time - a.Time);
}
