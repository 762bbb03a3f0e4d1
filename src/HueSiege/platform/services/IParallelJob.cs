namespace HueSiege.Platform.Services;

/// <summary>
/// Work over a contiguous array, one call per index, run by <see cref="JobScheduler"/>.
/// Calls for different indices may run at once on different threads, so each touches only its own element.
/// </summary>
public interface IParallelJob
{
    void Execute(int index);
}
