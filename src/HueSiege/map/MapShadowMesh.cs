/*
 * Turns SVG path outlines into one triangle mesh lying flat at y = 0. Build walks each path's
 * verbs and gathers points in a single shared outline list; lines add their end point, while
 * curves are halved by Flatten until the pieces meet the options. Fill runs whenever a contour
 * ends, cuts the list into triangles by ear clipping and empties it for the next one. Contours are
 * filled independently, so one lying inside another adds triangles there instead of cutting a
 * hole.
 */
using System.Numerics;
using HueSiege.Platform.Rendering;
using SkiaSharp;
using Svg;

namespace HueSiege.Map;

/// <summary>
/// The land's silhouette as a flat mesh: every region's outline flattened with the map's
/// tessellation options and cut into triangles, in the sprite's frame (100 art pixels to a unit,
/// centered, art y toward the object's forward). Paths only; an element's transform is not applied.
/// </summary>
internal static class MapShadowMesh
{
    /// <summary>
    /// Returns null when no region yields a triangle. Elements that are not paths, and path data
    /// that does not parse, are skipped. The bounds only set the center that ToLocal subtracts;
    /// nothing is clipped to them.
    /// </summary>
    public static Mesh? Build(List<SvgVisualElement> regions, TessellationOptions options, SKRect bounds, string name)
    {
        var builder = new MeshBuilder();
        var outline = new List<Vector2>();
        // Reused for every verb, with room for a cubic's four points. For drawing verbs points[0]
        // is the current point, already in the outline, so only later points are added.
        var points = new SKPoint[4];
        int triangles = 0;
        foreach (SvgVisualElement shape in regions)
        {
            if (shape is not SvgPath path)
            {
                continue;
            }

            using SKPath? parsed = SKPath.ParseSvgPathData(path.PathData.ToString());
            if (parsed == null)
            {
                continue;
            }

            using SKPath.RawIterator it = parsed.CreateRawIterator();
            SKPathVerb verb;
            while ((verb = it.Next(points)) != SKPathVerb.Done)
            {
                switch (verb)
                {
                    case SKPathVerb.Move:
                        // Finishes a contour that was left open. After a Close the outline is
                        // already empty, so this adds nothing.
                        triangles += Fill(builder, outline, bounds);
                        outline.Add(ToVector(points[0]));
                        break;
                    case SKPathVerb.Line:
                        outline.Add(ToVector(points[1]));
                        break;
                    case SKPathVerb.Quad:
                        // The control point is passed twice because a quadratic Curve reads its
                        // end from the fourth point and ignores the third.
                        Flatten(outline, new Curve(points[0], points[1], points[1], points[2], quadratic: true), 0f, 1f, options, 0);
                        break;
                    case SKPathVerb.Conic:
                        foreach (SKPoint[] quad in ConicAsQuads(points, it.ConicWeight()))
                        {
                            Flatten(outline, new Curve(quad[0], quad[1], quad[1], quad[2], quadratic: true), 0f, 1f, options, 0);
                        }

                        break;
                    case SKPathVerb.Cubic:
                        Flatten(outline, new Curve(points[0], points[1], points[2], points[3], quadratic: false), 0f, 1f, options, 0);
                        break;
                    case SKPathVerb.Close:
                        triangles += Fill(builder, outline, bounds);
                        break;
                }
            }

            // A path may end without Close; its last contour is still filled here.
            triangles += Fill(builder, outline, bounds);
        }

        return triangles == 0 ? null : builder.Build(name);
    }

    /// <summary>
    /// Runs lazily and reads the shared point buffer, so it must be consumed before the iterator
    /// moves to the next verb.
    /// </summary>
    private static IEnumerable<SKPoint[]> ConicAsQuads(SKPoint[] p, float weight)
    {
        // The last argument is a power of two: 2 gives 4 quads in 9 points. Neighbours share an
        // end point, hence the loop's starts at 0, 2, 4 and 6.
        SKPoint[] quads = SKPath.ConvertConicToQuads(p[0], p[1], p[2], weight, 2);
        for (int i = 0; i + 2 < quads.Length; i += 2)
        {
            yield return new[] { quads[i], quads[i + 1], quads[i + 2] };
        }
    }

    private static Vector2 ToVector(SKPoint p) => new(p.X, p.Y);

    private readonly struct Curve
    {
        private readonly Vector2 _p0, _p1, _p2, _p3;
        private readonly bool _quadratic;

        public Curve(SKPoint p0, SKPoint p1, SKPoint p2, SKPoint p3, bool quadratic)
        {
            _p0 = ToVector(p0);
            _p1 = ToVector(p1);
            _p2 = ToVector(p2);
            _p3 = ToVector(p3);
            _quadratic = quadratic;
        }

        public Vector2 At(float t)
        {
            float u = 1f - t;
            return _quadratic
                ? u * u * _p0 + 2f * u * t * _p1 + t * t * _p3
                : u * u * u * _p0 + 3f * u * u * t * _p1 + 3f * u * t * t * _p2 + t * t * t * _p3;
        }

        /// <summary>
        /// First derivative, not normalized. It is zero at an end whose control point coincides
        /// with it, which Turn allows for.
        /// </summary>
        public Vector2 Tangent(float t)
        {
            float u = 1f - t;
            return _quadratic
                ? 2f * u * (_p1 - _p0) + 2f * t * (_p3 - _p1)
                : 3f * u * u * (_p1 - _p0) + 6f * u * t * (_p2 - _p1) + 3f * t * t * (_p3 - _p2);
        }
    }

    /// <summary>
    /// Appends the curve's points after t0 up to t1: a piece stands when it is no longer than the
    /// step distance, strays no more than the chord deviation and turns no more than the tangent
    /// angle, or is down to the sampling step; otherwise it is halved.
    /// </summary>
    private static void Flatten(List<Vector2> outline, in Curve curve, float t0, float t1, TessellationOptions options, int depth)
    {
        Vector2 a = curve.At(t0), b = curve.At(t1);
        float tm = (t0 + t1) * 0.5f;
        // Each halving doubles the depth's split count: with a step of 0.01, pieces stop at depth
        // 7 (1/128 = 0.0078), at most 128 per curve. The 1e-4 floor makes a step of 0 end at depth
        // 14.
        bool small = t1 - t0 <= Math.Max(options.SamplingStepSize, 1e-4f) || depth >= 16;
        if (small || (Vector2.Distance(a, b) <= options.StepDistance
            && DistanceToChord(curve.At(tm), a, b) <= options.MaxCordDeviation
            && Turn(curve.Tangent(t0), curve.Tangent(t1)) <= options.MaxTanAngleDeviation))
        {
            // Only the end is added, since the start came from the previous piece or verb.
            outline.Add(b);
            return;
        }

        // The first half must go first, because points are appended in drawing order.
        Flatten(outline, curve, t0, tm, options, depth + 1);
        Flatten(outline, curve, tm, t1, options, depth + 1);
    }

    private static float DistanceToChord(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 d = b - a;
        float len = d.Length();
        // Cross product over chord length: for a chord (0,0) to (4,0) and p (2,1), 4 / 4 = 1. A
        // curve that returns to its start has no chord direction, so the distance to a is used.
        return len < 1e-6f ? Vector2.Distance(p, a) : MathF.Abs(d.X * (p.Y - a.Y) - d.Y * (p.X - a.X)) / len;
    }

    private static float Turn(Vector2 u, Vector2 v)
    {
        float lu = u.Length(), lv = v.Length();
        // A zero tangent counts as no turn. The clamp keeps rounding just past 1 from making Acos
        // return NaN.
        return lu < 1e-6f || lv < 1e-6f ? 0f : MathF.Acos(Math.Clamp(Vector2.Dot(u, v) / (lu * lv), -1f, 1f));
    }

    /// <summary>Cuts the outline gathered so far into triangles (ear clipping), adds them and starts a new outline.</summary>
    private static int Fill(MeshBuilder builder, List<Vector2> outline, SKRect bounds)
    {
        // Drops a last point within 0.0001 pixels of the first, which would otherwise form a
        // zero-length edge; the ring closes by wrapping around.
        if (outline.Count > 1 && Vector2.DistanceSquared(outline[0], outline[^1]) < 1e-8f)
        {
            outline.RemoveAt(outline.Count - 1);
        }

        int added = 0;
        if (outline.Count >= 3)
        {
            // Holds indices of the corners not yet cut; the points themselves stay put. A ring of
            // n corners gives n - 2 triangles.
            var ring = new List<int>(outline.Count);
            for (int i = 0; i < outline.Count; i++)
            {
                ring.Add(i);
            }

            float winding = MathF.Sign(SignedArea(outline));
            int ear = 0;
            while (ring.Count > 3)
            {
                // The search goes on from the last ear cut, where the next one usually is.
                ear = FindEar(outline, ring, winding, Math.Min(ear, ring.Count - 1));
                if (ear < 0)
                {
                    // Nothing clean to cut (a pinched outline): take the next corner anyway.
                    ear = 0;
                }

                int n = ring.Count;
                added += AddTriangle(builder, outline[ring[(ear + n - 1) % n]], outline[ring[ear]], outline[ring[(ear + 1) % n]], bounds);
                // The same position now names the following corner, or lies one past the end if
                // the last was cut, hence the Math.Min above.
                ring.RemoveAt(ear);
            }

            if (ring.Count == 3)
            {
                added += AddTriangle(builder, outline[ring[0]], outline[ring[1]], outline[ring[2]], bounds);
            }
        }

        outline.Clear();
        return added;
    }

    /// <summary>
    /// Returns a position in the ring, not an index into the outline, or -1 when no corner
    /// qualifies.
    /// </summary>
    private static int FindEar(List<Vector2> outline, List<int> ring, float winding, int start)
    {
        int n = ring.Count;
        for (int step = 0; step < n; step++)
        {
            int i = (start + step) % n;
            Vector2 a = outline[ring[(i + n - 1) % n]], b = outline[ring[i]], c = outline[ring[(i + 1) % n]];
            // Multiplying by the winding makes one test serve both directions. Straight corners
            // give 0 and are passed over, as is every corner when the outline's area is 0.
            if (Cross(b - a, c - b) * winding <= 0f)
            {
                continue;
            }

            // Only a corner that turns the other way can stand inside an ear.
            bool empty = true;
            for (int k = 0; k < n && empty; k++)
            {
                if (k == i || k == (i + n - 1) % n || k == (i + 1) % n)
                {
                    continue;
                }

                Vector2 p = outline[ring[k]];
                Vector2 before = outline[ring[(k + n - 1) % n]], after = outline[ring[(k + 1) % n]];
                if (Cross(p - before, after - p) * winding <= 0f && Inside(p, a, b, c, winding))
                {
                    empty = false;
                }
            }

            if (empty)
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>
    /// Points on an edge or corner count as inside, so a touching point also blocks an ear.
    /// </summary>
    private static bool Inside(Vector2 p, Vector2 a, Vector2 b, Vector2 c, float winding) =>
        Cross(b - a, p - a) * winding >= 0f && Cross(c - b, p - b) * winding >= 0f && Cross(a - c, p - c) * winding >= 0f;

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;

    /// <summary>
    /// Shoelace sum, whose sign gives the direction: (0,0), (2,0), (2,1), (0,1) gives 4 * 0.5 = 2,
    /// and the reverse order gives -2.
    /// </summary>
    private static float SignedArea(List<Vector2> outline)
    {
        float area = 0f;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            area += Cross(a, b);
        }

        return area * 0.5f;
    }

    /// <summary>
    /// Returns 1 so callers can sum the count that decides between a mesh and null. Corners keep
    /// the outline's order, while the normal is +Y for either direction.
    /// </summary>
    private static int AddTriangle(MeshBuilder builder, Vector2 a, Vector2 b, Vector2 c, SKRect bounds)
    {
        builder.Triangle(ToLocal(a, bounds), ToLocal(b, bounds), ToLocal(c, bounds), Vector3.UnitY);
        return 1;
    }

    /// <summary>Art pixels to the sprite's frame: centered, 100 pixels a unit, art y (down) toward forward.</summary>
    public static Vector3 ToLocal(Vector2 p, SKRect bounds) => new(
        (p.X - bounds.MidX) / MapManager.PIXELS_PER_UNIT,
        0f,
        (bounds.MidY - p.Y) / MapManager.PIXELS_PER_UNIT);
}
