using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Generated low-poly meshes, flat-shaded, each about one unit across and centered on the origin
/// (the plane lies on XZ facing +Y). Front faces wind clockwise seen from outside, as
/// <see cref="Mesh"/> expects. Every call builds a new mesh: make one and share it.
/// </summary>
public static class MeshFactory
{
    /// <summary>A unit cube from -0.5 to 0.5 on each axis.</summary>
    public static Mesh Cube()
    {
        var b = new MeshBuilder();
        for (int axis = 0; axis < 3; axis++)
        {
            for (int sign = -1; sign <= 1; sign += 2)
            {
                Vector3 n = Axis(axis) * sign;
                Vector3 u = Axis((axis + 1) % 3) * 0.5f;
                Vector3 v = Axis((axis + 2) % 3) * 0.5f;
                Vector3 c = n * 0.5f;
                b.Quad(c - u - v, c + u - v, c + u + v, c - u + v, n);
            }
        }

        return b.Build("Cube");
    }

    /// <summary>A unit square on XZ facing +Y.</summary>
    public static Mesh Plane()
    {
        var b = new MeshBuilder();
        b.Quad(new(-0.5f, 0f, -0.5f), new(0.5f, 0f, -0.5f), new(0.5f, 0f, 0.5f), new(-0.5f, 0f, 0.5f), Vector3.UnitY);
        return b.Build("Plane");
    }

    /// <summary>A cylinder along Y, radius 0.5, from -0.5 to 0.5, with <paramref name="segments"/> flat sides.</summary>
    public static Mesh Cylinder(int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var top = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < segments; i++)
        {
            Vector3 r0 = Rim(i, segments);
            Vector3 r1 = Rim(i + 1, segments);
            Vector3 mid = Vector3.Normalize(r0 + r1);
            b.Quad(r0 + bottom, r1 + bottom, r1 + top, r0 + top, mid);
            b.Triangle(top, r0 + top, r1 + top, Vector3.UnitY);
            b.Triangle(bottom, r1 + bottom, r0 + bottom, -Vector3.UnitY);
        }

        return b.Build("Cylinder");
    }

    /// <summary>A cone along Y: base of radius 0.5 at -0.5, apex at 0.5.</summary>
    public static Mesh Cone(int segments = 12)
    {
        segments = Math.Max(3, segments);
        var b = new MeshBuilder();
        var apex = new Vector3(0f, 0.5f, 0f);
        var bottom = new Vector3(0f, -0.5f, 0f);
        for (int i = 0; i < segments; i++)
        {
            Vector3 r0 = Rim(i, segments) + bottom;
            Vector3 r1 = Rim(i + 1, segments) + bottom;
            Vector3 centroid = (r0 + r1 + apex) / 3f;
            b.Triangle(r0, r1, apex, new Vector3(centroid.X, 0.25f, centroid.Z));
            b.Triangle(bottom, r0, r1, -Vector3.UnitY);
        }

        return b.Build("Cone");
    }

    /// <summary>
    /// A low-poly sphere of radius 0.5: an icosahedron split <paramref name="subdivisions"/> times
    /// (0: 20 faces, 1: 80, 2: 320), its corners pushed onto the sphere.
    /// </summary>
    public static Mesh Sphere(int subdivisions = 1)
    {
        subdivisions = Math.Clamp(subdivisions, 0, 4);
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] corners =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] faces =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };

        var b = new MeshBuilder();
        for (int f = 0; f < faces.Length; f += 3)
        {
            Split(b, OnSphere(corners[faces[f]]), OnSphere(corners[faces[f + 1]]), OnSphere(corners[faces[f + 2]]), subdivisions);
        }

        return b.Build("Sphere");
    }

    private static void Split(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, int depth)
    {
        if (depth == 0)
        {
            b.Triangle(p0, p1, p2, p0 + p1 + p2);
            return;
        }

        Vector3 a = OnSphere(p0 + p1);
        Vector3 c = OnSphere(p1 + p2);
        Vector3 d = OnSphere(p2 + p0);
        Split(b, p0, a, d, depth - 1);
        Split(b, a, p1, c, depth - 1);
        Split(b, d, c, p2, depth - 1);
        Split(b, a, c, d, depth - 1);
    }

    private static Vector3 OnSphere(Vector3 p) => Vector3.Normalize(p) * 0.5f;

    private static Vector3 Rim(int i, int segments)
    {
        float angle = i % segments * (MathF.Tau / segments);
        return new Vector3(MathF.Sin(angle) * 0.5f, 0f, MathF.Cos(angle) * 0.5f);
    }

    private static Vector3 Axis(int axis) => axis switch
    {
        0 => Vector3.UnitX,
        1 => Vector3.UnitY,
        _ => Vector3.UnitZ,
    };
}
