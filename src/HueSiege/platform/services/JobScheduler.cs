using System.Runtime.ExceptionServices;

namespace HueSiege.Platform.Services;

/// <summary>
/// Runs a struct job over indices 0..count-1 on a fixed set of worker threads plus the calling
/// (main) thread, and returns when every index is done. The threads are made once; a warm call
/// allocates nothing (the job's copy lives in a per-type slot, batches are claimed from a shared
/// counter, and the wait is a reusable event). An exception in any batch stops further batches
/// from starting and is rethrown on the calling thread after the wait. One caller at a time;
/// a job cannot start another job.
/// </summary>
public sealed class JobScheduler : IDisposable
{
    public const int DEFAULT_BATCH_SIZE = 64;
    private const int MAX_WORKERS = 15;

    private readonly Thread[] _workers;
    private readonly SemaphoreSlim _wake = new(0);
    private readonly ManualResetEventSlim _done = new(false);
    private readonly Dictionary<Type, JobSlot> _slots = new();

    private JobSlot? _current;
    private int _count;
    private int _batchSize;
    private int _batchCount;
    private int _nextBatch;
    private int _busyWorkers;
    private Exception? _failure;
    private volatile bool _stopping;
    private bool _running;
    private bool _disposed;

    /// <param name="workerCount">Threads besides the caller; by default one fewer than the processors, at most 15.</param>
    public JobScheduler(int workerCount = -1)
    {
        if (workerCount < 0)
        {
            workerCount = Math.Clamp(Environment.ProcessorCount - 1, 0, MAX_WORKERS);
        }

        _workers = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            _workers[i] = new Thread(WorkerLoop) { IsBackground = true, Name = $"job worker {i + 1}" };
            _workers[i].Start();
        }
    }

    public int WorkerCount => _workers.Length;

    /// <summary>
    /// Calls <c>job.Execute(i)</c> once for every i in [0, <paramref name="count"/>), in batches of
    /// <paramref name="batchSize"/> consecutive indices, and waits for all of them. Changes the job
    /// makes to its own fields are copied back into <paramref name="job"/>.
    /// </summary>
    public void Run<T>(ref T job, int count, int batchSize = DEFAULT_BATCH_SIZE) where T : struct, IParallelJob
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        ArgumentOutOfRangeException.ThrowIfLessThan(batchSize, 1);
        if (_running)
        {
            throw new InvalidOperationException("a job cannot start another job");
        }

        int batches = (int)(((long)count + batchSize - 1) / batchSize);
        int helpers = Math.Min(_workers.Length, batches - 1);
        if (helpers <= 0)
        {
            // One batch (or no workers): the threads would only add latency.
            for (int i = 0; i < count; i++)
            {
                job.Execute(i);
            }

            return;
        }

        JobSlot<T> slot = SlotFor<T>();
        slot.Job = job;
        _current = slot;
        _count = count;
        _batchSize = batchSize;
        _batchCount = batches;
        _nextBatch = 0;
        _failure = null;
        _busyWorkers = helpers;
        _done.Reset();
        _running = true;
        try
        {
            _wake.Release(helpers);
            Work();
            _done.Wait();
        }
        finally
        {
            _running = false;
            _current = null;
            job = slot.Job;
            slot.Job = default;
        }

        Exception? failure = _failure;
        if (failure != null)
        {
            _failure = null;
            ExceptionDispatchInfo.Throw(failure);
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _stopping = true;
        if (_workers.Length > 0)
        {
            _wake.Release(_workers.Length);
        }

        for (int i = 0; i < _workers.Length; i++)
        {
            _workers[i].Join();
        }

        _wake.Dispose();
        _done.Dispose();
    }

    private JobSlot<T> SlotFor<T>() where T : struct, IParallelJob
    {
        if (!_slots.TryGetValue(typeof(T), out JobSlot? slot))
        {
            slot = new JobSlot<T>();
            _slots[typeof(T)] = slot;
        }

        return (JobSlot<T>)slot;
    }

    private void WorkerLoop()
    {
        while (true)
        {
            _wake.Wait();
            if (_stopping)
            {
                return;
            }

            Work();
            if (Interlocked.Decrement(ref _busyWorkers) == 0)
            {
                _done.Set();
            }
        }
    }

    private void Work()
    {
        JobSlot slot = _current!;
        while (Volatile.Read(ref _failure) == null)
        {
            int batch = Interlocked.Increment(ref _nextBatch) - 1;
            if (batch >= _batchCount)
            {
                return;
            }

            int start = (int)Math.Min((long)batch * _batchSize, _count);
            int end = (int)Math.Min((long)start + _batchSize, _count);
            try
            {
                slot.Execute(start, end);
            }
            catch (Exception e)
            {
                Interlocked.CompareExchange(ref _failure, e, null);
                return;
            }
        }
    }

    private abstract class JobSlot
    {
        public abstract void Execute(int start, int end);
    }

    private sealed class JobSlot<T> : JobSlot where T : struct, IParallelJob
    {
        public T Job;

        public override void Execute(int start, int end)
        {
            for (int i = start; i < end; i++)
            {
                Job.Execute(i);
            }
        }
    }
}
