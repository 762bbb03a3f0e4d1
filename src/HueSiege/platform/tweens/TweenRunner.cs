using System.Numerics;
using System.Runtime.InteropServices;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// Makes tweens and advances every free-running one once per frame, after routines and before
/// LateUpdate. Game-time tweens follow the clock's time scale, real-time ones ignore it.
/// A tween made during a frame gets that frame's time at the next <see cref="Update"/>.
/// Exceptions from setters and callbacks go to the error handler, never up the frame loop;
/// a tween whose setter throws is killed.
/// <para>
/// The runner lists every tween it made, in the order made (a kept tween replayed with
/// <see cref="Tween.ReplayLast"/> moves to the end, as if made then), with a bit per tween that is set while
/// the tween runs on its own (not paused, complete, killed or inside a sequence). An update walks
/// only the set bits, so a paused or finished tween kept for replay costs nothing per frame. Killed
/// and adopted tweens leave the list in one pass once they make up half of it.
/// </para>
/// <para>
/// It also counts the live tweens on each target (free ones and those inside sequences alike), so a
/// kill by a target that nothing animates, the usual case for a tower's punch, reads no tween.
/// </para>
/// </summary>
public sealed class TweenRunner
{
    /// <summary>The ease of a value tween until told otherwise.</summary>
    public const Ease DEFAULT_EASE = Ease.OutQuad;

    private const int INITIAL_CAPACITY = 256;

    // Killed and adopted tweens are let go of together once there are this many and they fill half the list.
    private const int MIN_DROPPED_TO_COMPACT = 64;

    private readonly Action<Exception> _onError;
    private readonly List<Tween> _tweens = new(INITIAL_CAPACITY);
    private readonly List<ITweenBatch> _batches = new();

    // Live tweens per target; a target leaves the map with its last live tween.
    private readonly Dictionary<object, int> _targeted = new(INITIAL_CAPACITY, ReferenceEqualityComparer.Instance);

    // Left in the place of a tween moved to the end of the list: killed, so the next compaction drops it.
    private readonly Tween _gap;
    private ulong[] _running = new ulong[INITIAL_CAPACITY / 64];
    private int _activeCount;
    private int _dropped;

    public TweenRunner(Action<Exception> onError)
    {
        _onError = onError ?? throw new ArgumentNullException(nameof(onError));
        _gap = new FloatTween(this, static () => 0f, static _ => { }, 0f, 0f);
        _gap.MarkKilled();
        // The gap was never one of this runner's tweens: its kill counts for nothing.
        _activeCount = 0;
        _dropped = 0;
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
        if (!_targeted.ContainsKey(target))
        {
            return 0;
        }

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
        // Tweens made by callbacks during this update wait for the next one.
        List<Tween> tweens = _tweens;
        int count = tweens.Count;
        int words = (count + 63) >> 6;
        for (int w = 0; w < words; w++)
        {
            // The word is read again after every step: a callback may start or stop a later tween,
            // which is then stepped or skipped in this update as it would be in a plain walk of the list.
            ulong bits = _running[w];
            while (bits != 0)
            {
                int b = BitOperations.TrailingZeroCount(bits);
                int i = (w << 6) + b;
                if (i >= count)
                {
                    break;
                }

                Tween t = tweens[i];
                try
                {
                    t.Step(t.IsRealtime ? realDelta : gameDelta);
                }
                catch (Exception e)
                {
                    Report(e);
                    t.MarkKilled();
                }

                // The bit array may have grown during the step: always read the runner's own.
                bits = b == 63 ? 0 : _running[w] & (ulong.MaxValue << (b + 1));
            }
        }

        for (int i = 0; i < _batches.Count; i++)
        {
            try
            {
                _batches[i].Step(gameDelta, realDelta);
            }
            catch (Exception e)
            {
                Report(e);
            }
        }

        if (_dropped >= MIN_DROPPED_TO_COMPACT && _dropped * 2 >= tweens.Count)
        {
            Compact();
        }
    }

    /// <summary>Steps <paramref name="batch"/> in every update from now on, after the tweens.</summary>
    internal void AddBatch(ITweenBatch batch) => _batches.Add(batch);

    internal void RemoveBatch(ITweenBatch batch) => _batches.Remove(batch);

    internal void Report(Exception e) => _onError(e);

    /// <summary>
    /// Puts a free tween last in the step order, where a tween made now goes; its old place is left
    /// as a gap that the next compaction drops.
    /// </summary>
    internal void MoveLast(Tween tween)
    {
        int i = tween.RunnerIndex;
        if (i < 0 || i == _tweens.Count - 1)
        {
            return;
        }

        _running[i >> 6] &= ~(1UL << (i & 63));
        _tweens[i] = _gap;
        _dropped++;
        tween.RunnerIndex = -1;
        Place(tween);
    }

    internal void OnKilled()
    {
        _activeCount--;
        _dropped++;
    }

    /// <summary>A live tween took <paramref name="target"/> as its target.</summary>
    internal void OnTargeted(object target) => CollectionsMarshal.GetValueRefOrAddDefault(_targeted, target, out _)++;

    /// <summary>A live tween on <paramref name="target"/> was killed or took another target.</summary>
    internal void OnUntargeted(object target)
    {
        ref int live = ref CollectionsMarshal.GetValueRefOrNullRef(_targeted, target);
        if (--live == 0)
        {
            _targeted.Remove(target);
        }
    }

    internal void OnAdopted()
    {
        _activeCount--;
        _dropped++;
    }

    /// <summary>Keeps the tween's bit in step with whether it runs on its own.</summary>
    internal void OnStateChanged(Tween tween)
    {
        int i = tween.RunnerIndex;
        if (i < 0)
        {
            return;
        }

        ulong bit = 1UL << (i & 63);
        if (tween.IsRunning && tween.Parent == null)
        {
            _running[i >> 6] |= bit;
        }
        else
        {
            _running[i >> 6] &= ~bit;
        }
    }

    /// <summary>Runs a tween of a kind made outside the runner (it was made with this runner), as one made here.</summary>
    internal T Add<T>(T tween) where T : Tween
    {
        if (tween.Runner != this || tween.RunnerIndex >= 0)
        {
            throw new InvalidOperationException("a tween is added once, to the runner it was made for");
        }

        Place(tween);
        _activeCount++;
        return tween;
    }

    private void Place(Tween tween)
    {
        int i = _tweens.Count;
        _tweens.Add(tween);
        if ((i >> 6) >= _running.Length)
        {
            Array.Resize(ref _running, _running.Length * 2);
        }

        tween.RunnerIndex = i;
        OnStateChanged(tween);
    }

    // Lets go of killed and adopted tweens, keeping the others in the order they were made.
    private void Compact()
    {
        List<Tween> tweens = _tweens;
        int kept = 0;
        for (int i = 0; i < tweens.Count; i++)
        {
            Tween t = tweens[i];
            if (t.IsKilled || t.Parent != null)
            {
                t.RunnerIndex = -1;
                continue;
            }

            tweens[kept] = t;
            t.RunnerIndex = kept;
            kept++;
        }

        tweens.RemoveRange(kept, tweens.Count - kept);
        Array.Clear(_running);
        for (int i = 0; i < kept; i++)
        {
            OnStateChanged(tweens[i]);
        }

        _dropped = 0;
    }
}
