/*
 * Checks that the job scheduler covers a whole index range, carries a job's exception back to the
 * caller and refuses nested runs. Each test builds its own scheduler and passes a small struct job
 * by reference. The jobs record their work in arrays, so the test can read what the worker threads
 * did once Run has returned.
 */
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Platform.Services;

public sealed class JobSchedulerTests
{
    /// <summary>
    /// The cases take in zero workers, a count of zero, a batch larger than the range, and 100,003
    /// items in batches of 64, which leaves a last batch of 35.
    /// </summary>
    [Theory]
    [InlineData(3, 1000, 7)]
    [InlineData(3, 1000, 1000)]
    [InlineData(3, 10, 1)]
    [InlineData(3, 1, 64)]
    [InlineData(3, 0, 64)]
    [InlineData(0, 500, 16)]
    [InlineData(8, 100_003, 64)]
    public void EveryIndexRunsExactlyOnce(int workers, int count, int batchSize)
    {
        using var scheduler = new JobScheduler(workers);
        var job = new CountJob { Hits = new int[count] };

        scheduler.Run(ref job, count, batchSize);
        // The second run reuses the same scheduler and array, so each slot must reach 2; a skipped
        // index would show less and a repeated one more.
        scheduler.Run(ref job, count, batchSize);

        Assert.All(job.Hits, hits => Assert.Equal(2, hits));
    }

    [Fact]
    public void AnExceptionInsideTheJobSurfacesOnTheCallerAfterTheWait()
    {
        using var scheduler = new JobScheduler(3);
        var job = new FailingJob { FailAt = 777, Done = new int[1000] };

        InvalidOperationException e = Assert.Throws<InvalidOperationException>(() => scheduler.Run(ref job, 1000, 10));

        Assert.Equal("bad item 777", e.Message);

        // The scheduler is still whole: the next run covers everything.
        var ok = new CountJob { Hits = new int[1000] };
        scheduler.Run(ref ok, 1000, 10);
        Assert.All(ok.Hits, hits => Assert.Equal(1, hits));
    }

    [Fact]
    public void AJobCannotStartAnother()
    {
        using var scheduler = new JobScheduler(2);
        var job = new NestingJob { Scheduler = scheduler };

        Assert.Throws<InvalidOperationException>(() => scheduler.Run(ref job, 100, 1));
    }

    private struct CountJob : IParallelJob
    {
        public int[] Hits;

        /// <summary>
        /// A plain increment could lose a hit if two threads ran the same index, which would hide
        /// the very duplicate the test looks for.
        /// </summary>
        public readonly void Execute(int index) => Interlocked.Increment(ref Hits[index]);
    }

    private struct FailingJob : IParallelJob
    {
        public int FailAt;
        public int[] Done;

        public readonly void Execute(int index)
        {
            if (index == FailAt)
            {
                throw new InvalidOperationException("bad item " + index);
            }

            Done[index] = 1;
        }
    }

    private struct NestingJob : IParallelJob
    {
        public JobScheduler Scheduler;

        public readonly void Execute(int index)
        {
            var inner = new CountJob { Hits = new int[1] };
            Scheduler.Run(ref inner, 1);
        }
    }
}
