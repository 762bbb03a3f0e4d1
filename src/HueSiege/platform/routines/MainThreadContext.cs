namespace HueSiege.Platform.Routines;

/// <summary>
/// Synchronization context of the game loop: work posted to it (await continuations among
/// others) runs on the main thread when the loop pumps it, once per frame.
/// </summary>
public sealed class MainThreadContext : SynchronizationContext
{
    private readonly Queue<(SendOrPostCallback Callback, object? State)> _queue = new();
    private readonly object _lock = new();
    private readonly Action<Exception> _onError;
    private int _mainThreadId;

    public MainThreadContext(Action<Exception> onError)
    {
        _onError = onError;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public override void Post(SendOrPostCallback d, object? state)
    {
        lock (_lock)
        {
            _queue.Enqueue((d, state));
        }
    }

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Environment.CurrentManagedThreadId == _mainThreadId)
        {
            d(state);
            return;
        }

        using var done = new ManualResetEventSlim();
        Post(s =>
        {
            try
            {
                d(s);
            }
            finally
            {
                done.Set();
            }
        }, state);
        done.Wait();
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Makes this the current context of the calling thread, which becomes the main thread.</summary>
    public void Install()
    {
        _mainThreadId = Environment.CurrentManagedThreadId;
        SetSynchronizationContext(this);
    }

    /// <summary>
    /// Wraps <paramref name="action"/> so that it always runs with this context current, whoever calls
    /// it: an async handler started by it comes back to the frame loop for every await, even when
    /// raised from a thread whose own context is another one (a test runner's, which waits for such
    /// work and would wait for ever once the frames stop).
    /// </summary>
    public Action Bind(Action action) => () => RunCurrent(static a => a(), action);

    /// <inheritdoc cref="Bind(Action)"/>
    public Action<T> Bind<T>(Action<T> action) => value => RunCurrent(action, value);

    /// <summary>
    /// Runs what was posted before this call, with this context current so that what it awaits next
    /// comes back here too; work posted meanwhile waits for the next pump.
    /// </summary>
    public void Pump()
    {
        int count;
        lock (_lock)
        {
            count = _queue.Count;
        }

        if (count == 0)
        {
            return;
        }

        SynchronizationContext? caller = Current;
        SetSynchronizationContext(this);
        try
        {
            for (int i = 0; i < count; i++)
            {
                (SendOrPostCallback Callback, object? State) item;
                lock (_lock)
                {
                    item = _queue.Dequeue();
                }

                try
                {
                    item.Callback(item.State);
                }
                catch (Exception e)
                {
                    _onError(e);
                }
            }
        }
        finally
        {
            SetSynchronizationContext(caller);
        }
    }

    private void RunCurrent<T>(Action<T> action, T value)
    {
        SynchronizationContext? caller = Current;
        SetSynchronizationContext(this);
        try
        {
            action(value);
        }
        finally
        {
            SetSynchronizationContext(caller);
        }
    }
}
