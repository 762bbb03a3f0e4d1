namespace HueSiege.Platform.Tweens;

/// <summary>
/// A timeline of tweens, intervals and callbacks played as one tween: loops, delay, real or game
/// time, kill and rewind apply to everything inside. Build it before it starts running; the tweens
/// added stop being driven on their own. Callbacks fire once per forward pass over their time.
/// Sequences run their timeline linearly unless given an ease.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Entry> _entries = new();
    private float _duration;
    private float _lastAppendTime;
    private bool _built;

    // Where the children were last shown: loop index and seconds into that loop's timeline.
    private long _shownLoop;
    private double _shownTime;

    // A forward pass that has just begun at zero also takes what sits exactly at zero.
    private bool _fresh;

    internal Sequence(TweenRunner runner)
        : base(runner, Ease.Linear)
    {
    }

    public override float Duration => _duration;

    /// <summary>A sequence reads nothing when it starts, so playing it again as new is a restart.</summary>
    public override void Replay() => Restart();

    /// <summary>Adds <paramref name="tween"/> after everything added so far.</summary>
    public Sequence Append(Tween tween)
    {
        _lastAppendTime = _duration;
        return Add(_duration, tween);
    }

    /// <summary>Adds <paramref name="tween"/> at the same time as the last appended one, so they run alongside.</summary>
    public Sequence Join(Tween tween) => Add(_lastAppendTime, tween);

    /// <summary>Adds <paramref name="tween"/> at <paramref name="time"/> seconds into the timeline.</summary>
    public Sequence Insert(float time, Tween tween)
    {
        if (!(time >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "a sequence time cannot be negative");
        }

        return Add(time, tween);
    }

    /// <summary>Adds a pause of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        ThrowIfBuilt();
        if (!(seconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "an interval cannot be negative");
        }

        _lastAppendTime = _duration;
        _duration += seconds;
        return this;
    }

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches its current end.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback(_duration, callback);

    /// <summary>Calls <paramref name="callback"/> when the timeline reaches <paramref name="time"/>.</summary>
    public Sequence InsertCallback(float time, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        ThrowIfBuilt();
        if (!(time >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(time), time, "a sequence time cannot be negative");
        }

        Insert(new Entry(time, time, null, callback));
        _duration = Math.Max(_duration, time);
        return this;
    }

    /// <summary>Kills the tweens inside whose target is <paramref name="target"/>; returns how many.</summary>
    internal int KillNested(object target, bool complete)
    {
        int killed = 0;
        for (int i = 0; i < _entries.Count; i++)
        {
            Tween? t = _entries[i].Tween;
            if (t == null || t.IsKilled)
            {
                continue;
            }

            killed += t.KillForTarget(target, complete);
        }

        return killed;
    }

    private protected override void CaptureStart()
    {
        _built = true;
        _shownLoop = 0;
        _shownTime = 0.0;
        _fresh = true;
    }

    private protected override void ResetToStart()
    {
        RewindChildren();
        _shownLoop = 0;
        _shownTime = 0.0;
        _fresh = true;
    }

    private protected override void RenderAt(long loop, float fraction)
    {
        double target = _duration * Math.Clamp(Easing.Evaluate(Ease, fraction), 0f, 1f);
        if (loop < _shownLoop)
        {
            // Going back across loops: replay from the very start.
            ResetToStart();
        }

        if (loop > _shownLoop)
        {
            Move(LoopEnd(_shownLoop));
            if (IsKilled)
            {
                return;
            }

            if (LoopType == LoopType.Restart)
            {
                RewindChildren();
                _shownTime = 0.0;
                _fresh = true;
            }
            else
            {
                bool odd = (loop & 1) == 1;
                double start = odd ? _duration : 0.0;

                // Only differs when a single frame skipped whole loops.
                if (_shownTime != start)
                {
                    Move(start);
                }

                _fresh = !odd;
            }

            _shownLoop = loop;
        }

        if (!IsKilled)
        {
            Move(target);
        }
    }

    private protected override void OnKilled()
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            _entries[i].Tween?.MarkKilled();
        }
    }

    private double LoopEnd(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1 ? 0.0 : _duration;

    /// <summary>Shows the children at <paramref name="to"/> seconds of the timeline, coming from <see cref="_shownTime"/>.</summary>
    private void Move(double to)
    {
        double from = _shownTime;
        bool fresh = _fresh;
        _shownTime = to;
        _fresh = false;
        List<Entry> entries = _entries;
        if (to >= from)
        {
            // Forward in start order, so a later tween of the same value writes last.
            for (int i = 0; i < entries.Count && !IsKilled; i++)
            {
                Entry e = entries[i];
                if (e.Time > to)
                {
                    break;
                }

                if (e.Tween == null)
                {
                    if (e.Time > from || (fresh && e.Time >= from))
                    {
                        Call(e.Callback!);
                    }
                }
                else if (!e.Tween.IsKilled && e.End >= from)
                {
                    Show(e.Tween, to - e.Time);
                }
            }
        }
        else
        {
            // Backward in reverse order, so the earliest tween of a value restores it last.
            for (int i = entries.Count - 1; i >= 0 && !IsKilled; i--)
            {
                Entry e = entries[i];
                if (e.Tween != null && !e.Tween.IsKilled && e.Time <= from && e.End >= to)
                {
                    Show(e.Tween, to - e.Time);
                }
            }
        }
    }

    private void RewindChildren()
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            Tween? t = _entries[i].Tween;
            if (t == null || t.IsKilled)
            {
                continue;
            }

            try
            {
                t.RewindInternal();
            }
            catch (Exception e)
            {
                Runner.Report(e);
                t.MarkKilled();
            }
        }
    }

    private void Show(Tween tween, double elapsed)
    {
        try
        {
            tween.Goto(elapsed);
        }
        catch (Exception e)
        {
            // One broken tween should not take the rest of the timeline with it.
            Runner.Report(e);
            tween.MarkKilled();
        }
    }

    private void Call(Action callback)
    {
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Runner.Report(e);
        }
    }

    private Sequence Add(float time, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(tween);
        ThrowIfBuilt();
        if (tween.Runner != Runner)
        {
            throw new InvalidOperationException("a sequence can only hold tweens of its own runner");
        }

        tween.Adopt(this);
        if (tween is Sequence inner)
        {
            // Its length is fixed into this timeline now, so it cannot grow afterwards.
            inner._built = true;
        }

        double end = time + tween.TotalDuration;
        Insert(new Entry(time, end, tween, null));
        _duration = Math.Max(_duration, (float)end);
        return this;
    }

    private void Insert(Entry entry)
    {
        // Stable order by start time: equal times keep the order they were added in.
        int i = _entries.Count;
        while (i > 0 && _entries[i - 1].Time > entry.Time)
        {
            i--;
        }

        _entries.Insert(i, entry);
    }

    private void ThrowIfBuilt()
    {
        if (_built)
        {
            throw new InvalidOperationException("this sequence is already running; build a sequence before it starts");
        }
    }

    private readonly record struct Entry(float Time, double End, Tween? Tween, Action? Callback);
}
