namespace HueSiege.Tests.Core;

/// <summary>
/// A synchronization context that counts the async work started through it and not yet finished,
/// as a test runner's does before it lets a test end. Posted work runs on <paramref name="inner"/>.
/// </summary>
internal sealed class CountingContext(SynchronizationContext inner) : SynchronizationContext
{
    private int _outstanding;

    /// <summary>Async void methods started and posts made under this context that have not finished.</summary>
    public int Outstanding => Volatile.Read(ref _outstanding);

    public override void OperationStarted() => Interlocked.Increment(ref _outstanding);

    public override void OperationCompleted() => Interlocked.Decrement(ref _outstanding);

    public override void Post(SendOrPostCallback d, object? state)
    {
        OperationStarted();
        inner.Post(
            s =>
            {
                try
                {
                    d(s);
                }
                finally
                {
                    OperationCompleted();
                }
            },
            state);
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this context current until the result is disposed, then puts the previous one back.</summary>
    public IDisposable Enter()
    {
        SynchronizationContext? previous = Current;
        SetSynchronizationContext(this);
        return new Restore(previous);
    }

    private sealed class Restore(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
