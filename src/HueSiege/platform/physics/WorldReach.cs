using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>How far from the origin a volume or a ray may be and still take part.</summary>
internal static class WorldReach
{
    // Beyond this distance from the origin a place is taken as broken and the volume meets nothing.
    public const float FAR = 1e7f;

    public static bool Holds(in Bounds b)
    {
        Vector3 lo = b.Min;
        Vector3 hi = b.Max;
        return lo.X >= -FAR && lo.Y >= -FAR && lo.Z >= -FAR && hi.X <= FAR && hi.Y <= FAR && hi.Z <= FAR;
    }
}
