/*
 * Checks how a CameraRig moves the scene camera between virtual cameras as its animator changes
 * state. The constructor builds a main camera, a rig with an animator, and two child cameras:
 * Wide, which stays put and looks at a point, and Close, which follows a target. Tests fire
 * triggers, run frames at 1/60 s, and compare the camera with a pose. Blends last one second, so
 * 60 frames complete one.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Cameras;

public sealed class CameraRigTests
{
    /// <summary>
    /// Kept in a field so that a test can resize the screen while the engine is running.
    /// </summary>
    private readonly HeadlessRenderBackend _screen = new(540, 960);
    private readonly Engine _engine;
    private readonly Camera _camera;
    private readonly Animator _animator;
    private readonly CameraRig _rig;
    private readonly VirtualCamera _wide;
    private readonly VirtualCamera _close;
    private readonly SceneObject _closeTarget;

    public CameraRigTests()
    {
        _engine = new Engine(new ManualTimeSource(), _screen);
        Scene main = _engine.MainScene;
        // The rig is never handed this camera, yet is expected to find and drive it.
        _camera = main.CreateObject("Main Camera").AddComponent<Camera>();

        SceneObject rigObject = main.CreateObject("Rig");
        _animator = rigObject.AddComponent<Animator>();
        _animator.AddParameter("zoom_in_camera", AnimatorParameterType.Trigger);
        _animator.AddParameter("zoom_out_camera", AnimatorParameterType.Trigger);
        _animator.AddState("ZoomOut");
        _animator.AddState("ZoomIn");
        _animator.AddTransition(null, "ZoomIn", AnimatorCondition.Trigger("zoom_in_camera"));
        _animator.AddTransition(null, "ZoomOut", AnimatorCondition.Trigger("zoom_out_camera"));
        _rig = rigObject.AddComponent<CameraRig>();
        // States are mapped by child index before the children exist, so Wide must be added first
        // and Close second.
        _rig.MapState("ZoomOut", 0);
        _rig.MapState("ZoomIn", 1);
        _rig.BlendSeconds = 1f;

        SceneObject wideObject = rigObject.AddChild(new SceneObject("Wide"));
        wideObject.LocalPosition = new Vector3(0, 30, -30);
        _wide = wideObject.AddComponent<VirtualCamera>();
        _wide.FieldOfView = 40f;
        _wide.LookAt = main.CreateObject("Map Centre");

        _closeTarget = main.CreateObject("Field");
        _closeTarget.Position = new Vector3(10, 0, 10);
        // Close sets no position of its own: it comes from the follow target plus the offset, (10,
        // 0, 10) + (0, 5, -5) = (10, 5, 5).
        _close = rigObject.AddChild(new SceneObject("Close")).AddComponent<VirtualCamera>();
        _close.FieldOfView = 70f;
        _close.FollowOffset = new Vector3(0, 5, -5);
        _close.SetTargets(_closeTarget, _closeTarget);
    }

    [Fact]
    public void BlendEasesFromTheLiveCameraToTheNewOneOnRealTime()
    {
        _engine.RunFrame();
        AssertCameraAt(_wide.Pose);

        // Blends follow real time: a slowed game does not slow the camera.
        _engine.Clock.TimeScale = 0.25f;
        _animator.SetTrigger("zoom_in_camera");
        // Half a second of real time is the middle of the blend, where the field of view is (40 +
        // 70) / 2 = 55. On game time only 0.125 s would have passed.
        _engine.RunFrames(30);
        Assert.True(_rig.IsBlending);
        Assert.Equal(55f, _camera.FieldOfView, 0.01f);
        Vector3 halfway = Vector3.Lerp(_wide.Pose.Position, _close.Pose.Position, 0.5f);
        Assert.True(Vector3.Distance(halfway, _camera.SceneObject.Position) < 1e-3f);

        _engine.RunFrames(30);
        Assert.False(_rig.IsBlending);
        Assert.Same(_close, _rig.LiveCamera);
        AssertCameraAt(new CameraPose(new Vector3(10, 5, 5), MathUtil.LookRotation(new Vector3(0, -5, 5), Vector3.UnitY), 70f));
    }

    [Fact]
    public void SwitchingMidBlendCarriesOnFromTheBlendedPose()
    {
        _engine.RunFrame();
        _animator.SetTrigger("zoom_in_camera");
        // A third of the way through, the camera is clearly between the two poses, which lie about
        // 44 units apart.
        _engine.RunFrames(20);
        Vector3 before = _camera.SceneObject.Position;
        float fovBefore = _camera.FieldOfView;

        _animator.SetTrigger("zoom_out_camera");
        _engine.RunFrame();

        // One frame's worth of an eased start: nowhere near a cut to either end.
        Assert.True(Vector3.Distance(before, _camera.SceneObject.Position) < 0.05f);
        Assert.Equal(fovBefore, _camera.FieldOfView, 0.05f);
        Assert.True(_rig.IsBlending);

        // With the frame above this makes 61, just past the one-second blend, so the camera must
        // have settled on Wide.
        _engine.RunFrames(60);
        AssertCameraAt(_wide.Pose);
    }

    [Fact]
    public void SetTargetsRetargetsOneChildOnlyAndSurvivesAResize()
    {
        SceneObject wideLookAt = _wide.LookAt!;
        SceneObject other = _engine.MainScene.CreateObject("Other Field");
        other.Position = new Vector3(-20, 0, 4);

        _rig.SetTargets(1, other, other);
        _animator.SetTrigger("zoom_in_camera");
        _engine.RunFrame();
        // The resize comes one frame into the blend and must not disturb it or the new targets.
        _screen.Width = 1080;
        _screen.Height = 2400;
        _engine.RunFrames(70);

        Assert.Same(other, _close.LookAt);
        Assert.Same(other, _close.Follow);
        Assert.Same(wideLookAt, _wide.LookAt);
        Assert.Null(_wide.Follow);
        // Field (-20, 0, 4) plus the offset (0, 5, -5). Exact equality works because 71 frames
        // have run and the blend is over.
        Assert.Equal(new Vector3(-20, 5, -1), _camera.SceneObject.Position);
        Assert.Equal(70f, _camera.FieldOfView);
        Assert.Equal(new[] { _wide, _close }, _rig.ChildCameras);
    }

    private void AssertCameraAt(CameraPose pose)
    {
        Assert.True(Vector3.Distance(pose.Position, _camera.SceneObject.Position) < 1e-3f,
            $"camera at {_camera.SceneObject.Position}, expected {pose.Position}");
        // A quaternion and its negative describe the same rotation, so the absolute dot product is
        // compared with 1.
        Assert.True(MathF.Abs(Quaternion.Dot(pose.Rotation, _camera.SceneObject.Rotation)) > 0.99999f);
        Assert.Equal(pose.FieldOfView, _camera.FieldOfView, 1e-3f);
    }
}
