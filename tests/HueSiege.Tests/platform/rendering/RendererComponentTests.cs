/*
 * Runs whole engine frames and inspects what renderer components leave in the engine's DrawList. A
 * test sets up scene objects and components, calls RunFrame, then reads the list, so a changed
 * property shows up only after another RunFrame. The cases cover mesh, sprite and instanced
 * renderers: when they submit a draw, which matrix and colors it carries, and how a bad instance
 * count is reported.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Rendering;

public sealed class RendererComponentTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so no scene or draw list carries over
    /// between cases.
    /// </summary>
    private readonly Engine _engine = new(new ManualTimeSource());

    [Fact]
    public void MeshRendererDrawsItsMeshAtTheWorldMatrixOnlyWhileLive()
    {
        SceneObject parent = _engine.MainScene.CreateObject("Parent");
        parent.Position = new Vector3(1f, 2f, 3f);
        var child = new SceneObject("Child");
        parent.AddChild(child);
        // Parent offset and child scale together make the world matrix differ from either local
        // one.
        child.LocalScale = new Vector3(2f);
        MeshRenderer r = child.AddComponent<MeshRenderer>();
        r.Mesh = MeshFactory.Cube();
        r.Material.Color = new Color(0.5f, 0f, 0f);
        r.Material.SetColor(Material.EMISSION_COLOR, new Color(0f, 0.2f, 0f));

        _engine.RunFrame();
        MeshDraw d = Assert.Single(_engine.DrawList.Meshes.AsSpan().ToArray());
        Assert.Same(r.Mesh, d.Mesh);
        Assert.Equal(child.WorldMatrix, d.World);
        Assert.Equal(new Color(0.5f, 0f, 0f), d.Color);
        Assert.Equal(new Color(0f, 0.2f, 0f), d.Emission);

        r.Enabled = false;
        _engine.RunFrame();
        Assert.Equal(0, _engine.DrawList.Meshes.Count);

        // Enabled again first, so that the inactive parent is the only reason left for the empty
        // list.
        r.Enabled = true;
        parent.SetActive(false);
        _engine.RunFrame();
        Assert.Equal(0, _engine.DrawList.Meshes.Count);
    }

    [Theory]
    [InlineData(null, 360f)]
    [InlineData(90f, 90f)]
    [InlineData(-5f, 0f)]
    [InlineData(400f, 360f)]
    public void SpriteArcComesFromTheMaterial(float? arc, float drawn)
    {
        SpriteRenderer s = Sprite(SpriteOrientation.Object);
        // Null leaves the property unset, which must draw the full 360 degrees. Values that are
        // set get clamped to 0 to 360, so -5 draws 0 and 400 draws 360.
        if (arc is float a)
        {
            s.Material.SetFloat(SpriteRenderer.ARC_PROPERTY, a);
        }

        _engine.RunFrame();
        Assert.Equal(drawn, _engine.DrawList.Sprites[0].Arc);
    }

    [Fact]
    public void SpriteColorIsItsColorTimesTheMaterialColor()
    {
        SpriteRenderer s = Sprite(SpriteOrientation.Object);
        s.Color = new Color(1f, 0.5f, 1f, 1f);
        s.Material.Color = new Color(0.5f, 1f, 1f, 0.25f);
        _engine.RunFrame();
        // Multiplied per channel, alpha included: 1 × 0.5, 0.5 × 1, 1 × 1 and 1 × 0.25.
        Assert.True(new Color(0.5f, 0.5f, 1f, 0.25f).ApproximatelyEquals(_engine.DrawList.Sprites[0].Color));
    }

    [Fact]
    public void GroundSpritesLieFlatFacingUpWithTheirTopForward()
    {
        SpriteRenderer s = Sprite(SpriteOrientation.Ground);
        s.SceneObject.Position = new Vector3(3f, 0.1f, 4f);
        _engine.RunFrame();
        Matrix4x4 w = _engine.DrawList.Sprites[0].World;

        // The quad faces -Z in its own plane; on the ground that must become up.
        AssertClose(Vector3.UnitY, Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, w)));
        // TransformNormal ignores translation, so this is the sprite's height of 3, from the
        // Sprite helper, laid along +Z; the next line does the same for its width of 2.
        AssertClose(new Vector3(0f, 0f, 3f), Vector3.TransformNormal(Vector3.UnitY, w));
        AssertClose(new Vector3(2f, 0f, 0f), Vector3.TransformNormal(Vector3.UnitX, w));
        AssertClose(new Vector3(3f, 0.1f, 4f), w.Translation);

        // A resized sprite lies at its new size, the very product a fresh one would draw with.
        s.Size = new Vector2(4f, 1f);
        _engine.RunFrame();
        Matrix4x4 resized = _engine.DrawList.Sprites[0].World;
        // Row vectors apply the leftmost matrix first: scale, tilt, then the object's own
        // transform. Equality is exact, so the renderer has to multiply in this same order, as
        // regrouping can change the rounding.
        Assert.Equal(Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationX(MathF.PI / 2f) * s.SceneObject.WorldMatrix, resized);
        AssertClose(new Vector3(0f, 0f, 1f), Vector3.TransformNormal(Vector3.UnitY, resized));
    }

    [Fact]
    public void CameraFacingSpritesTurnTheirFrontToTheCamera()
    {
        SceneObject cam = _engine.MainScene.CreateObject("Camera");
        cam.Position = new Vector3(0f, 10f, -10f);
        // The negated position is the direction from the camera to the origin, where the sprite is
        // expected to be.
        cam.Rotation = MathUtil.LookRotation(-cam.Position, Vector3.UnitY);
        cam.AddComponent<Camera>();
        SpriteRenderer s = Sprite(SpriteOrientation.Camera);

        _engine.RunFrame();
        Matrix4x4 w = _engine.DrawList.Sprites[0].World;
        Vector3 front = Vector3.Normalize(Vector3.TransformNormal(-Vector3.UnitZ, w));
        AssertClose(Vector3.Normalize(cam.Position - s.SceneObject.Position), front);
    }

    [Fact]
    public void InstancedBatchIsOneDrawForTenThousandRecords()
    {
        SceneObject o = _engine.MainScene.CreateObject("Field");
        // The batch's own object carries the camera, without which the DrawCalls assertion below
        // would see 0.
        o.AddComponent<Camera>();
        o.Position = new Vector3(-50f, 0f, 2f);
        InstancedBatch batch = o.AddComponent<InstancedBatch>();
        batch.Mesh = MeshFactory.Cube();
        batch.EnsureCapacity(10_000);
        batch.Count = 10_000;

        _engine.RunFrame();
        InstancedDraw d = Assert.Single(_engine.DrawList.Instanced.AsSpan().ToArray());
        // The draw refers to the batch's own array instead of a copy, so ten thousand records are
        // not duplicated.
        Assert.Same(batch.Records, d.Records);
        Assert.Equal(10_000, d.Count);
        Assert.Equal(new Vector3(-50f, 0f, 2f), d.Origin);
        Assert.Same(batch, d.Owner);
        Assert.Equal(1, _engine.Renderer.Stats.DrawCalls);
        Assert.Equal(10_000, _engine.Renderer.Stats.Instances);

        // An empty batch submits no draw at all, rather than one with a count of zero.
        batch.Count = 0;
        _engine.RunFrame();
        Assert.Equal(0, _engine.DrawList.Instanced.Count);
    }

    [Fact]
    public void InstancedBatchCountingPastItsRecordsIsReportedByName()
    {
        SceneObject o = _engine.MainScene.CreateObject("Field");
        InstancedBatch batch = o.AddComponent<InstancedBatch>();
        batch.Mesh = MeshFactory.Cube();
        batch.EnsureCapacity(4);
        // One more than the capacity requested. RunFrame doesn't throw; the draw is dropped and
        // the message in Exceptions names the object and the count.
        batch.Count = 5;

        _engine.RunFrame();
        Assert.Equal(0, _engine.DrawList.Instanced.Count);
        Assert.Contains(_engine.Exceptions, m => m.Contains("'Field'") && m.Contains("Count 5"));
    }

    /// <summary>
    /// Width and height differ so that a test can tell the axes apart, and the object keeps its
    /// default position unless the test moves it.
    /// </summary>
    private SpriteRenderer Sprite(SpriteOrientation orientation)
    {
        SceneObject o = _engine.MainScene.CreateObject("Sprite");
        SpriteRenderer s = o.AddComponent<SpriteRenderer>();
        s.Texture = Texture.Solid("t", 2, 2, Color.White);
        s.Size = new Vector2(2f, 3f);
        s.Orientation = orientation;
        return s;
    }

    /// <summary>
    /// Rotations leave small rounding errors, so vectors match when they lie within 0.0001 of each
    /// other.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
