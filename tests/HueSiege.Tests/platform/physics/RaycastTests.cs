/*
 * Casts rays into small scenes and checks which volume they report, at what distance and point and
 * with what normal. Each test builds its own fixture, places volumes, runs frames where the state
 * left by a step matters, and then casts. Several tests change a layer, a position or the active
 * state after the last step, because a ray must answer for the scene as it is at the call and not
 * as the step left it. The last test goes from a screen point through a camera instead of from a
 * given ray.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Physics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Tests.Platform.Physics;

public class RaycastTests
{
    // Along +Z from the origin: a still Wall box at 3, a moving Blue sphere at 5, a still Blue capsule at 8.
    [Theory]
    [InlineData("Blue,Wall", 100f, "box", 2.5f)]
    [InlineData("Blue", 100f, "sphere", 4.5f)]
    [InlineData("Wall", 100f, "box", 2.5f)]
    [InlineData("Blue", 4f, null, 0f)]
    [InlineData("Red", 100f, null, 0f)]
    [InlineData("", 100f, null, 0f)]
    public void RaycastReturnsTheNearestHitOnTheLayersOfTheMask(string maskNames, float maxDistance, string? expected, float distance)
    {
        using var f = new PhysicsFixture();
        PhysicsLayers layers = new(new[] { "Default", "Blue", "Red", "Wall" });
        f.Physics.Layers = layers;
        // Distances are to the near surface: the box of size 1 at 3 is hit at 2.5, the sphere at 5
        // - 0.5 = 4.5. With a limit of 4 the Blue ray stops short of the sphere and reports
        // nothing.
        f.Box("box", new Vector3(0, 0, 3), Vector3.One, still: true, layer: 3);
        f.Sphere("sphere", new Vector3(0, 0, 5), radius: 0.5f, layer: 1);
        f.Capsule("capsule", new Vector3(0, 0, 8), radius: 0.5f, height: 2f, still: true, layer: 1);
        // On the Blue layer but at -Z, so a test that treated the ray as a line through its origin
        // would find it.
        f.Box("behind", new Vector3(0, 0, -3), Vector3.One, layer: 1);
        // Splitting an empty string yields one empty name instead of none, so the mask without
        // layers is built from an empty array.
        LayerMask mask = layers.GetMask(maskNames.Length == 0 ? Array.Empty<string>() : maskNames.Split(','));

        bool hit = f.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), maxDistance, mask, out RaycastHit info);

        Assert.Equal(expected != null, hit);
        if (expected != null)
        {
            Assert.Equal(expected, info.SceneObject.Name);
            Assert.Equal(distance, info.Distance, 1e-4f);
            Assert.True(Vector3.Distance(new Vector3(0, 0, distance), info.Point) < 1e-4f);
            Assert.True(Vector3.Distance(-Vector3.UnitZ, info.Normal) < 1e-4f);
        }
    }

    // A ray between two steps sees a moving volume's layer as its object has it now, whether or
    // not the object moved since the step.
    [Theory]
    [InlineData(1, 2, false, false)]
    [InlineData(2, 1, false, true)]
    [InlineData(2, 1, true, true)]
    [InlineData(1, 1, true, true)]
    public void ARayTakesAMovingVolumesLayerAsItIsNow(int before, int after, bool movedSinceTheStep, bool hit)
    {
        using var f = new PhysicsFixture();
        PhysicsLayers layers = new(new[] { "Default", "Blue", "Red" });
        f.Physics.Layers = layers;
        SceneObject sphere = f.Sphere("sphere", new Vector3(0, 0, 5), radius: 0.5f, layer: before);
        // Gives the world a step in which it takes in the sphere with its old layer; the changes
        // below come after it.
        f.Engine.RunFrame();
        if (movedSinceTheStep)
        {
            sphere.Position += new Vector3(0, 0, 1);
        }

        sphere.Layer = after;

        // The mask holds Blue (1) alone, so the expected answer follows from the new layer
        // whatever the old one was.
        Assert.Equal(hit, f.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, layers.GetMask("Blue"), out _));
    }

    // A sphere the last steps placed by its moves alone, then moved again: every ray before the next
    // step, the first or a later one, and what the world says it took, find it where it is now.
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    public void RaysBetweenStepsFindASphereWhereItMovedTo(int stepsOnTheMove, int rays)
    {
        using var f = new PhysicsFixture();
        SceneObject sphere = f.Sphere("sphere", new Vector3(0, 0, 5), radius: 0.5f);
        f.Engine.RunFrame();
        for (int s = 0; s < stepsOnTheMove; s++)
        {
            sphere.Position += new Vector3(0, 0, 1);
            f.Engine.RunFrame();
        }

        // One more move that no step has seen, on top of those the loop let the steps take in.
        sphere.Position += new Vector3(0, 0, 1);
        for (int r = 0; r < rays; r++)
        {
            Assert.True(f.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), 100f, LayerMask.Everything, out RaycastHit hit));
            // The sphere starts at 5 and has moved once more than there were steps, and its near
            // side lies 0.5 closer. After 2 steps the center is at 8 and the hit at 7.5.
            Assert.Equal(5.5f + stepsOnTheMove, hit.Distance, 1e-4f);
        }

        // The world's own record of the sphere must have caught up too, not just the ray's answer.
        Assert.Equal(sphere.GetComponent<SphereTrigger>()!.Bounds, f.Physics.MovingStateOf(sphere.GetComponent<SphereTrigger>()!).Shape.Bounds);
    }

    [Fact]
    public void RaycastSkipsTheVolumeItStartsInAndVolumesThatAreGone()
    {
        using var f = new PhysicsFixture();
        SceneObject around = f.Sphere("around", Vector3.Zero, radius: 1f, still: true);
        SceneObject gone = f.Box("gone", new Vector3(0, 0, 2), Vector3.One);
        f.Box("far", new Vector3(0, 0, 6), Vector3.One, still: true);
        // No frame runs after this, so the ray itself has to leave the inactive box out.
        gone.SetActive(false);

        // The direction has length 2, yet the hit is expected at 5.5 world units (6 - 0.5) and not
        // at 2.75, so distance does not scale with the direction's length.
        Assert.True(f.Physics.Raycast(new Ray(Vector3.Zero, new Vector3(0, 0, 2)), 100f, LayerMask.Everything, out RaycastHit hit));
        Assert.Equal("far", hit.SceneObject.Name);
        Assert.Equal(5.5f, hit.Distance, 1e-4f);
        Assert.NotEqual(around, hit.SceneObject);
    }

    [Fact]
    public void RaycastFromAScreenPointPicksWhatIsUnderIt()
    {
        using var f = new PhysicsFixture();
        // 20 units up and turned 90 degrees about X, so the camera looks straight down on the
        // field of cubes.
        var cameraObject = new SceneObject("camera") { LocalPosition = new Vector3(0, 20, 0), LocalRotation = MathUtil.Euler(90, 0, 0) };
        Camera camera = cameraObject.AddComponent<Camera>();
        f.Engine.MainScene.AddRoot(cameraObject);
        for (int x = -5; x <= 5; x++)
        {
            for (int z = -5; z <= 5; z++)
            {
                f.Box($"cube {x} {z}", new Vector3(x, 0, z), Vector3.One, still: true);
            }
        }

        // Covers y 0 to 2 above the cube at x 3, whose top is at 0.5, so a ray from above meets
        // the tower first.
        SceneObject tower = f.Capsule("tower", new Vector3(3, 1, 0), radius: 0.5f, height: 2f);
        f.Engine.RunFrame();
        Screen screen = f.Engine.Screen;

        Assert.True(f.Physics.Raycast(camera, new Vector2(screen.Width / 2f, screen.Height / 2f), LayerMask.Everything, out RaycastHit hit));
        Assert.Equal("cube 0 0", hit.SceneObject.Name);
        Assert.Equal(0.5f, hit.Point.Y, 1e-4f);

        // Projects the tower to the screen and casts back through that point, so the two
        // conversions must undo each other.
        Vector3 onScreen = camera.WorldToScreenPoint(tower.Position, screen);
        Assert.True(f.Physics.Raycast(camera, new Vector2(onScreen.X, onScreen.Y), LayerMask.Everything, out hit));
        Assert.Equal(tower, hit.SceneObject);
    }
}
