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

    /// <summary>The nested routine this one started by yielding an enumerator; cancelled along with it.</summary>
    internal RoutineHandle? Child;

    /// <summary>True while the body's own code runs, so a cancel from inside waits for the step to end.</summary>
    internal bool Stepping;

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
        Child?.Cancel();
        if (!Stepping)
        {
            (Body as IDisposable)?.Dispose();
        }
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
