namespace HueSiege.Platform.Routines;

/// <summary>An exception thrown inside a routine, with the routine's name.</summary>
public sealed class RoutineException : Exception
{
    public RoutineException(string routine, Exception inner)
        : base($"routine {routine}: {inner.Message}", inner)
    {
        Routine = routine;
    }

    public string Routine { get; }
}
