using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Tweens;

/// <summary>
/// Handle of one animation: a value tween, a punch or a <see cref="Sequence"/>. Made by
/// <see cref="TweenRunner"/> and set up with the fluent calls of <see cref="TweenSettings"/>.
/// <para>
/// Timeline: the start delay, then the loops. The start value is read when the delay is over,
/// so a tween queued behind other motion starts from wherever that motion left the value.
/// A tween counts as playing from creation until it completes or is killed, the time it waits
/// out its delay included; a paused or rewound tween is not playing. A finished tween is killed
/// at once unless <see cref="TweenSettings.SetAutoKill{T}"/> keeps it for replay; calls on a
/// killed tween do nothing.
/// </para>
/// </summary>
public abstract class Tween
{
    private readonly TweenRunner _runner;
    private Action? _onComplete;
    private SceneObject? _targetObject;
    private Component? _targetComponent;
    private double _elapsed;
    private long _loop;
    private bool _started;
    private bool _rendered;
    private bool _complete;
    private bool _killed;
    private bool _paused;

    // Slot in the runner's list; -1 once the runner has let go of it.
    internal int RunnerIndex = -1;

    private protected Tween(TweenRunner runner, Ease ease)
    {
        _runner = runner;
        Ease = ease;
    }

    /// <summary>Seconds of one loop.</summary>
    public abstract float Duration { get; }

    /// <summary>Seconds waited before the start value is read and the first loop begins.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 loops forever.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>True when driven by real time, which ignores the clock's time scale.</summary>
    public bool IsRealtime { get; private set; }

    /// <summary>What the tween animates; <see cref="TweenRunner.KillAll(object, bool)"/> finds tweens by it.</summary>
    public object? Target { get; private set; }

    /// <summary>Whether the tween is killed as soon as it completes (the default).</summary>
    public bool AutoKill { get; private set; } = true;

    /// <summary>Seconds from start to finish, delay included; infinite for endless loops.</summary>
    public double TotalDuration => Loops < 0 ? double.PositiveInfinity : Delay + (double)Loops * Duration;

    /// <summary>False once killed, by a call, by completing or because its target was destroyed.</summary>
    public bool IsActive => !_killed;

    public bool IsComplete => _complete;

    /// <summary>True while running or waiting out its delay; false once paused, rewound, complete or killed.</summary>
    public bool IsPlaying => !_killed && !_complete && (Parent == null ? !_paused : Parent.IsPlaying);

    /// <summary>The sequence this tween was added to; its timeline then drives this one.</summary>
    public Sequence? Parent { get; private set; }

    internal TweenRunner Runner => _runner;

    /// <summary>Whether the runner should advance it this frame.</summary>
    internal bool IsRunning => !_killed && !_complete && !_paused;

    internal bool IsKilled => _killed;

    /// <summary>Resumes a paused or rewound tween; does nothing once complete or killed.</summary>
    public void Play()
    {
        ThrowIfNested();
        SetPaused(false);
    }

    public void Pause()
    {
        ThrowIfNested();
        SetPaused(true);
    }

    /// <summary>Rewinds and plays again from before the start delay.</summary>
    public void Restart()
    {
        Rewind();
        Play();
    }

    /// <summary>
    /// Rewinds, takes <paramref name="delay"/> as the new start delay and plays again: what
    /// <see cref="Rewind"/>, <see cref="TweenSettings.SetDelay{T}"/> and <see cref="Play"/> do one
    /// after the other, for a tween replayed many times a second (a cube's jump).
    /// </summary>
    public void Restart(float delay)
    {
        if (!(delay >= 0f) || Parent != null)
        {
            // The three calls themselves, so a bad delay or a nested tween fails just as they do.
            Rewind();
            SetDelayValue(delay);
            Play();
            return;
        }

        if (!_killed)
        {
            try
            {
                RewindInternal();
            }
            catch (Exception e)
            {
                _runner.Report(e);
                MarkKilled();
            }
        }

        // Paused by the rewind and played again at once: only the end state reaches the runner's bit.
        Delay = delay;
        SetPaused(false);
    }

    /// <summary>
    /// Plays a kept tween again as if it were new: from before its start delay, reading its start
    /// value anew when the delay is over, and leaving the value where it is until then (a rewind puts
    /// the old start value back; this does not). Does nothing once killed.
    /// </summary>
    public virtual void Replay()
    {
        ThrowIfNested();
        if (_killed)
        {
            return;
        }

        _elapsed = 0.0;
        _loop = 0;
        _started = false;
        _rendered = false;
        SetComplete(false);
        SetPaused(false);
    }

    /// <summary>
    /// As <see cref="Replay"/>, and steps from now on after every tween made before this call, as a
    /// tween made now would: a kept tween can stand in for a new one wherever the order of tweens
    /// writing the same value matters.
    /// </summary>
    public void ReplayLast()
    {
        ThrowIfNested();
        if (_killed)
        {
            return;
        }

        _runner.MoveLast(this);
        Replay();
    }

    /// <summary>
    /// Puts the animated value back to the start value read when the tween started, and the
    /// tween back to before its start delay, paused. <see cref="Play"/> runs it again.
    /// </summary>
    public void Rewind()
    {
        ThrowIfNested();
        if (_killed)
        {
            return;
        }

        try
        {
            RewindInternal();
        }
        catch (Exception e)
        {
            _runner.Report(e);
            MarkKilled();
            return;
        }

        SetPaused(true);
    }

    /// <summary>Jumps to the end value and calls the completion callback; does nothing if already complete.</summary>
    public void Complete()
    {
        if (_killed || _complete)
        {
            return;
        }

        try
        {
            GotoEnd();
        }
        catch (Exception e)
        {
            _runner.Report(e);
            MarkKilled();
            return;
        }

        if (Parent == null && AutoKill && _complete)
        {
            MarkKilled();
        }
    }

    /// <summary>Kills this tween when it is on <paramref name="target"/>, or what a sequence holds on it; returns how many.</summary>
    internal int KillForTarget(object target, bool complete)
    {
        if (ReferenceEquals(Target, target))
        {
            Kill(complete);
            return 1;
        }

        return this is Sequence s ? s.KillNested(target, complete) : 0;
    }

    /// <summary>Stops the tween for good, leaving the value where it is, or at the end when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (_killed)
        {
            return;
        }

        if (complete)
        {
            Complete();
        }

        MarkKilled();
    }

    // ---- Settings, called through TweenSettings ----

    internal void SetDelayValue(float seconds)
    {
        ThrowIfAdopted();
        CheckDelay(seconds, nameof(seconds));
        Delay = seconds;
    }

    /// <summary>Throws unless <paramref name="seconds"/> is a duration a timeline can take: 0 or more.</summary>
    internal static void CheckDuration(float seconds, string paramName)
    {
        if (!(seconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(paramName, seconds, "a tween duration cannot be negative");
        }
    }

    /// <summary>Throws unless <paramref name="seconds"/> is a start delay a timeline can take: 0 or more.</summary>
    internal static void CheckDelay(float seconds, string paramName)
    {
        if (!(seconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(paramName, seconds, "a tween delay cannot be negative");
        }
    }

    internal void SetLoopsValue(int count, LoopType type)
    {
        ThrowIfAdopted();
        if (count < -1)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "loops are -1 (endless) or a count");
        }

        Loops = count == 0 ? 1 : count;
        LoopType = type;
    }

    internal void SetEaseValue(Ease ease) => Ease = ease;

    internal void SetRealtimeValue(bool realtime) => IsRealtime = realtime;

    internal void SetTargetValue(object? target)
    {
        if (!_killed && !ReferenceEquals(Target, target))
        {
            if (Target != null)
            {
                _runner.OnUntargeted(Target);
            }

            if (target != null)
            {
                _runner.OnTargeted(target);
            }
        }

        // Sorted out once here, so the per-frame check is two null tests.
        Target = target;
        _targetObject = target as SceneObject;
        _targetComponent = target as Component;
    }

    internal void SetAutoKillValue(bool autoKill) => AutoKill = autoKill;

    internal void SetOnCompleteValue(Action? callback) => _onComplete = callback;

    // ---- Timeline ----

    /// <summary>Advances a free tween by one frame; runs only while <see cref="IsRunning"/>.</summary>
    internal void Step(float delta)
    {
        Goto(_elapsed + delta);
        if (_complete && AutoKill && !_killed)
        {
            MarkKilled();
        }
    }

    /// <summary>
    /// Shows the tween <paramref name="elapsed"/> seconds after its start, delay included. Sequences
    /// call it with times going either way; going back before the delay puts the start value back.
    /// </summary>
    internal void Goto(double elapsed)
    {
        if (IsTargetDestroyed())
        {
            // Writing to a destroyed object is never wanted; dropping quietly lets callers skip cleanup.
            MarkKilled();
            return;
        }

        _elapsed = elapsed;
        if (elapsed < Delay)
        {
            if (_rendered)
            {
                _rendered = false;
                ResetToStart();
            }

            SetComplete(false);
            return;
        }

        if (!_started)
        {
            _started = true;
            CaptureStart();
        }

        double position = elapsed - Delay;
        double duration = Duration;
        if (duration <= 0.0 || (Loops >= 0 && position >= Loops * duration))
        {
            Finish(Math.Max(Loops, 1) - 1);
            return;
        }

        // In the first loop the quotient is already the fraction: the division is not made twice.
        double loops = position / duration;
        long loop = (long)Math.Floor(loops);
        float fraction = (float)(loop == 0 ? loops : (position - loop * duration) / duration);
        SetComplete(false);
        _loop = loop;
        _rendered = true;
        RenderAt(loop, IsMirrored(loop) ? 1f - fraction : fraction);
    }

    /// <summary>Back to before the start delay, start value restored; used by Rewind and by sequences restarting a loop.</summary>
    internal void RewindInternal()
    {
        _elapsed = 0.0;
        _loop = 0;
        SetComplete(false);
        if (_rendered)
        {
            _rendered = false;
            ResetToStart();
        }
    }

    internal void MarkKilled()
    {
        if (_killed)
        {
            return;
        }

        _killed = true;
        if (Target != null)
        {
            _runner.OnUntargeted(Target);
        }

        _runner.OnStateChanged(this);
        OnKilled();
        if (Parent == null)
        {
            _runner.OnKilled();
        }
    }

    internal void Adopt(Sequence parent)
    {
        if (parent == this)
        {
            throw new InvalidOperationException("a sequence cannot contain itself");
        }

        if (Parent != null)
        {
            throw new InvalidOperationException("this tween is already inside a sequence");
        }

        if (_killed)
        {
            throw new InvalidOperationException("a killed tween cannot be added to a sequence");
        }

        if (_started || _elapsed > 0.0)
        {
            throw new InvalidOperationException("this tween is already running; add tweens to a sequence before they start");
        }

        if (Loops < 0)
        {
            throw new InvalidOperationException("a tween with endless loops cannot sit inside a sequence; loop the sequence instead");
        }

        Parent = parent;
        _runner.OnStateChanged(this);
        _runner.OnAdopted();
    }

    internal void FireComplete()
    {
        if (_onComplete == null)
        {
            return;
        }

        try
        {
            _onComplete();
        }
        catch (Exception e)
        {
            _runner.Report(e);
        }
    }

    /// <summary>Reads the start values; called once, when the delay is first over.</summary>
    private protected abstract void CaptureStart();

    /// <summary>Writes the start values back.</summary>
    private protected abstract void ResetToStart();

    /// <summary>Shows loop <paramref name="loop"/> at <paramref name="fraction"/> of the way from the start value to the end value.</summary>
    private protected abstract void RenderAt(long loop, float fraction);

    private protected virtual void OnKilled()
    {
    }

    private void GotoEnd()
    {
        if (IsTargetDestroyed())
        {
            MarkKilled();
            return;
        }

        if (!_started)
        {
            _started = true;
            CaptureStart();
        }

        // Endless loops end on the end value: finish this forward pass, or the next one when going back.
        long last = Loops >= 0 ? Math.Max(Loops, 1) - 1
            : LoopType == LoopType.Yoyo && (_loop & 1) == 1 ? _loop + 1 : _loop;
        if (Loops >= 0)
        {
            _elapsed = TotalDuration;
        }

        Finish(last);
    }

    private void Finish(long last)
    {
        _loop = last;
        _rendered = true;
        RenderAt(last, IsMirrored(last) ? 0f : 1f);
        if (!_complete && !_killed)
        {
            SetComplete(true);
            FireComplete();
        }
    }

    // The runner keeps a bit per tween of whether it runs on its own, so idle tweens cost it nothing.
    private void SetComplete(bool complete)
    {
        if (_complete != complete)
        {
            _complete = complete;
            _runner.OnStateChanged(this);
        }
    }

    private void SetPaused(bool paused)
    {
        if (_paused != paused)
        {
            _paused = paused;
            _runner.OnStateChanged(this);
        }
    }

    private bool IsMirrored(long loop) => LoopType == LoopType.Yoyo && (loop & 1) == 1;

    private bool IsTargetDestroyed() =>
        (_targetObject != null && _targetObject.IsDestroyed) || (_targetComponent != null && _targetComponent.IsDestroyed);

    private void ThrowIfNested()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("this tween is inside a sequence; play, pause and rewind the sequence instead");
        }
    }

    private void ThrowIfAdopted()
    {
        if (Parent != null)
        {
            throw new InvalidOperationException("set a tween's delay and loops before adding it to a sequence");
        }
    }
}
