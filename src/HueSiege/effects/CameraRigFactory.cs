using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>
/// Builds the camera of the main scene in code: the main camera, and a rig with a wide framing
/// (child 0, high above the field) and a close one (child 1), switched by the "zoom_out_camera"
/// and "zoom_in_camera" triggers with a smooth blend.
/// </summary>
public static class CameraRigFactory
{
    public const string ZOOM_OUT_TRIGGER = "zoom_out_camera";
    public const string ZOOM_IN_TRIGGER = "zoom_in_camera";
    public const string ZOOM_OUT_STATE = "ZoomOut";
    public const string ZOOM_IN_STATE = "ZoomIn";
    public const float BLEND_SECONDS = 1.5f;

    /// <summary>From the wide framing's target up and back to the camera: about 58 degrees down onto the field.</summary>
    public static readonly Vector3 ZoomOutOffset = new(0f, 34f, -21f);

    /// <summary>The close framing, a little steeper so the towers read well.</summary>
    public static readonly Vector3 ZoomInOffset = new(0f, 20f, -11f);

    /// <summary>Where the wide framing puts the board: above the main menu's panel, below its title.</summary>
    public static readonly Vector4 ZoomOutViewport = new(0.06f, 0.19f, 0.94f, 0.6f);

    /// <summary>Where the close framing puts the board: below the heads-up bar, clear of the edges.</summary>
    public static readonly Vector4 ZoomInViewport = new(0.04f, 0.17f, 0.96f, 0.97f);

    /// <summary>Builds the main camera and the rig, adds both to <paramref name="scene"/> and returns the rig's container.</summary>
    public static CameraContainer Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var cameraObject = new SceneObject("Main Camera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.FarClip = 500f;
        cameraObject.SetPositionAndRotation(ZoomOutOffset, LookingAtOrigin(ZoomOutOffset));

        var rigObject = new SceneObject("Camera Rig");
        Animator animator = rigObject.AddComponent<Animator>();
        animator.AddParameter(ZOOM_OUT_TRIGGER, AnimatorParameterType.Trigger);
        animator.AddParameter(ZOOM_IN_TRIGGER, AnimatorParameterType.Trigger);
        animator.AddState(ZOOM_OUT_STATE);
        animator.AddState(ZOOM_IN_STATE);
        animator.SetDefaultState(ZOOM_OUT_STATE);
        animator.AddTransition(null, ZOOM_OUT_STATE, AnimatorCondition.Trigger(ZOOM_OUT_TRIGGER));
        animator.AddTransition(null, ZOOM_IN_STATE, AnimatorCondition.Trigger(ZOOM_IN_TRIGGER));

        CameraRig rig = rigObject.AddComponent<CameraRig>();
        rig.StateMachine = animator;
        rig.Camera = camera;
        rig.BlendSeconds = BLEND_SECONDS;
        rig.MapState(ZOOM_OUT_STATE, 0);
        rig.MapState(ZOOM_IN_STATE, 1);
        AddFraming(rigObject, "Zoom Out Camera", ZoomOutOffset, ZoomOutViewport);
        AddFraming(rigObject, "Zoom In Camera", ZoomInOffset, ZoomInViewport);

        CameraContainer container = rigObject.AddComponent<CameraContainer>();
        container.Configure(animator, rig);

        scene.AddRoot(cameraObject);
        scene.AddRoot(rigObject);
        return container;
    }

    /// <summary>A child camera that, until it gets targets, stands at its offset looking at the field's origin.</summary>
    private static void AddFraming(SceneObject rig, string name, Vector3 offset, Vector4 viewport)
    {
        var obj = new SceneObject(name);
        obj.SetPositionAndRotation(offset, LookingAtOrigin(offset));
        VirtualCamera framing = obj.AddComponent<VirtualCamera>();
        framing.FollowOffset = offset;
        framing.FitViewport = viewport;
        rig.AddChild(obj);
    }

    private static Quaternion LookingAtOrigin(Vector3 from) => MathUtil.LookRotation(-from, MathUtil.Up);
}
