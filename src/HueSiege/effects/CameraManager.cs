using HueSiege.Platform;
using HueSiege.Platform.Animation;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>
/// Drives the camera rig: fits every child camera's field of view to the screen once, switches the
/// framing by trigger and points a child camera at its targets.
/// </summary>
public sealed class CameraManager
{
    private readonly CameraContainer _cameraContainer;
    private readonly float _refHeight = 1920f;
    private readonly float _refWidth = 1080f;
    private readonly float _refFOV = 60f;

    public CameraManager(CameraContainer cameraContainer)
    {
        ArgumentNullException.ThrowIfNull(cameraContainer);
        _cameraContainer = cameraContainer;
        AdaptFieldOfView();
    }

    /// <summary>Fires the named trigger of the rig's state machine; a name it does not know changes nothing.</summary>
    public void SetTrigger(string trigger) => _cameraContainer.CameraStateMachine.SetTrigger(Animator.StringToHash(trigger));

    /// <summary>Points child camera <paramref name="index"/> of the rig at its targets.</summary>
    public void SetTargets(int index, SceneObject lookAt, SceneObject follow) =>
        _cameraContainer.CameraRig.SetTargets(index, lookAt, follow);

    /// <summary>Has every child camera keep the world box from <paramref name="min"/> to <paramref name="max"/> in view.</summary>
    public void FrameBox(System.Numerics.Vector3 min, System.Numerics.Vector3 max)
    {
        IReadOnlyList<VirtualCamera> cameras = _cameraContainer.CameraRig.ChildCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].SetFitBox(min, max);
        }
    }

    // Linear in the height-to-width ratio, which keeps the horizontal extent near the reference's;
    // done once, a later resize keeps it.
    private void AdaptFieldOfView()
    {
        Screen screen = _cameraContainer.Engine.Screen;
        float width = screen.Width;
        float height = screen.Height;
        float fov = _refFOV * _refWidth * height / (_refHeight * width);

        IReadOnlyList<VirtualCamera> cameras = _cameraContainer.CameraRig.ChildCameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            cameras[i].FieldOfView = fov;
        }
    }
}
