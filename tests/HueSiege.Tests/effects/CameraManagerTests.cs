/*
 * Tests the camera manager against a camera rig built by the factory in a headless engine.
 * Constructing the manager fits the field of view of the rig's child cameras to the screen size
 * the backend reports at that moment. After that, targets are set by camera index and the live
 * camera is switched by named triggers. Targets can be read back at once, while a trigger is
 * checked after a frame has run.
 */
using HueSiege.Effects;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Effects;

public sealed class CameraManagerTests
{
    /// <summary>
    /// The expected angles follow 33.75 * height / width: 1080x1920 gives 60, 720x1600 gives 75 and
    /// the landscape 1920x1080 gives 18.984375. They are compared exactly, so a change in the order
    /// of the float arithmetic can fail a row.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60f)]
    [InlineData(720, 1600, 75f)]
    [InlineData(1080, 2400, 75f)]
    [InlineData(1440, 2560, 60f)]
    [InlineData(1920, 1080, 18.984375f)]
    public void EveryChildCameraGetsTheFieldOfViewFittedToTheScreen(int width, int height, float expected)
    {
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(width, height));
        CameraContainer container = CameraRigFactory.Build(engine.MainScene);
        // Added before the manager is constructed, because the fit happens in the constructor. The
        // factory's two cameras and this one make the three counted below.
        AddChildCamera(container, "Third");

        _ = new CameraManager(container);

        IReadOnlyList<VirtualCamera> cameras = container.CameraRig.ChildCameras;
        Assert.Equal(3, cameras.Count);
        Assert.All(cameras, c => Assert.Equal(expected, c.FieldOfView));
    }

    [Fact]
    public void TheFieldOfViewIsFittedOnce()
    {
        var backend = new HeadlessRenderBackend(1080, 1920);
        using var engine = new Engine(new ManualTimeSource(), backend);
        CameraContainer container = CameraRigFactory.Build(engine.MainScene);
        _ = new CameraManager(container);

        // At 720x1600 a fresh fit would give 75, so the 60 found after the next frame shows that
        // the first fit stays.
        backend.Width = 720;
        backend.Height = 1600;
        engine.RunFrame();

        Assert.All(container.CameraRig.ChildCameras, c => Assert.Equal(60f, c.FieldOfView));
    }

    [Fact]
    public void SettingTargetsChangesOnlyThatChildCamera()
    {
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
        CameraContainer container = CameraRigFactory.Build(engine.MainScene);
        AddChildCamera(container, "Third");
        var manager = new CameraManager(container);
        SceneObject target = engine.MainScene.CreateObject("Zoom In Target");

        manager.SetTargets(1, target, target);

        IReadOnlyList<VirtualCamera> cameras = container.CameraRig.ChildCameras;
        Assert.Same(target, cameras[1].LookAt);
        Assert.Same(target, cameras[1].Follow);
        // The neighbours on both sides of index 1 must still have no target.
        Assert.All(new[] { cameras[0], cameras[2] }, c => Assert.True(c.LookAt == null && c.Follow == null));
    }

    [Fact]
    public void TheZoomTriggersSwitchTheLiveCameraWithABlend()
    {
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(1080, 1920));
        CameraContainer container = CameraRigFactory.Build(engine.MainScene);
        var manager = new CameraManager(container);
        CameraRig rig = container.CameraRig;
        // The rig needs a frame to pick its live camera before a trigger can be seen to change it.
        engine.RunFrame();
        Assert.Same(rig.ChildCameras[0], rig.LiveCamera);

        manager.SetTrigger("zoom_in_camera");
        engine.RunFrame();
        Assert.Same(rig.ChildCameras[1], rig.LiveCamera);
        // The new camera is live from the first frame, while the rendered view is still moving
        // towards it.
        Assert.True(rig.IsBlending);

        engine.RunSeconds(CameraRigFactory.BLEND_SECONDS);
        Assert.False(rig.IsBlending);
        // Once the blend time has run, the real camera stands exactly at the live child's pose.
        Assert.Equal(rig.ChildCameras[1].Pose.Position, rig.Camera!.SceneObject.Position);

        // An unknown trigger must neither throw nor keep the next valid one from working.
        manager.SetTrigger("no_such_trigger");
        manager.SetTrigger("zoom_out_camera");
        engine.RunFrame();
        Assert.Same(rig.ChildCameras[0], rig.LiveCamera);
    }

    private static void AddChildCamera(CameraContainer container, string name)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<VirtualCamera>();
        container.CameraRig.SceneObject.AddChild(obj);
    }
}
