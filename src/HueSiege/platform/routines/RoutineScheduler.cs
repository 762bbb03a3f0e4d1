using System.Collections;
using HueSiege.Platform.Time;

namespace HueSiege.Platform.Routines;

/// <summary>
/// Runs routines (enumerators that yield waits) and clock-based delays. A routine runs to its
/// first yield inside <see cref="Start"/>; every wait, a zero one included, resumes on a later frame.
/// </summary>
public sealed class RoutineScheduler
{
    /// <summary>Chains of routines finishing one another within a frame are followed this deep.</summary>
    private const int MAX_PASSES_PER_FRAME = 8;

    private readonly Clock _clock;
    private readonly Action<Exception> _onError;
    private readonly List<RoutineHandle> _routines = new();
    private readonly List<Timer> _timers = new();

    public RoutineScheduler(Clock clock, Action<Exception> onError)
    {
        _clock = clock;
        _onError = onError;
    }

    public int RunningCount => _routines.Count;

    /// <summary>Starts a routine and runs it up to its first wait.</summary>
    public RoutineHandle Start(IEnumerator routine, string? name = null)
    {
        var handle = new RoutineHandle(routine, name ?? routine.GetType().Name);
        _routines.Add(handle);
        Step(handle);
        return handle;
    }

    /// <summary>Completes after <paramref name="seconds"/> of game time, or real time when <paramref name="realtime"/>.</summary>
    public Task Delay(float seconds, bool realtime = false)
    {
        var timer = new Timer(
            realtime ? _clock.RealTime + seconds : _clock.GameTime + seconds,
            realtime,
            _clock.FrameCount + 1);
        _timers.Add(timer);
        return timer.Completion.Task;
    }

    /// <summary>Completes on the next frame.</summary>
    public Task NextFrame() => Delay(0f, realtime: true);

    /// <summary>
    /// Resumes every delay and routine that is due this frame. Delays come first, so a routine
    /// waiting on one resumes in the frame it ends; a routine waiting on another routine or a task
    /// resumes in the frame that one finishes. No routine steps twice in a frame.
    /// </summary>
    public void Tick()
    {
        int frame = _clock.FrameCount;
        for (int i = 0; i < _timers.Count; i++)
        {
            Timer t = _timers[i];
            if (frame < t.MinFrame)
            {
                continue;
            }

            double now = t.Realtime ? _clock.RealTime : _clock.GameTime;
            if (now + 1e-9 >= t.Until)
            {
                _timers.RemoveAt(i);
                i--;
                t.Completion.TrySetResult();
            }
        }

        // Further passes only pick up routines whose awaited routine or task ended in this pass.
        for (int pass = 0; pass < MAX_PASSES_PER_FRAME; pass++)
        {
            bool finishedAny = false;
            int count = _routines.Count;
            for (int i = 0; i < count; i++)
            {
                RoutineHandle r = _routines[i];
                if (r.IsRunning && IsDue(r, frame))
                {
                    Step(r);
                    finishedAny |= !r.IsRunning;
                }
            }

            if (!finishedAny)
            {
                break;
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);
    }

    /// <summary>Cancels every routine and delay; used when the engine shuts down.</summary>
    public void CancelAll()
    {
        // By index: a routine's clean-up may start another, which is cancelled in turn.
        for (int i = 0; i < _routines.Count; i++)
        {
            _routines[i].Cancel();
        }

        _routines.Clear();
        foreach (Timer t in _timers)
        {
            t.Completion.TrySetCanceled();
        }

        _timers.Clear();
    }

    private bool IsDue(RoutineHandle r, int frame)
    {
        if (frame < r.MinFrame)
        {
            return false;
        }

        switch (r.Wait)
        {
            case RoutineHandle.WaitKind.GameTime:
                return _clock.GameTime + 1e-9 >= r.Until;
            case RoutineHandle.WaitKind.RealTime:
                return _clock.RealTime + 1e-9 >= r.Until;
            case RoutineHandle.WaitKind.Routine:
                return !((RoutineHandle)r.WaitTarget!).IsRunning;
            case RoutineHandle.WaitKind.Task:
                var task = (Task)r.WaitTarget!;
                if (task.IsFaulted)
                {
                    // What the awaited work threw ends this routine too, and is reported once.
                    Fail(r, task.Exception!.GetBaseException());
                    return false;
                }

                return task.IsCompleted;
            case RoutineHandle.WaitKind.Condition:
                try
                {
                    return ((WaitUntil)r.WaitTarget!).Condition();
                }
                catch (Exception e)
                {
                    Fail(r, e);
                    return false;
                }

            default:
                return true;
        }
    }

    private void Fail(RoutineHandle r, Exception e)
    {
        r.Cancel();
        _onError(new RoutineException(r.Name, e));
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        r.Stepping = true;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.Stepping = false;
            r.IsRunning = false;
            _onError(new RoutineException(r.Name, e));
            return;
        }

        r.Stepping = false;
        if (!r.IsRunning)
        {
            // Cancelled from inside its own step: its clean-up runs now that the step is over.
            (r.Body as IDisposable)?.Dispose();
            return;
        }

        if (!more)
        {
            r.IsRunning = false;
            return;
        }

        r.MinFrame = _clock.FrameCount + 1;
        r.WaitTarget = null;
        r.Child = null;
        switch (r.Body.Current)
        {
            case null:
                r.Wait = RoutineHandle.WaitKind.NextFrame;
                break;
            case WaitForSeconds w:
                r.Wait = RoutineHandle.WaitKind.GameTime;
                r.Until = _clock.GameTime + w.Seconds;
                break;
            case WaitForSecondsRealtime w:
                r.Wait = RoutineHandle.WaitKind.RealTime;
                r.Until = _clock.RealTime + w.Seconds;
                break;
            case RoutineHandle other:
                r.Wait = RoutineHandle.WaitKind.Routine;
                r.WaitTarget = other;
                break;
            case IEnumerator nested:
                r.Wait = RoutineHandle.WaitKind.Routine;
                r.Child = Start(nested, r.Name);
                r.WaitTarget = r.Child;
                break;
            case Task task:
                r.Wait = RoutineHandle.WaitKind.Task;
                r.WaitTarget = task;
                break;
            case WaitUntil until:
                r.Wait = RoutineHandle.WaitKind.Condition;
                r.WaitTarget = until;
                break;
            default:
                r.Wait = RoutineHandle.WaitKind.NextFrame;
                break;
        }
    }

    private sealed class Timer
    {
        public Timer(double until, bool realtime, int minFrame)
        {
            Until = until;
            Realtime = realtime;
            MinFrame = minFrame;
        }

        public double Until { get; }

        public bool Realtime { get; }

        public int MinFrame { get; }

        public TaskCompletionSource Completion { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
    }
}
