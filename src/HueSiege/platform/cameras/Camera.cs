using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Cameras;

/// <summary>
/// A perspective camera on its object's transform. The world is left-handed like the scene
/// axes: X right, Y up, Z forward. Screen points are pixels from the top-left corner.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView = 60f;

    public float NearClip = 0.3f;

    public float FarClip = 1000f;

    public Color Background = new(0.12f, 0.13f, 0.17f, 1f);

    // The last matrices worked out and what they were worked out from.
    private Matrix4x4 _view;
    private Vector3 _viewPosition;
    private Quaternion _viewRotation;
    private bool _hasView;
    private Matrix4x4 _projection;
    private float _projectionAspect, _projectionFov, _projectionNear, _projectionFar;
    private bool _hasProjection;

    public Matrix4x4 ViewMatrix
    {
        get
        {
            // Worked out again only when the camera's place or turn changed: every marker over a
            // tower asks for it each frame.
            Vector3 p = SceneObject.Position;
            Quaternion r = SceneObject.Rotation;
            if (!_hasView || p != _viewPosition || r != _viewRotation)
            {
                _view = Matrix4x4.CreateLookAtLeftHanded(p, p + Vector3.Transform(MathUtil.Forward, r), Vector3.Transform(MathUtil.Up, r));
                _viewPosition = p;
                _viewRotation = r;
                _hasView = true;
            }

            return _view;
        }
    }

    public Matrix4x4 ProjectionMatrix(float aspect)
    {
        if (!_hasProjection || aspect != _projectionAspect || FieldOfView != _projectionFov
            || NearClip != _projectionNear || FarClip != _projectionFar)
        {
            _projection = Matrix4x4.CreatePerspectiveFieldOfViewLeftHanded(
                Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.DEG_TO_RAD, aspect, NearClip, FarClip);
            _projectionAspect = aspect;
            _projectionFov = FieldOfView;
            _projectionNear = NearClip;
            _projectionFar = FarClip;
            _hasProjection = true;
        }

        return _projection;
    }

    public Matrix4x4 ViewProjection(Screen screen) => ViewMatrix * ProjectionMatrix(screen.Aspect);

    /// <summary>World point to screen: x and y in pixels from the top-left, z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world, Screen screen)
    {
        Vector3 v = WorldToViewportPoint(world, screen);
        return new Vector3(v.X * screen.Width, v.Y * screen.Height, v.Z);
    }

    /// <summary>World point to viewport: x and y 0..1 across the screen from the top-left, z the depth (negative behind).</summary>
    public Vector3 WorldToViewportPoint(Vector3 world, Screen screen)
    {
        Vector3 view = Vector3.Transform(world, ViewMatrix);
        Vector4 clip = Vector4.Transform(new Vector4(view, 1f), ProjectionMatrix(screen.Aspect));
        float w = MathF.Abs(clip.W) < 1e-8f ? 1e-8f : clip.W;
        // Behind the camera w is negative; dividing by |w| keeps x and y on the side they lie.
        float iw = 1f / MathF.Abs(w);
        return new Vector3((clip.X * iw + 1f) * 0.5f, (1f - clip.Y * iw) * 0.5f, view.Z);
    }

    /// <summary>The ray from the camera through a screen pixel.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint, Screen screen)
    {
        float ndcX = screenPoint.X / screen.Width * 2f - 1f;
        float ndcY = 1f - screenPoint.Y / screen.Height * 2f;
        float tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.DEG_TO_RAD * 0.5f);
        var local = new Vector3(ndcX * tanHalf * screen.Aspect, ndcY * tanHalf, 1f);
        Quaternion r = SceneObject.Rotation;
        Vector3 dir = Vector3.Normalize(Vector3.Transform(local, r));
        return new Ray(SceneObject.Position, dir);
    }

    protected internal override void OnEnable() => Engine.Cameras.Add(this);

    protected internal override void OnDisable() => Engine.Cameras.Remove(this);
}
