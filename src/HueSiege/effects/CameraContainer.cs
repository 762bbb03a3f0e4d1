using HueSiege.Platform.Animation;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Effects;

/// <summary>The two parts of the camera rig: the state machine that picks the framing and the rig of child cameras.</summary>
public sealed class CameraContainer : Component
{
    internal Animator? _cameraStateMachine;
    internal CameraRig? _cameraRig;

    /// <summary>The state machine and rig of a camera built in code.</summary>
    internal void Configure(Animator cameraStateMachine, CameraRig cameraRig)
    {
        _cameraStateMachine = cameraStateMachine;
        _cameraRig = cameraRig;
    }

    public Animator CameraStateMachine =>
        _cameraStateMachine ?? throw new InvalidOperationException($"the camera container on '{SceneObject.Path}' has no state machine");

    public CameraRig CameraRig =>
        _cameraRig ?? throw new InvalidOperationException($"the camera container on '{SceneObject.Path}' has no camera rig");
}
