/*
 * Checks the geometry of the built-in meshes that rendering relies on: winding, flat normals, size
 * and centering. Two theories run over the names in Shapes, which Make turns into meshes, and the
 * closing test pins down index counts and the sphere's radius.
 */
using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class MeshFactoryTests
{
    public static TheoryData<string> Shapes => new() { "Cube", "Cylinder", "Cone", "Sphere", "Plane" };

    /// <summary>
    /// A name added to Shapes needs its own arm here, since the discard arm returns the plane.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "Cube" => MeshFactory.Cube(),
        "Cylinder" => MeshFactory.Cylinder(),
        "Cone" => MeshFactory.Cone(),
        "Sphere" => MeshFactory.Sphere(),
        _ => MeshFactory.Plane(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesWindClockwiseSeenFromOutsideWithFlatNormals(string shape)
    {
        Mesh mesh = Make(shape);
        // Without the length check an empty mesh would skip the loop and pass.
        Assert.True(mesh.Indices.Length > 0 && mesh.Indices.Length % 3 == 0);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            Vector3 pa = mesh.Positions[a], pb = mesh.Positions[b], pc = mesh.Positions[c];
            Vector3 n = mesh.Normals[a];
            // Clockwise seen from the front in a left-handed world: the edge cross product points at the viewer.
            Vector3 face = Vector3.Normalize(Vector3.Cross(pb - pa, pc - pa));
            // Both vectors have unit length, so 0.999 allows about 2.6 degrees between them. A
            // triangle with no area normalizes to NaN and fails as well.
            Assert.True(Vector3.Dot(face, n) > 0.999f, $"{shape} triangle {i / 3} winds against its normal");
            // Compared exactly, because flat shading needs one normal shared by all three corners.
            Assert.Equal(n, mesh.Normals[b]);
            Assert.Equal(n, mesh.Normals[c]);
            Assert.InRange(n.Length(), 0.999f, 1.001f);

            // Every shape is convex around the origin (the plane lies through it, facing up).
            Vector3 centroid = (pa + pb + pc) / 3f;
            // From an origin inside a convex shape, the centroid of a face points outward. The
            // plane's centroids are at right angles to its normal and would give zero, so up is
            // used instead.
            Vector3 outward = shape == "Plane" ? Vector3.UnitY : centroid;
            Assert.True(Vector3.Dot(outward, n) > 0f, $"{shape} triangle {i / 3} faces inward");
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void ShapesFitTheUnitBoxCenteredOnTheOrigin(string shape)
    {
        Mesh mesh = Make(shape);
        // The bounds start inverted so that the first position replaces both.
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (Vector3 p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        Assert.True(Vector3.Distance(max, -min) < 1e-4f || shape == "Plane", $"{shape} is off center: {min} .. {max}");
        // The lower limit leaves room for faceted round shapes, which need not have a vertex
        // exactly on an axis.
        Assert.InRange(max.X, 0.45f, 0.5001f);
        Assert.InRange(max.Z, 0.45f, 0.5001f);
        Assert.InRange(max.Y, shape == "Plane" ? 0f : 0.45f, 0.5001f);
    }

    [Fact]
    public void CubeHasSixQuadsAndTheSphereStaysOnItsRadius()
    {
        // Six faces of two triangles with three indices each.
        Assert.Equal(36, MeshFactory.Cube().Indices.Length);
        Mesh sphere = MeshFactory.Sphere(2);
        Assert.Equal(320 * 3, sphere.Indices.Length);
        Assert.All(sphere.Positions, p => Assert.InRange(p.Length(), 0.4999f, 0.5001f));
    }
}
