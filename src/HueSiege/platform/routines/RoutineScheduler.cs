using System.Collections;
using HueSiege.Platform.Time;

namespace HueSiege.Platform.Routines;

/// <summary>
/// Runs routines (enumerators that yield waits) and clock-based delays. A routine runs to its
/// first yield inside <see cref="Start"/>; every wait, a zero one included, resumes on a later frame.
/// </summary>
public sealed class RoutineScheduler
{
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

    /// <summary>Resumes every routine and delay that is due this frame.</summary>
    public void Tick()
    {
        int frame = _clock.FrameCount;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            RoutineHandle r = _routines[i];
            if (r.IsRunning && IsDue(r, frame))
            {
                Step(r);
            }
        }

        _routines.RemoveAll(static r => !r.IsRunning);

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
    }

    /// <summary>Cancels every routine and delay; used when the engine shuts down.</summary>
    public void CancelAll()
    {
        foreach (RoutineHandle r in _routines)
        {
            r.Cancel();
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

        return r.Wait switch
        {
            RoutineHandle.WaitKind.NextFrame => true,
            RoutineHandle.WaitKind.GameTime => _clock.GameTime + 1e-9 >= r.Until,
            RoutineHandle.WaitKind.RealTime => _clock.RealTime + 1e-9 >= r.Until,
            RoutineHandle.WaitKind.Routine => !((RoutineHandle)r.WaitTarget!).IsRunning,
            RoutineHandle.WaitKind.Task => ((Task)r.WaitTarget!).IsCompleted,
            RoutineHandle.WaitKind.Condition => ((WaitUntil)r.WaitTarget!).Condition(),
            _ => true,
        };
    }

    private void Step(RoutineHandle r)
    {
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            r.IsRunning = false;
            _onError(new RoutineException(r.Name, e));
            return;
        }

        if (!r.IsRunning)
        {
            // Cancelled from inside its own step.
            return;
        }

        if (!more)
        {
            r.IsRunning = false;
            return;
        }

        r.MinFrame = _clock.FrameCount + 1;
        r.WaitTarget = null;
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
                r.WaitTarget = Start(nested, r.Name);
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
