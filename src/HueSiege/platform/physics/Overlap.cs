using System.Numerics;
using System.Runtime.Intrinsics;
using static HueSiege.Platform.Physics.WorldShape;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Whether two shapes meet during a step. Motion is a translation from the previous place to the
/// current one; any pair with a sphere is swept exactly (the sphere's center sweeps a segment), other
/// pairs are sampled finer than the thicker shape so that neither can slip through the other.
/// Touching counts as meeting.
/// </summary>
internal static class Overlap
{
    private const int MAX_SAMPLES = 32;
    private const float EPSILON = 1e-12f;

    /// <summary>
    /// Whether <paramref name="a"/>, which moved by <paramref name="da"/> this step, met
    /// <paramref name="b"/>, which moved by <paramref name="db"/>. Both shapes are at their current place.
    /// </summary>
    public static bool Meet(in WorldShape a, Vector3 da, in WorldShape b, Vector3 db)
    {
        // Seen from b, a travelled d and ends where it is now.
        Vector3 d = da - db;
        if (d.LengthSquared() <= EPSILON)
        {
            return Static(a, b);
        }

        if (a.Kind == ShapeKind.Sphere)
        {
            return SweptSphere(a.Center - d, a.Center, a.Radius, b);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SweptSphere(b.Center + d, b.Center, b.Radius, a);
        }

        return Sampled(a, d, b);
    }

    /// <summary>Where a sphere now at <paramref name="center"/> began a step it moved <paramref name="motion"/> in, as <see cref="Meet"/> takes it against a still shape.</summary>
    public static Vector3 SweptStart(Vector3 center, Vector3 motion) => motion.LengthSquared() <= EPSILON ? center : center - motion;

    public static bool Static(in WorldShape a, in WorldShape b)
    {
        if (a.Kind == ShapeKind.Sphere)
        {
            return SweptSphere(a.Center, a.Center, a.Radius, b);
        }

        if (b.Kind == ShapeKind.Sphere)
        {
            return SweptSphere(b.Center, b.Center, b.Radius, a);
        }

        if (a.Kind == ShapeKind.Capsule)
        {
            return b.Kind == ShapeKind.Capsule
                ? SegmentSegmentSqr(a.SegmentA, a.SegmentB, b.SegmentA, b.SegmentB) <= Sqr(a.Radius + b.Radius)
                : SegmentBoxSqr(a.SegmentA, a.SegmentB, b) <= a.Radius * a.Radius;
        }

        return b.Kind == ShapeKind.Capsule
            ? SegmentBoxSqr(b.SegmentA, b.SegmentB, a) <= b.Radius * b.Radius
            : BoxBox(a, b);
    }

    /// <summary>A sphere of <paramref name="radius"/> whose center went from p0 to p1, against a still shape.</summary>
    public static bool SweptSphere(Vector3 p0, Vector3 p1, float radius, in WorldShape other) => other.Kind switch
    {
        ShapeKind.Sphere => SegmentPointSqr(p0, p1, other.Center) <= Sqr(radius + other.Radius),
        ShapeKind.Capsule => SegmentSegmentSqr(p0, p1, other.SegmentA, other.SegmentB) <= Sqr(radius + other.Radius),

        _ => SweptSphereBox(p0, p1, radius, other),
    };

    private static bool SweptSphereBox(Vector3 p0, Vector3 p1, float radius, in WorldShape box)
    {
        if (box.AxisAligned)
        {
            return SweptSphereAlignedBox(p0, p1, radius, box.Bounds.Min, box.Bounds.Max);
        }

        // Most pairs that meet still meet where the sphere ended up, which is the cheap test.
        float rr = radius * radius;
        Vector3 h = box.HalfExtents;
        Vector3 end = InBoxFrame(p1, box);
        if (GapSqr(end, end, -h, h) <= rr)
        {
            return true;
        }

        if (p0 == p1)
        {
            return false;
        }

        // Then where it began (it is leaving); then the segment is no nearer the box than its own
        // bounds in the box's frame are, which turns most near misses away before the exact walk.
        Vector3 start = InBoxFrame(p0, box);
        return GapSqr(start, start, -h, h) <= rr
            || (GapSqr(Vector3.Min(start, end), Vector3.Max(start, end), -h, h) <= rr
                && SegmentAabbSqr(start, end - start, h) <= rr);
    }

    /// <summary>A sphere whose center went from p0 to p1 against the box <paramref name="min"/>..<paramref name="max"/> square to the world.</summary>
    public static bool SweptSphereAlignedBox(Vector3 p0, Vector3 p1, float radius, Vector3 min, Vector3 max)
    {
        float rr = radius * radius;
        if (GapSqr(p1, p1, min, max) <= rr)
        {
            return true;
        }

        if (p0 == p1)
        {
            return false;
        }

        return GapSqr(p0, p0, min, max) <= rr || WayBetweenMeetsAlignedBox(p0, p1, rr, min, max);
    }

    /// <summary>
    /// The last answer of <see cref="SweptSphereAlignedBox"/>, for a sphere that neither began nor
    /// ended the step within reach of the box: whether the way between comes within it.
    /// </summary>
    public static bool WayBetweenMeetsAlignedBox(Vector3 p0, Vector3 p1, float rr, Vector3 min, Vector3 max)
    {
        if (GapSqr(Vector3.MinNative(p0, p1), Vector3.MaxNative(p0, p1), min, max) > rr)
        {
            return false;
        }

        Vector3 center = (min + max) * 0.5f;
        return SegmentAabbSqr(p0 - center, p1 - p0, (max - min) * 0.5f) <= rr;
    }

    /// <summary>
    /// Whether a sphere of squared radius <paramref name="rr"/> whose center went from p0 to p1 ends or
    /// begins the step within reach of the box <paramref name="min"/>..<paramref name="max"/> square to
    /// the world: the first two answers of <see cref="SweptSphereAlignedBox"/>, bit for bit, both taken
    /// at once. The fourth lanes hold zero. False leaves only the segment between to look at.
    /// </summary>
    public static bool EndsNearAlignedBox(
        Vector128<float> p0, Vector128<float> p1, float rr, Vector128<float> min, Vector128<float> max)
    {
        Vector128<float> end = Vector128.MaxNative(Vector128.MaxNative(p1 - max, min - p1), Vector128<float>.Zero);
        Vector128<float> start = Vector128.MaxNative(Vector128.MaxNative(p0 - max, min - p0), Vector128<float>.Zero);
        return (SumOfSquares(end) <= rr) | (SumOfSquares(start) <= rr);
    }

    // x * x + y * y + z * z of the first three lanes, added in that order as GapSqr adds them.
    private static float SumOfSquares(Vector128<float> d)
    {
        Vector128<float> sq = d * d;
        return ((sq + Vector128.Shuffle(sq, Vector128.Create(1, 1, 1, 1))) + Vector128.Shuffle(sq, Vector128.Create(2, 2, 2, 2))).ToScalar();
    }

    // Squared distance from the box lo..hi to the box min..max.
    private static float GapSqr(Vector3 lo, Vector3 hi, Vector3 min, Vector3 max)
    {
        // Of the two gaps at most one is positive; taking the larger of them and zero, all three
        // axes at once, spares a branch per axis that no predictor gets right. The boxes are finite,
        // so the processor's own maximum does (it differs only for NaN and the sign of zero).
        Vector3 d = Vector3.MaxNative(Vector3.MaxNative(lo - max, min - hi), Vector3.Zero);
        return d.X * d.X + d.Y * d.Y + d.Z * d.Z;
    }

    private static Vector3 InBoxFrame(Vector3 p, in WorldShape box)
    {
        Vector3 d = p - box.Center;
        return new Vector3(Vector3.Dot(d, box.AxisX), Vector3.Dot(d, box.AxisY), Vector3.Dot(d, box.AxisZ));
    }

    public static float PointBoxSqr(Vector3 p, in WorldShape box)
    {
        Vector3 d = p - box.Center;
        return Excess(Vector3.Dot(d, box.AxisX), box.HalfExtents.X)
            + Excess(Vector3.Dot(d, box.AxisY), box.HalfExtents.Y)
            + Excess(Vector3.Dot(d, box.AxisZ), box.HalfExtents.Z);
    }

    private static bool Sampled(in WorldShape a, Vector3 d, in WorldShape b)
    {
        // Samples closer than half the thicker shape overlap each other along the path.
        float spacing = 0.5f * MathF.Max(a.Thickness, b.Thickness);
        float length = d.Length();
        int samples = spacing > 1e-6f ? (int)MathF.Min(MAX_SAMPLES, MathF.Ceiling(length / spacing)) : MAX_SAMPLES;
        samples = Math.Max(1, samples);
        WorldShape moved = a;
        for (int k = samples; k >= 0; k--)
        {
            moved.Center = a.Center - d * (1f - k / (float)samples);
            if (Static(moved, b))
            {
                return true;
            }
        }

        return false;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len = ab.LengthSquared();
        if (len <= EPSILON)
        {
            return a;
        }

        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    public static float SegmentPointSqr(Vector3 a, Vector3 b, Vector3 p) => Vector3.DistanceSquared(p, ClosestOnSegment(a, b, p));

    /// <summary>Squared distance between segments p1q1 and p2q2.</summary>
    public static float SegmentSegmentSqr(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = d1.LengthSquared();
        float e = d2.LengthSquared();
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        if (a <= EPSILON && e <= EPSILON)
        {
            return r.LengthSquared();
        }

        if (a <= EPSILON)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= EPSILON)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                s = denom > EPSILON * a * e ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        return Vector3.DistanceSquared(p1 + d1 * s, p2 + d2 * t);
    }

    /// <summary>Squared distance between segment p0p1 and a box.</summary>
    public static float SegmentBoxSqr(Vector3 p0, Vector3 p1, in WorldShape box)
    {
        Vector3 o = p0 - box.Center;
        Vector3 u = p1 - p0;
        var start = new Vector3(Vector3.Dot(o, box.AxisX), Vector3.Dot(o, box.AxisY), Vector3.Dot(o, box.AxisZ));
        var step = new Vector3(Vector3.Dot(u, box.AxisX), Vector3.Dot(u, box.AxisY), Vector3.Dot(u, box.AxisZ));
        return SegmentAabbSqr(start, step, box.HalfExtents);
    }

    /// <summary>
    /// Squared distance from the segment start + t step (t in 0..1) to the box of half size h at the
    /// origin. It is a convex piecewise quadratic in t, with pieces split where the segment crosses a
    /// face plane; each piece's minimum is found in closed form.
    /// </summary>
    private static float SegmentAabbSqr(Vector3 start, Vector3 step, Vector3 h)
    {
        Span<float> cuts = stackalloc float[8];
        int n = 0;
        cuts[n++] = 0f;
        cuts[n++] = 1f;
        AddCuts(start.X, step.X, h.X, cuts, ref n);
        AddCuts(start.Y, step.Y, h.Y, cuts, ref n);
        AddCuts(start.Z, step.Z, h.Z, cuts, ref n);
        for (int i = 1; i < n; i++)
        {
            float v = cuts[i];
            int j = i - 1;
            while (j >= 0 && cuts[j] > v)
            {
                cuts[j + 1] = cuts[j];
                j--;
            }

            cuts[j + 1] = v;
        }

        float best = float.PositiveInfinity;
        for (int i = 0; i + 1 < n; i++)
        {
            float t0 = cuts[i];
            float t1 = cuts[i + 1];
            float mid = 0.5f * (t0 + t1);
            float qa = 0f;
            float qb = 0f;
            Piece(start.X, step.X, h.X, mid, ref qa, ref qb);
            Piece(start.Y, step.Y, h.Y, mid, ref qa, ref qb);
            Piece(start.Z, step.Z, h.Z, mid, ref qa, ref qb);
            float t = qa > EPSILON ? Math.Clamp(-qb / (2f * qa), t0, t1) : t0;
            float value = Excess(start.X + step.X * t, h.X) + Excess(start.Y + step.Y * t, h.Y) + Excess(start.Z + step.Z * t, h.Z);
            if (value < best)
            {
                best = value;
                if (best <= 0f)
                {
                    return 0f;
                }
            }
        }

        return best;
    }

    private static void AddCuts(float p, float u, float h, Span<float> cuts, ref int n)
    {
        if (MathF.Abs(u) <= EPSILON)
        {
            return;
        }

        float t = (-h - p) / u;
        if (t > 0f && t < 1f)
        {
            cuts[n++] = t;
        }

        t = (h - p) / u;
        if (t > 0f && t < 1f)
        {
            cuts[n++] = t;
        }
    }

    // The axis' term of the piece around t = mid: (p + u t - face)^2 when outside that face, else 0.
    private static void Piece(float p, float u, float h, float mid, ref float qa, ref float qb)
    {
        float x = p + u * mid;
        if (x > h)
        {
            qa += u * u;
            qb += 2f * u * (p - h);
        }
        else if (x < -h)
        {
            qa += u * u;
            qb += 2f * u * (p + h);
        }
    }

    private static float Excess(float x, float h)
    {
        float e = x > h ? x - h : x < -h ? -h - x : 0f;
        return e * e;
    }

    /// <summary>Separating-axis test of two boxes; touching counts as meeting.</summary>
    public static bool BoxBox(in WorldShape a, in WorldShape b)
    {
        Span<float> r = stackalloc float[9];
        Span<float> absR = stackalloc float[9];
        ReadOnlySpan<Vector3> ua = [a.AxisX, a.AxisY, a.AxisZ];
        ReadOnlySpan<Vector3> ub = [b.AxisX, b.AxisY, b.AxisZ];
        ReadOnlySpan<float> ea = [a.HalfExtents.X, a.HalfExtents.Y, a.HalfExtents.Z];
        ReadOnlySpan<float> eb = [b.HalfExtents.X, b.HalfExtents.Y, b.HalfExtents.Z];
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 3; j++)
            {
                r[i * 3 + j] = Vector3.Dot(ua[i], ub[j]);

                // The small bias keeps near-parallel edges from producing a bogus separating axis.
                absR[i * 3 + j] = MathF.Abs(r[i * 3 + j]) + 1e-6f;
            }
        }

        Vector3 d = b.Center - a.Center;
        Span<float> t = [Vector3.Dot(d, ua[0]), Vector3.Dot(d, ua[1]), Vector3.Dot(d, ua[2])];

        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * absR[i * 3] + eb[1] * absR[i * 3 + 1] + eb[2] * absR[i * 3 + 2];
            if (MathF.Abs(t[i]) > ea[i] + rb)
            {
                return false;
            }
        }

        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * absR[j] + ea[1] * absR[3 + j] + ea[2] * absR[6 + j];
            float tj = t[0] * r[j] + t[1] * r[3 + j] + t[2] * r[6 + j];
            if (MathF.Abs(tj) > ra + eb[j])
            {
                return false;
            }
        }

        for (int i = 0; i < 3; i++)
        {
            int i1 = (i + 1) % 3;
            int i2 = (i + 2) % 3;
            for (int j = 0; j < 3; j++)
            {
                int j1 = (j + 1) % 3;
                int j2 = (j + 2) % 3;
                float ra = ea[i1] * absR[i2 * 3 + j] + ea[i2] * absR[i1 * 3 + j];
                float rb = eb[j1] * absR[i * 3 + j2] + eb[j2] * absR[i * 3 + j1];
                float tl = t[i2] * r[i1 * 3 + j] - t[i1] * r[i2 * 3 + j];
                if (MathF.Abs(tl) > ra + rb)
                {
                    return false;
                }
            }
        }

        return true;
    }

    private static float Sqr(float x) => x * x;
}
