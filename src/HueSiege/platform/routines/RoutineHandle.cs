using System.Collections;

namespace HueSiege.Platform.Routines;

/// <summary>A running routine. Cancelling it means it never resumes again.</summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(IEnumerator body, string name)
    {
        Body = body;
        Name = name;
    }

    internal IEnumerator Body { get; }

    internal string Name { get; }

    internal WaitKind Wait;
    internal int MinFrame;
    internal double Until;
    internal object? WaitTarget;

    public bool IsRunning { get; internal set; } = true;

    public bool IsCancelled { get; private set; }

    public void Cancel()
    {
        if (!IsRunning)
        {
            return;
        }

        IsCancelled = true;
        IsRunning = false;
        (Body as IDisposable)?.Dispose();
    }

    internal enum WaitKind
    {
        NextFrame,
        GameTime,
        RealTime,
        Routine,
        Task,
        Condition,
    }
}
