using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Cameras;

/// <summary>
/// A framing for a <see cref="CameraRig"/> to put the real camera in. With a follow target it
/// stands at the target's position plus <see cref="FollowOffset"/> (world axes); without one, at its
/// own object's placement. With a look-at target it turns to face it; otherwise it keeps its
/// object's rotation. It draws nothing by itself.
/// </summary>
public sealed class VirtualCamera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public SceneObject? LookAt;

    public SceneObject? Follow;

    /// <summary>From the follow target to the camera, in world axes.</summary>
    public Vector3 FollowOffset;

    /// <summary>Picked by the rig when its state names no child camera: the highest wins, the first on ties.</summary>
    public int Priority;

    /// <summary>The pose this framing asks for now.</summary>
    public CameraPose Pose
    {
        get
        {
            Vector3 position = Usable(Follow) is { } follow ? follow.Position + FollowOffset : SceneObject.Position;
            Quaternion rotation = SceneObject.Rotation;
            if (Usable(LookAt) is { } lookAt)
            {
                Vector3 direction = lookAt.Position - position;
                if (direction.LengthSquared() > 1e-10f)
                {
                    rotation = MathUtil.LookRotation(direction, MathUtil.Up);
                }
            }

            return new CameraPose(position, rotation, FieldOfView);
        }
    }

    public void SetTargets(SceneObject? lookAt, SceneObject? follow)
    {
        LookAt = lookAt;
        Follow = follow;
    }

    // A target that went away with its scene no longer steers the camera.
    private static SceneObject? Usable(SceneObject? target) => target is { IsDestroyed: false } ? target : null;
}
