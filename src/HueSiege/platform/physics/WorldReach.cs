using System.Numerics;
using System.Runtime.Intrinsics;

namespace HueSiege.Platform.Physics;

/// <summary>How far from the origin a volume or a ray may be and still take part.</summary>
internal static class WorldReach
{
    // Beyond this distance from the origin a place is taken as broken and the volume meets nothing.
    public const float FAR = 1e7f;

    public static bool Holds(in Bounds b) => Holds(b.Min, b.Max);

    /// <summary>Whether the box from <paramref name="lo"/> to <paramref name="hi"/> lies within reach (a NaN does not).</summary>
    public static bool Holds(Vector3 lo, Vector3 hi) =>
        Vector128.GreaterThanOrEqualAll(lo.AsVector128(), Vector128.Create(-FAR))
        && Vector128.LessThanOrEqualAll(hi.AsVector128(), Vector128.Create(FAR));
}
