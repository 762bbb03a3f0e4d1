/*
 * Checks the geometry of single trigger volumes, with no frame run: the closest point to a query,
 * the world bounds, and the rules of the bounds type itself. The theories name a shape by a
 * string, which Make turns into a volume in a fresh fixture. As no step comes between building and
 * asking, the answers have to come from the object's present transform and shape.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Platform.Physics;

public class ShapeTests
{
    /// <summary>
    /// Shape, query point, expected closest point. For the sphere at x 1 with radius 1, a query at
    /// x 5 gives 1 + 1 = 2; the scaled box spans x 9 to 11, so a query from the origin gives 9.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        // Sphere of radius 1 centered one unit off its object at (0 0 0).
        { "sphere", new Vector3(5, 0, 0), new Vector3(2, 0, 0) },
        { "sphere", new Vector3(1.5f, 0.2f, 0), new Vector3(1.5f, 0.2f, 0) },

        // Capsule of radius 1 and height 4 along Y at (0 0 0).
        { "capsule", new Vector3(0, 5, 0), new Vector3(0, 2, 0) },
        { "capsule", new Vector3(3, 0.5f, 0), new Vector3(1, 0.5f, 0) },
        { "capsule", new Vector3(0.5f, -1.5f, 0.2f), new Vector3(0.5f, -1.5f, 0.2f) },

        // Box of size 2 turned 45 degrees about Y at (0 0 0): its corner points along +X.
        { "turned box", new Vector3(3, 0, 0), new Vector3(MathF.Sqrt(2f), 0, 0) },
        { "turned box", new Vector3(1, 0.9f, 0), new Vector3(1, 0.9f, 0) },

        // Unit box scaled 2 along X at (10 0 0).
        { "scaled box", Vector3.Zero, new Vector3(9, 0, 0) },
        { "scaled box", new Vector3(10.9f, 0.5f, -0.5f), new Vector3(10.9f, 0.5f, -0.5f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void ClosestPointIsOnTheSurfaceFromOutsideAndThePointItselfInside(string shape, Vector3 point, Vector3 expected)
    {
        using var f = new PhysicsFixture();
        TriggerVolume volume = Make(f, shape);
        Vector3 closest = volume.ClosestPoint(point);
        Assert.True(Vector3.Distance(expected, closest) < 1e-4f, $"expected {expected}, got {closest}");
    }

    /// <summary>
    /// Shape, then center, then half extents. The capsule's height of 4 includes its caps, giving 2
    /// along Y; the box of size 2 turned 45 degrees reaches cos 45 + sin 45 = 1.41421 along X and
    /// Z.
    /// </summary>
    [Theory]
    [InlineData("sphere", 1f, 0f, 0f, 1f, 1f, 1f)]
    [InlineData("capsule", 0f, 0f, 0f, 1f, 2f, 1f)]
    [InlineData("turned box", 0f, 0f, 0f, 1.41421f, 1f, 1.41421f)]
    [InlineData("scaled box", 10f, 0f, 0f, 1f, 0.5f, 0.5f)]
    public void BoundsIsTheWorldBoxAroundTheVolume(string shape, float cx, float cy, float cz, float ex, float ey, float ez)
    {
        using var f = new PhysicsFixture();
        Bounds b = Make(f, shape).Bounds;
        Assert.True(Vector3.Distance(new Vector3(cx, cy, cz), b.Center) < 1e-4f, $"center {b.Center}");
        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), b.Extents) < 1e-4f, $"extents {b.Extents}");
    }

    [Fact]
    public void BoundsCountsItsFacesAsInside()
    {
        var b = Bounds.FromMinMax(Vector3.Zero, Vector3.One);
        Assert.True(b.Contains(new Vector3(1, 0.5f, 0)));
        Assert.False(b.Contains(new Vector3(1.001f, 0.5f, 0)));
        // Boxes that share just the face at x = 1 intersect; a gap of 0.001 parts them.
        Assert.True(b.Intersects(Bounds.FromMinMax(new Vector3(1, 0, 0), new Vector3(2, 1, 1))));
        Assert.False(b.Intersects(Bounds.FromMinMax(new Vector3(1.001f, 0, 0), new Vector3(2, 1, 1))));
        // Each axis is clamped on its own: x 3 becomes 1, y 0.5 stays, z -2 becomes 0.
        Assert.Equal(new Vector3(1, 0.5f, 0), b.ClosestPoint(new Vector3(3, 0.5f, -2)));
        Assert.Equal(new Vector3(0.5f), b.ClosestPoint(new Vector3(0.5f)));
    }

    /// <summary>
    /// Builds the volume a case names. The object stays in the fixture's scene, so the volume is of
    /// use while the fixture lives.
    /// </summary>
    private static TriggerVolume Make(PhysicsFixture f, string shape)
    {
        SceneObject obj;
        switch (shape)
        {
            case "sphere":
                obj = f.Sphere("sphere", Vector3.Zero, radius: 1f);
                // Moves the volume off its object, so an answer that used the object's position in
                // place of the volume's center would be one unit out.
                obj.GetComponent<SphereTrigger>()!.Center = Vector3.UnitX;
                break;
            case "capsule":
                obj = f.Capsule("capsule", Vector3.Zero, radius: 1f, height: 4f);
                break;
            case "turned box":
                obj = f.Box("box", Vector3.Zero, new Vector3(2), rotation: MathUtil.Euler(0, 45, 0));
                break;
            // Takes every name not listed above, which in the cases here is the scaled box.
            default:
                obj = f.Box("box", new Vector3(10, 0, 0), Vector3.One);
                // Scaled after the box was made: the size stays 1 and the world width along X
                // becomes 2.
                obj.LocalScale = new Vector3(2, 1, 1);
                break;
        }

        return obj.GetComponent<TriggerVolume>()!;
    }
}
