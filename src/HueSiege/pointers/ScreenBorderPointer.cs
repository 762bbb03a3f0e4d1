using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// Points at a tracked world object while it is outside a chosen part of the screen: an arrow slides
/// along the edge of the game canvas to the side where the object lies and turns toward it; inside
/// that part of the screen the arrow is hidden. Bounds are viewport fractions with y up (0 at the
/// bottom), the arrow is drawn pointing up when unturned and sits anchored at the canvas centre.
/// </summary>
public sealed class ScreenBorderPointer : Component
{
    /// <summary>Pointing was started and not stopped.</summary>
    public bool IsActive { get; private set; }

    private SceneObject? _pointer;
    private UiRect? _gameCanvasRect;
    private Canvas? _canvas;
    private float _yMax = 1f;
    private float _xMin;
    private float _xMax = 1f;
    private float _yMin;
    private SceneObject? _trackedObject;
    private Vector3 _screenPos;
    private Vector2 _onScreenPos;
    private UiRect? _pointerRect;
    private bool _isPointerActive;
    private float _angle;

    /// <summary>The tracked object's last viewport point (y up, z the depth, negative behind the camera).</summary>
    public Vector3 ScreenPos => _screenPos;

    /// <summary>The arrow's last place on the border, each coordinate in [-0.5, 0.5], y up.</summary>
    public Vector2 OnScreenPos => _onScreenPos;

    /// <summary>The arrow's last turn in degrees, counterclockwise on screen.</summary>
    public float Angle => _angle;

    public SceneObject? TrackedObject => _trackedObject;

    public SceneObject? Arrow => _pointer;

    /// <summary>Gives a pointer built in code its parts and the inner part of the screen, before it is attached.</summary>
    internal ScreenBorderPointer Configure(SceneObject pointer, UiRect gameCanvasRect, Canvas canvas,
        float xMin = 0f, float xMax = 1f, float yMin = 0f, float yMax = 1f)
    {
        _pointer = pointer ?? throw new ArgumentNullException(nameof(pointer));
        _gameCanvasRect = gameCanvasRect ?? throw new ArgumentNullException(nameof(gameCanvasRect));
        _canvas = canvas ?? throw new ArgumentNullException(nameof(canvas));
        _xMin = xMin;
        _xMax = xMax;
        _yMin = yMin;
        _yMax = yMax;
        return this;
    }

    public void StartPointing(SceneObject target)
    {
        ArgumentNullException.ThrowIfNull(target);
        Canvas canvas = RequireCanvas();
        canvas.Enabled = true;
        IsActive = true;
        _trackedObject = target;
        RequirePointer().SetActive(true);
        _isPointerActive = true;
    }

    /// <summary>Hides the arrow and its canvas; the tracked object stays set.</summary>
    public void StopPointing()
    {
        RequireCanvas().Enabled = false;
        IsActive = false;
        RequirePointer().SetActive(false);
        _isPointerActive = false;
    }

    /// <summary>Moves and turns the arrow for a viewport point of the tracked object (y up).</summary>
    internal void Point(Vector3 viewport)
    {
        _screenPos = viewport;
        Move(viewport);
        Turn(viewport);
    }

    protected internal override void Awake() => _pointerRect = _pointer?.GetComponent<UiRect>();

    protected internal override void LateUpdate()
    {
        // After the cameras and the tracked object have moved this frame.
        if (!_isPointerActive || _trackedObject is not { IsDestroyed: false } tracked || Engine.Cameras.Main is not Camera camera)
        {
            return;
        }

        Vector3 v = camera.WorldToViewportPoint(tracked.Position, Engine.Screen);
        Point(new Vector3(v.X, 1f - v.Y, v.Z));
    }

    private void Move(Vector3 v)
    {
        SceneObject arrow = RequirePointer();
        if (v.X >= _xMin && v.X <= _xMax && v.Y >= _yMin && v.Y <= _yMax)
        {
            arrow.SetActive(false);
            return;
        }

        arrow.SetActive(true);
        var d = new Vector2((v.X - 0.5f) * 2f, (v.Y - 0.5f) * 2f);
        float m = 2f * MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        _onScreenPos = d / m;
        if (v.Z < 0f)
        {
            _onScreenPos = -_onScreenPos;
        }

        if (_pointerRect != null && _gameCanvasRect != null)
        {
            Vector2 canvas = _gameCanvasRect.Size;
            Vector2 own = _pointerRect.Size;
            // The rectangle's y runs down the screen.
            _pointerRect.AnchoredPosition = new Vector2(_onScreenPos.X * (canvas.X - own.X), -_onScreenPos.Y * (canvas.Y - own.Y));
        }
    }

    private void Turn(Vector3 v)
    {
        var a = new Vector2(v.X - 0.5f, v.Y - 0.5f);
        var u = new Vector2(0f, 1f);
        float lengths = a.Length() * u.Length();
        float angle = 0f;
        if (lengths >= 1e-15f)
        {
            angle = MathF.Acos(Math.Clamp(Vector2.Dot(a, u) / lengths, -1f, 1f)) * (180f / MathF.PI);
            if (u.X * a.Y - u.Y * a.X < 0f)
            {
                angle = -angle;
            }
        }

        if (v.Z < 0f)
        {
            angle += 180f;
        }

        _angle = angle;
        if (_pointerRect != null)
        {
            // A rectangle's turn is clockwise on screen.
            _pointerRect.Rotation = -angle;
        }
    }

    private Canvas RequireCanvas() =>
        _canvas ?? throw new InvalidOperationException($"the screen-edge pointer on '{SceneObject.Path}' has no canvas");

    private SceneObject RequirePointer() =>
        _pointer ?? throw new InvalidOperationException($"the screen-edge pointer on '{SceneObject.Path}' has no arrow");
}
