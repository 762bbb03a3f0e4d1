using System.Numerics;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// Makes tweens and advances every free-running one once per frame, after routines and before
/// LateUpdate. Game-time tweens follow the clock's time scale, real-time ones ignore it.
/// A tween made during a frame gets that frame's time at the next <see cref="Update"/>.
/// Exceptions from setters and callbacks go to the error handler, never up the frame loop;
/// a tween whose setter throws is killed.
/// </summary>
public sealed class TweenRunner
{
    /// <summary>The ease of a value tween until told otherwise.</summary>
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    private const int INITIAL_CAPACITY = 256;

    private readonly Action<Exception> _onError;
    private readonly List<Tween> _tweens = new(INITIAL_CAPACITY);
    private int _activeCount;

    public TweenRunner(Action<Exception> onError)
    {
        _onError = onError ?? throw new ArgumentNullException(nameof(onError));
    }

    /// <summary>Free tweens and sequences not yet killed (tweens inside sequences are not counted).</summary>
    public int ActiveCount => _activeCount;

    public Tween To(Func<float> getter, Action<float> setter, float endValue, float duration) =>
        Add(new FloatTween(this, getter, setter, endValue, duration));

    public Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration) =>
        Add(new Vector3Tween(this, getter, setter, endValue, duration));

    /// <summary>Rotates along the shorter arc.</summary>
    public Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion endValue, float duration) =>
        Add(new QuaternionTween(this, getter, setter, endValue, duration));

    public Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration) =>
        Add(new ColorTween(this, getter, setter, endValue, duration));

    /// <summary>
    /// Swings the value about its start by up to <paramref name="strength"/>, <paramref name="vibrato"/>
    /// times, shrinking to rest exactly on the start value. <paramref name="elasticity"/> (0..1) is how
    /// far the swings go back past the start. Punches run linearly unless given an ease.
    /// </summary>
    public Tween Punch(Func<Vector3> getter, Action<Vector3> setter, Vector3 strength, float duration, int vibrato = 10, float elasticity = 1f) =>
        Add(new PunchTween(this, getter, setter, strength, duration, vibrato, elasticity));

    /// <summary>An empty sequence; append to it before its first update.</summary>
    public Sequence Sequence() => Add(new Sequence(this));

    /// <summary>Kills every tween whose target is <paramref name="target"/>, those inside sequences too; returns how many.</summary>
    public int KillAll(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;

        // By index: completing may call back into code that makes new tweens.
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (t.IsKilled || t.Parent != null)
            {
                continue;
            }

            killed += t.KillForTarget(target, complete);
        }

        return killed;
    }

    /// <summary>Kills every tween; returns how many free tweens and sequences were killed.</summary>
    public int KillAll(bool complete = false)
    {
        int killed = 0;
        for (int i = 0; i < _tweens.Count; i++)
        {
            Tween t = _tweens[i];
            if (!t.IsKilled && t.Parent == null)
            {
                t.Kill(complete);
                killed++;
            }
        }

        return killed;
    }

    /// <summary>Advances every running tween by the frame's game or real seconds and drops the killed ones.</summary>
    public void Update(float gameDelta, float realDelta)
    {
        List<Tween> tweens = _tweens;
        int count = tweens.Count;
        int kept = 0;
        for (int i = 0; i < count; i++)
        {
            Tween t = tweens[i];
            if (t.IsRunning && t.Parent == null)
            {
                try
                {
                    t.Step(t.IsRealtime ? realDelta : gameDelta);
                }
                catch (Exception e)
                {
                    Report(e);
                    t.MarkKilled();
                }
            }

            // Compacting in place: kept <= i, so nothing not yet visited is overwritten.
            if (!t.IsKilled && t.Parent == null)
            {
                if (kept != i)
                {
                    tweens[kept] = t;
                }

                kept++;
            }
        }

        // Tweens made by callbacks during this update wait for the next one.
        for (int i = count; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (!t.IsKilled && t.Parent == null)
            {
                tweens[kept++] = t;
            }
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
    }

    internal void Report(Exception e) => _onError(e);

    internal void OnKilled() => _activeCount--;

    internal void OnAdopted() => _activeCount--;

    private T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        _activeCount++;
        return tween;
    }
}
