using System.Numerics;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Pointers;

/// <summary>
/// Flies a list of screen elements from where they stand to a target, each after its own random
/// delay, bent off the straight line by a pair of curves (coins flying to the wallet, a burst).
/// Call <see cref="Move"/> once per frame until it returns false; the end callback has run then.
/// The straight part of the way arrives after one second of the flight, whatever its length; the
/// curves run over the whole length. Every element shows at its start from the first step.
/// </summary>
public class UIMovement
{
    private readonly SceneObject _target;
    private readonly float _duration;
    private readonly List<ElementSnapshot> _elements;
    private Vector3 _newPosition;
    private float _time;
    private Action<UIMovement>? _endMoveCallback;

    /// <summary>Snapshots to drop at the next <see cref="Clear"/>.</summary>
    public readonly List<ElementSnapshot> ElementsToRemove = new();

    /// <summary>The two offset curves, or none for straight flights.</summary>
    public PointerCurveBucket? Curves;

    /// <param name="interval">The (min, max) range of the elements' start delays, in seconds.</param>
    public UIMovement(Clock clock, RandomSource random, SceneObject target, float duration, Vector2 interval, UiRect[] elements)
    {
        ArgumentNullException.ThrowIfNull(random);
        ArgumentNullException.ThrowIfNull(elements);
        Clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _target = target ?? throw new ArgumentNullException(nameof(target));
        _duration = duration;
        _elements = new List<ElementSnapshot>(elements.Length);
        for (int i = 0; i < elements.Length; i++)
        {
            float r1 = random.Range(0f, 1f);
            float r2 = random.Range(0f, 1f);
            float r3 = random.Range(interval.X, interval.Y);
            _elements.Add(new ElementSnapshot(elements[i], elements[i].WorldPosition, new Vector2(r1, r2), r3));
        }

        _newPosition = Vector3.Zero;
        _time = 0f;
    }

    public IReadOnlyList<ElementSnapshot> Elements => _elements;

    /// <summary>Seconds since the flight began.</summary>
    public float Time => _time;

    protected Clock Clock { get; }

    protected SceneObject Target => _target;

    /// <summary>Whether elements show at their start before their delay has passed.</summary>
    protected virtual bool ShowsWaitingElements => true;

    /// <summary>Seconds a step advances the flight: the frame's game time.</summary>
    protected virtual float StepSeconds => Clock.DeltaTime;

    public UIMovement OnEndMove(Action<UIMovement>? endMoveCallback)
    {
        _endMoveCallback = endMoveCallback;
        return this;
    }

    /// <summary>One step: true while the flight runs, false (after the end callback) once it has ended.</summary>
    public virtual bool Move()
    {
        if (!(_time < _duration))
        {
            _endMoveCallback?.Invoke(this);
            return false;
        }

        Vector3 goal = Vector3.Zero;
        bool goalRead = false;
        for (int i = 0; i < _elements.Count; i++)
        {
            ElementSnapshot s = _elements[i];
            SceneObject obj = s.ElementRect.SceneObject;
            if (ShowsWaitingElements && !obj.ActiveSelf)
            {
                obj.SetActive(true);
            }

            if (_time < s.Interval)
            {
                continue;
            }

            float cx = 0f, cy = 0f;
            if (Curves != null)
            {
                float t = _time / _duration;
                float q = Math.Clamp(t, 0f, 1f);
                cx = Curves.XCurve.Evaluate(t, s.Rand.X * q);
                cy = Curves.YCurve.Evaluate(t, s.Rand.Y * q);
            }

            obj.SetActive(true);
            if (!goalRead)
            {
                goal = GoalPosition();
                goalRead = true;
            }

            float k = Math.Clamp(_time, 0f, 1f);
            Vector3 scale = s.ElementRect.WorldScale;
            _newPosition.X = s.Position.X + (goal.X - s.Position.X) * k + cx * scale.X;
            _newPosition.Y = s.Position.Y + (goal.Y - s.Position.Y) * k + cy * scale.Y;
            s.ElementRect.WorldPosition = _newPosition;
        }

        _time += StepSeconds;
        return true;
    }

    /// <summary>Hides every element.</summary>
    public void Disable()
    {
        for (int i = 0; i < _elements.Count; i++)
        {
            _elements[i].ElementRect.SceneObject.SetActive(false);
        }
    }

    /// <summary>Drops the snapshots of <see cref="ElementsToRemove"/> still in the list, hiding their elements.</summary>
    public void Clear()
    {
        for (int i = 0; i < ElementsToRemove.Count; i++)
        {
            ElementSnapshot s = ElementsToRemove[i];
            if (_elements.Remove(s))
            {
                s.ElementRect.SceneObject.SetActive(false);
            }
        }

        ElementsToRemove.Clear();
    }

    /// <summary>Where the elements fly to, read anew at every step: the target's place on screen.</summary>
    protected virtual Vector3 GoalPosition() =>
        _target.GetComponent<UiRect>() is { } rect ? rect.WorldPosition : _target.Position;
}
