/*
 * Checks the arrow that marks an off-screen object at the screen border. Most cases feed Point a
 * viewport position directly, with x and y from 0 to 1 across the screen and z negative behind the
 * camera; the last lets the engine's frame compute it from the main camera. The constructor builds
 * one 1080 by 1920 canvas with an 80 by 120 arrow and starts pointing, so each test begins with an
 * active pointer.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Pointers;

namespace HueSiege.Tests.Pointers;

public sealed class ScreenBorderPointerTests : IDisposable
{
    private readonly Engine _engine = new(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
    private readonly Canvas _canvas;
    private readonly UiRect _arrow;
    private readonly ScreenBorderPointer _pointer;

    public ScreenBorderPointerTests()
    {
        var root = new SceneObject("Edge Pointer");
        root.AddComponent<UiRect>();
        _canvas = root.AddComponent<Canvas>();
        var arrow = new SceneObject("Arrow");
        _arrow = arrow.AddComponent<UiRect>();
        _arrow.SizeDelta = new Vector2(80f, 120f);
        root.AddChild(arrow);
        _pointer = root.AddComponent<ScreenBorderPointer>().Configure(arrow, _canvas.Rect, _canvas);
        _engine.MainScene.AddRoot(root);
        _pointer.StartPointing(_engine.MainScene.CreateObject("Tracked"));
    }

    /// <summary>
    /// Positions are taken relative to the centre (0.5, 0.5). The second row gives (-1.5, 0), which
    /// ends on the left edge at -0.5 with angle 90. The last row gives (0, 1) but lies behind the
    /// camera, so it is mirrored to the bottom edge at 180.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 1.5f, 1f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0.5f, 1f, -0.5f, 0f, 90f)]
    [InlineData(2f, 2f, 1f, 0.5f, 0.5f, -45f)]
    [InlineData(0.5f, 1.5f, -1f, 0f, -0.5f, 180f)]
    public void AnObjectOffScreenPutsTheArrowOnTheEdgeOnItsSideTurnedTowardIt(float x, float y, float z, float edgeX, float edgeY, float angle)
    {
        _pointer.Point(new Vector3(x, y, z));

        Assert.True(_arrow.SceneObject.ActiveSelf);
        Assert.Equal(new Vector2(edgeX, edgeY), _pointer.OnScreenPos);
        Assert.Equal(angle, _pointer.Angle, 3);
        // Anchored at the centre, the whole arrow stays on the canvas, touching the edge on that side.
        Assert.Equal(new Vector2(edgeX * (1080f - 80f), -edgeY * (1920f - 120f)), _arrow.AnchoredPosition);
        // The rect turns opposite to Angle, so their sum must be a whole turn; taking the shorter
        // way round accepts both 0 and a value just under 360.
        float turn = (_arrow.Rotation + angle) % 360f;
        Assert.Equal(0f, MathF.Min(MathF.Abs(turn), 360f - MathF.Abs(turn)), 3);
    }

    [Fact]
    public void AnObjectInsideHidesTheArrowWhichStillTurnsAndStoppingEndsTheWork()
    {
        // This is 0.4 right of the centre, inside the 0.5 limit, so the arrow hides yet still
        // turns to -90.
        _pointer.Point(new Vector3(0.9f, 0.5f, 1f));
        Assert.False(_arrow.SceneObject.ActiveSelf);
        Assert.Equal(-90f, _pointer.Angle, 3);

        _pointer.StopPointing();
        _pointer.TrackedObject!.Position = new Vector3(0f, 0f, -50f);
        _engine.RunFrame();

        Assert.False(_canvas.Enabled);
        Assert.False(_pointer.IsActive);
        // Stopping keeps the tracked object; only the canvas and the active state are switched
        // off.
        Assert.NotNull(_pointer.TrackedObject);
        Assert.Equal(-90f, _pointer.Angle, 3);
    }

    [Fact]
    public void EachFrameTheArrowFollowsWhereTheMainCameraSeesTheObject()
    {
        SceneObject cameraObject = _engine.MainScene.CreateObject("Camera");
        cameraObject.AddComponent<Camera>();
        _engine.Cameras.Main = cameraObject.GetComponent<Camera>();
        // Far to the left of the view, in front of the camera.
        _pointer.TrackedObject!.Position = new Vector3(-200f, 0f, 10f);

        _engine.RunFrame();

        Assert.True(_arrow.SceneObject.ActiveSelf);
        Assert.Equal(-0.5f, _pointer.OnScreenPos.X, 3);
        Assert.InRange(_pointer.Angle, 89f, 91f);
    }

    public void Dispose() => _engine.Dispose();
}
