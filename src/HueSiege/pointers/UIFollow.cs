using System.Numerics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// Keeps a list of screen elements on a target (a world object, or a fixed point) for a set time,
/// optionally scaled by the target's distance to a reference object, shown only while a renderer is
/// in view, and clamped inside a border. Configure it with the chained calls, then call
/// <see cref="Follow"/> once per fixed step until it returns false; the end callback has run then.
/// It never creates or destroys elements.
/// </summary>
public class UIFollow
{
    public SceneObject? Target;

    public Vector3 TargetPoint;

    /// <summary>Seconds the follow lasts, counted in fixed steps.</summary>
    public float Duration;

    /// <summary>Added to the followed position.</summary>
    public Vector3 Offset;

    private float _time;
    private Action? _callback;
    private Vector2 _screenPos;
    private UIBorder? _border;
    private List<UiRect> _pointers;
    private SceneObject? _scaleDestination;
    private float _scaleFactor1;
    private Vector3 _initialScale;
    private Vector3 _initialOffset;
    private Component[]? _renderers;

    /// <summary>Elements to drop at the next <see cref="Clear"/>.</summary>
    public readonly List<UiRect> ElementsToRemove = new();

    private readonly Clock _clock;

    public UIFollow(Clock clock, IEnumerable<UiRect>? elements = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        _clock = clock;
        _pointers = elements == null ? new() : new(elements);
    }

    public List<UiRect> Elements
    {
        get => _pointers;
        set => _pointers = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The last position computed.</summary>
    public Vector2 ScreenPos => _screenPos;

    /// <summary>Progress from 0 to 1.</summary>
    public float Progress => _time;

    /// <summary>Shows the elements only while the first of <paramref name="renderers"/> is in view.</summary>
    public UIFollow ShowIfRenderer(Component[]? renderers)
    {
        _renderers = renderers;
        return this;
    }

    /// <summary>Freezes the target where it stands now: the elements stay on that point.</summary>
    public UIFollow SnapshotTarget()
    {
        if (Target != null)
        {
            TargetPoint = Target.Position;
        }

        Target = null;
        return this;
    }

    public UIFollow ScaleByDistance(SceneObject? destination, float factor1)
    {
        _scaleDestination = destination;
        _scaleFactor1 = factor1;
        return this;
    }

    public UIFollow SetBorder(UIBorder? border)
    {
        _border = border;
        return this;
    }

    public UIFollow OnComplete(Action? callback)
    {
        _callback = callback;
        return this;
    }

    /// <summary>Appends every element's object, in order, to <paramref name="collection"/>.</summary>
    public UIFollow AddTo(ICollection<SceneObject> collection)
    {
        ArgumentNullException.ThrowIfNull(collection);
        for (int i = 0; i < _pointers.Count; i++)
        {
            collection.Add(_pointers[i].SceneObject);
        }

        return this;
    }

    /// <summary>One step: true while the follow runs, false (after the end callback) once it has ended.</summary>
    public bool Follow()
    {
        if (_time >= 1f)
        {
            _callback?.Invoke();
            return false;
        }

        for (int i = 0; i < _pointers.Count; i++)
        {
            UiRect element = _pointers[i];
            SceneObject obj = element.SceneObject;
            if (!obj.ActiveSelf)
            {
                _initialScale = obj.LocalScale;
                _initialOffset = Offset;
                obj.SetActive(true);
            }

            if (_renderers != null)
            {
                obj.SetActive(_renderers.Length > 0 && RendererVisibility.IsVisible(_renderers[0]));
            }

            if (_scaleDestination != null)
            {
                SceneObject target = Target ?? throw new InvalidOperationException("a follower scaled by distance needs its target");
                float d = Vector3.Distance(target.Position, _scaleDestination.Position);
                obj.LocalScale = _initialScale * _scaleFactor1 / d;
                Offset = _initialOffset * _scaleFactor1 / d;
            }

            Vector3 p = CalculatePosition();
            _screenPos = new Vector2(p.X, p.Y);
            element.WorldPosition = _border == null ? new Vector3(p.X, p.Y, 0f) : Clamp(p, _border);
        }

        _time += _clock.FixedDeltaTime / Duration;
        return true;
    }

    /// <summary>Drops the elements of <see cref="ElementsToRemove"/> still in the list, hiding them.</summary>
    public void Clear()
    {
        for (int i = 0; i < ElementsToRemove.Count; i++)
        {
            UiRect element = ElementsToRemove[i];
            if (_pointers.Remove(element))
            {
                element.SceneObject.SetActive(false);
            }
        }

        ElementsToRemove.Clear();
    }

    /// <summary>The followed point plus the offset; a target point of zero with no target gives zero.</summary>
    public virtual Vector3 CalculatePosition()
    {
        if (!TryFollowedPoint(out Vector3 point))
        {
            return Vector3.Zero;
        }

        return point + Offset;
    }

    /// <summary>The target's world position, or the target point; false when that is the zero point.</summary>
    protected bool TryFollowedPoint(out Vector3 point)
    {
        if (Target != null)
        {
            point = Target.Position;
            return true;
        }

        point = TargetPoint;
        return TargetPoint.LengthSquared() >= 1e-10f;
    }

    private static Vector3 Clamp(Vector3 p, UIBorder border)
    {
        UiRect rect = border.MaxRect ?? throw new InvalidOperationException("a follow border needs its rectangle");
        Vector2 size = rect.Size;
        Vector3 m = rect.WorldPosition;
        Vector3 s = rect.WorldScale;
        float dx = ClampAxis(p.X - m.X, size.X * border.XMax * s.X);
        float dy = ClampAxis(p.Y - m.Y, size.Y * border.YMax * s.Y);
        return new Vector3(m.X + dx, m.Y + dy, 0f);
    }

    private static float ClampAxis(float d, float limit) => MathF.Abs(d) > limit ? (d >= 0f ? limit : -limit) : d;
}
