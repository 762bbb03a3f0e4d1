using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A volume placed in the world: its local shape with the object's transform and scale applied.
/// Every shape is a core (point, segment or box) grown by a radius, which keeps the tests short.
/// </summary>
internal struct WorldShape
{
    public ShapeKind Kind;

    // A box turned with the world's axes: its own frame is the world's moved to the center.
    public bool AxisAligned;
    public Vector3 Center;

    // Box: its unit axes. Capsule: AxisY is the unit direction of its height.
    public Vector3 AxisX;
    public Vector3 AxisY;
    public Vector3 AxisZ;

    // Box: half sizes along its axes.
    public Vector3 HalfExtents;

    // Sphere and capsule radius; capsule: half length of the segment between the cap centers.
    public float Radius;
    public float HalfSegment;

    public Bounds Bounds;

    internal enum ShapeKind : byte
    {
        Sphere,
        Capsule,
        Box,
    }

    public readonly Vector3 SegmentA => Center - AxisY * HalfSegment;

    public readonly Vector3 SegmentB => Center + AxisY * HalfSegment;

    /// <summary>The thinnest the shape gets across; bounds the sampling of swept tests.</summary>
    public readonly float Thickness => Kind == ShapeKind.Box
        ? 2f * MathF.Min(HalfExtents.X, MathF.Min(HalfExtents.Y, HalfExtents.Z))
        : 2f * Radius;

    public static WorldShape Sphere(Vector3 center, float radius)
    {
        radius = MathF.Max(0f, radius);
        return new WorldShape
        {
            Kind = ShapeKind.Sphere,
            Center = center,
            AxisX = Vector3.UnitX,
            AxisY = Vector3.UnitY,
            AxisZ = Vector3.UnitZ,
            Radius = radius,
            Bounds = new Bounds(center, new Vector3(radius)),
        };
    }

    public static WorldShape Capsule(Vector3 center, Vector3 axis, float halfSegment, float radius)
    {
        radius = MathF.Max(0f, radius);
        halfSegment = MathF.Max(0f, halfSegment);
        return new WorldShape
        {
            Kind = ShapeKind.Capsule,
            Center = center,
            AxisY = axis,
            Radius = radius,
            HalfSegment = halfSegment,
            Bounds = new Bounds(center, Vector3.Abs(axis) * halfSegment + new Vector3(radius)),
        };
    }

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 halfExtents)
    {
        halfExtents = Vector3.Abs(halfExtents);
        Vector3 ax = Vector3.Transform(Vector3.UnitX, rotation);
        Vector3 ay = Vector3.Transform(Vector3.UnitY, rotation);
        Vector3 az = Vector3.Transform(Vector3.UnitZ, rotation);
        Vector3 extents = Vector3.Abs(ax) * halfExtents.X + Vector3.Abs(ay) * halfExtents.Y + Vector3.Abs(az) * halfExtents.Z;
        return new WorldShape
        {
            Kind = ShapeKind.Box,
            AxisAligned = ax == Vector3.UnitX && ay == Vector3.UnitY && az == Vector3.UnitZ,
            Center = center,
            AxisX = ax,
            AxisY = ay,
            AxisZ = az,
            HalfExtents = halfExtents,
            Bounds = new Bounds(center, extents),
        };
    }

    /// <summary>The point of the shape closest to <paramref name="point"/>; the point itself when inside.</summary>
    public readonly Vector3 ClosestPoint(Vector3 point)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                {
                    Vector3 d = point - Center;
                    float x = Vector3.Dot(d, AxisX);
                    float y = Vector3.Dot(d, AxisY);
                    float z = Vector3.Dot(d, AxisZ);
                    if (MathF.Abs(x) <= HalfExtents.X && MathF.Abs(y) <= HalfExtents.Y && MathF.Abs(z) <= HalfExtents.Z)
                    {
                        return point;
                    }

                    x = Math.Clamp(x, -HalfExtents.X, HalfExtents.X);
                    y = Math.Clamp(y, -HalfExtents.Y, HalfExtents.Y);
                    z = Math.Clamp(z, -HalfExtents.Z, HalfExtents.Z);
                    return Center + AxisX * x + AxisY * y + AxisZ * z;
                }

            default:
                {
                    Vector3 core = Kind == ShapeKind.Sphere ? Center : Overlap.ClosestOnSegment(SegmentA, SegmentB, point);
                    Vector3 d = point - core;
                    float sqr = d.LengthSquared();
                    if (sqr <= Radius * Radius)
                    {
                        return point;
                    }

                    return core + d * (Radius / MathF.Sqrt(sqr));
                }
        }
    }

    /// <summary>True when <paramref name="point"/> lies inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return Vector3.DistanceSquared(point, Center) <= Radius * Radius;
            case ShapeKind.Capsule:
                return Overlap.SegmentPointSqr(SegmentA, SegmentB, point) <= Radius * Radius;
            default:
                {
                    Vector3 d = point - Center;
                    return MathF.Abs(Vector3.Dot(d, AxisX)) <= HalfExtents.X
                        && MathF.Abs(Vector3.Dot(d, AxisY)) <= HalfExtents.Y
                        && MathF.Abs(Vector3.Dot(d, AxisZ)) <= HalfExtents.Z;
                }
        }
    }

    /// <summary>
    /// Where a ray (unit direction) first enters the shape within <paramref name="maxDistance"/>.
    /// A ray that starts inside leaves the shape rather than entering it, so it is no hit.
    /// </summary>
    public readonly bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        if (Contains(origin))
        {
            return false;
        }

        bool hit = Kind switch
        {
            ShapeKind.Sphere => RaySphere(origin, direction, Center, Radius, out distance),
            ShapeKind.Capsule => RayCapsule(origin, direction, out distance),
            _ => RayBox(origin, direction, out distance),
        };
        if (!hit || distance > maxDistance)
        {
            return false;
        }

        Vector3 point = origin + direction * distance;
        if (Kind == ShapeKind.Box)
        {
            normal = BoxNormal(point);
        }
        else
        {
            Vector3 core = Kind == ShapeKind.Sphere ? Center : Overlap.ClosestOnSegment(SegmentA, SegmentB, point);
            Vector3 n = point - core;
            float len = n.Length();
            normal = len > 1e-12f ? n / len : -direction;
        }

        return true;
    }

    private static bool RaySphere(Vector3 origin, Vector3 direction, Vector3 center, float radius, out float distance)
    {
        distance = 0f;
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, direction);
        float c = m.LengthSquared() - radius * radius;
        if (c > 0f && b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        distance = MathF.Max(0f, -b - MathF.Sqrt(disc));
        return true;
    }

    private readonly bool RayCapsule(Vector3 origin, Vector3 direction, out float distance)
    {
        // The capsule is its side and its two end spheres; from outside, the first entry into any is the entry.
        Vector3 a = SegmentA;
        Vector3 b = SegmentB;
        float best = float.PositiveInfinity;
        if (RaySphere(origin, direction, a, Radius, out float t))
        {
            best = t;
        }

        if (RaySphere(origin, direction, b, Radius, out t) && t < best)
        {
            best = t;
        }

        Vector3 ba = b - a;
        float baba = ba.LengthSquared();
        if (baba > 1e-12f)
        {
            Vector3 oa = origin - a;
            float bard = Vector3.Dot(ba, direction);
            float baoa = Vector3.Dot(ba, oa);
            float qa = baba - bard * bard;
            if (qa > 1e-12f)
            {
                float qb = baba * Vector3.Dot(direction, oa) - baoa * bard;
                float qc = baba * oa.LengthSquared() - baoa * baoa - Radius * Radius * baba;
                float h = qb * qb - qa * qc;
                if (h >= 0f)
                {
                    t = (-qb - MathF.Sqrt(h)) / qa;
                    float y = baoa + t * bard;
                    if (t >= 0f && y >= 0f && y <= baba && t < best)
                    {
                        best = t;
                    }
                }
            }
        }

        distance = best;
        return best < float.PositiveInfinity;
    }

    private readonly bool RayBox(Vector3 origin, Vector3 direction, out float distance)
    {
        Vector3 d = origin - Center;
        var o = new Vector3(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));
        var dir = new Vector3(Vector3.Dot(direction, AxisX), Vector3.Dot(direction, AxisY), Vector3.Dot(direction, AxisZ));
        var local = new Bounds(Vector3.Zero, HalfExtents);
        return local.IntersectRay(new Ray(o, dir), float.PositiveInfinity, out distance);
    }

    private readonly Vector3 BoxNormal(Vector3 point)
    {
        // The face the point lies on is the axis where it sits nearest its half size.
        Vector3 d = point - Center;
        float x = Vector3.Dot(d, AxisX);
        float y = Vector3.Dot(d, AxisY);
        float z = Vector3.Dot(d, AxisZ);
        float gx = HalfExtents.X - MathF.Abs(x);
        float gy = HalfExtents.Y - MathF.Abs(y);
        float gz = HalfExtents.Z - MathF.Abs(z);
        if (gx <= gy && gx <= gz)
        {
            return x >= 0f ? AxisX : -AxisX;
        }

        if (gy <= gz)
        {
            return y >= 0f ? AxisY : -AxisY;
        }

        return z >= 0f ? AxisZ : -AxisZ;
    }
}
