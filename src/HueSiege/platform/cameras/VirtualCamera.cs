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

    /// <summary>
    /// With a box to keep in view, the framing looks along -<see cref="FollowOffset"/> and stands
    /// as close as it can while every corner of the box falls inside <see cref="FitViewport"/>,
    /// whatever the screen's shape; the targets are then not used.
    /// </summary>
    public bool HasFitBox { get; private set; }

    public Vector3 FitBoxMin { get; private set; }

    public Vector3 FitBoxMax { get; private set; }

    /// <summary>The part of the screen the box is fitted into: left, top, right, bottom as fractions from the top-left.</summary>
    public Vector4 FitViewport = new(0.04f, 0.04f, 0.96f, 0.96f);

    /// <summary>The pose this framing asks for now.</summary>
    public CameraPose Pose
    {
        get
        {
            if (HasFitBox && FollowOffset.LengthSquared() > 1e-10f && SceneObject.Engine is { } engine)
            {
                Quaternion look = MathUtil.LookRotation(-FollowOffset, MathUtil.Up);
                return new CameraPose(FittedPosition(look, engine.Screen.Aspect), look, FieldOfView);
            }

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

    /// <summary>Keeps the box from <paramref name="min"/> to <paramref name="max"/> in view (see <see cref="HasFitBox"/>).</summary>
    public void SetFitBox(Vector3 min, Vector3 max)
    {
        FitBoxMin = Vector3.Min(min, max);
        FitBoxMax = Vector3.Max(min, max);
        HasFitBox = true;
    }

    public void ClearFitBox() => HasFitBox = false;

    /// <summary>
    /// The nearest place, looking along <paramref name="look"/>, from which the box's corners all
    /// project inside the fit viewport. In the camera's own axes (u right, v up, w forward) a corner
    /// p is inside when a &lt;= (pu - cu) / (t (pw - cw)) &lt;= b on each axis; that bounds cw from
    /// above per axis, and the camera takes the nearer bound and the middle of what is left for cu, cv.
    /// </summary>
    private Vector3 FittedPosition(Quaternion look, float aspect)
    {
        Vector3 right = Vector3.Transform(MathUtil.Right, look);
        Vector3 up = Vector3.Transform(MathUtil.Up, look);
        Vector3 forward = Vector3.Transform(MathUtil.Forward, look);
        float tanV = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.DEG_TO_RAD * 0.5f);
        float tanH = tanV * aspect;
        float left = FitViewport.X * 2f - 1f, rightEdge = FitViewport.Z * 2f - 1f;
        float top = 1f - FitViewport.Y * 2f, bottom = 1f - FitViewport.W * 2f;
        if (rightEdge - left < 1e-3f || top - bottom < 1e-3f)
        {
            left = -1f;
            rightEdge = 1f;
            bottom = -1f;
            top = 1f;
        }

        float uHigh = float.MinValue, uLow = float.MaxValue, vHigh = float.MinValue, vLow = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3(
                (i & 1) == 0 ? FitBoxMin.X : FitBoxMax.X,
                (i & 2) == 0 ? FitBoxMin.Y : FitBoxMax.Y,
                (i & 4) == 0 ? FitBoxMin.Z : FitBoxMax.Z);
            float pu = Vector3.Dot(p, right), pv = Vector3.Dot(p, up), pw = Vector3.Dot(p, forward);
            uHigh = MathF.Max(uHigh, pu - rightEdge * tanH * pw);
            uLow = MathF.Min(uLow, pu - left * tanH * pw);
            vHigh = MathF.Max(vHigh, pv - top * tanV * pw);
            vLow = MathF.Min(vLow, pv - bottom * tanV * pw);
        }

        float cw = MathF.Min((uLow - uHigh) / ((rightEdge - left) * tanH), (vLow - vHigh) / ((top - bottom) * tanV));
        float cu = (uHigh + rightEdge * tanH * cw + uLow + left * tanH * cw) * 0.5f;
        float cv = (vHigh + top * tanV * cw + vLow + bottom * tanV * cw) * 0.5f;
        return right * cu + up * cv + forward * cw;
    }

    public void SetTargets(SceneObject? lookAt, SceneObject? follow)
    {
        LookAt = lookAt;
        Follow = follow;
    }

    // A target that went away with its scene no longer steers the camera.
    private static SceneObject? Usable(SceneObject? target) => target is { IsDestroyed: false } ? target : null;
}
