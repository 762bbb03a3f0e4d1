namespace HueSiege.Platform.Cameras;

/// <summary>Which child camera of a <see cref="CameraRig"/> is live in an animator state, and how long the blend into it takes.</summary>
public sealed class CameraRigState
{
    /// <summary>Name of the animator state.</summary>
    public string State = string.Empty;

    /// <summary>Index in the rig's child cameras.</summary>
    public int Child;

    /// <summary>Seconds of the blend into this camera; negative takes the rig's default.</summary>
    public float BlendSeconds = -1f;
}
