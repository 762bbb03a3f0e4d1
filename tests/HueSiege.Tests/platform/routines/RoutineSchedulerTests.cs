/*
 * Pins down when the engine's scheduler advances a routine: the first step runs inside Start and
 * later ones inside RunFrame. Each test builds its own engine through NewEngine, starts a routine
 * that writes to a log, runs some frames and compares the log. The clock is driven by hand at 0.1
 * s a frame, so a wait translates into a number of frames. Two tests await delays instead, and
 * there the engine's synchronization context decides where the code resumes.
 */
using System.Collections;
using HueSiege.Platform;
using HueSiege.Platform.Routines;
using HueSiege.Platform.Time;
using HueSiege.Tests.Core;

namespace HueSiege.Tests.Platform.Routines;

public class RoutineSchedulerTests
{
    private static (Engine Engine, ManualTimeSource Time) NewEngine()
    {
        var time = new ManualTimeSource { Step = 0.1 };
        return (new Engine(time), time);
    }

    /// <summary>
    /// Logs "start" in the step that Start runs itself, and the tag once the wait is over. A null
    /// wait lasts until the next frame, so a log of one entry means the routine has not resumed.
    /// </summary>
    private static IEnumerator Record(List<string> log, object? wait, string tag)
    {
        log.Add("start");
        yield return wait;
        log.Add(tag);
    }

    [Fact]
    public void ZeroWaitResumesOnTheNextFrameNeverDuringTheCall()
    {
        var (engine, _) = NewEngine();
        var log = new List<string>();

        engine.Routines.Start(Record(log, new WaitForSeconds(0f), "resumed"));
        Assert.Equal(new[] { "start" }, log);

        engine.RunFrame();
        Assert.Equal(new[] { "start", "resumed" }, log);
    }

    [Fact]
    public void CancelledRoutineNeverResumes()
    {
        var (engine, _) = NewEngine();
        var log = new List<string>();
        RoutineHandle handle = engine.Routines.Start(Record(log, null, "resumed"));

        handle.Cancel();
        // A null wait would be over on the first frame, so five frames leave room for a wrong
        // resume to show.
        engine.RunFrames(5);

        Assert.Equal(new[] { "start" }, log);
        Assert.False(handle.IsRunning);
        Assert.True(handle.IsCancelled);
    }

    [Theory]
    [InlineData(false, 2f, 10)] // game time: 1 s at scale 2 passes in 0.5 s of real time (5 frames of 0.1 s), resumes on the next check
    [InlineData(true, 2f, 10)] // real time ignores the scale: 1 s takes 10 frames
    public void TimeScaleAppliesToGameTimeWaitsOnly(bool realtime, float scale, int expectedFramesAtMost)
    {
        var (engine, _) = NewEngine();
        engine.Clock.TimeScale = scale;
        var log = new List<string>();
        object wait = realtime ? new WaitForSecondsRealtime(1f) : new WaitForSeconds(1f);
        engine.Routines.Start(Record(log, wait, "done"));

        int frames = 0;
        // The cap of 100 frames turns a wait that never ends into a failed count instead of a
        // hang.
        while (log.Count < 2 && frames < 100)
        {
            engine.RunFrame();
            frames++;
        }

        // At scale 2 each frame adds 0.2 s of game time, so 1 s is over after 5 frames; real time
        // adds 0.1 s a frame and needs 10. This is the exact check, and expectedFramesAtMost is
        // only an upper bound.
        Assert.Equal(realtime ? 10 : 5, frames);
        Assert.True(frames <= expectedFramesAtMost);
    }

    [Fact]
    public async Task DelayResumesAwaitOnTheMainThreadByTheClock()
    {
        var (engine, _) = NewEngine();
        // Has to come before Body reaches its await, because the await captures the context that
        // is current at that moment.
        engine.InstallSyncContext();
        int mainThread = Environment.CurrentManagedThreadId;
        int resumedOn = -1;
        double resumedAt = -1;

        async Task Body()
        {
            await engine.Routines.Delay(0.5f, realtime: true);
            resumedOn = Environment.CurrentManagedThreadId;
            resumedAt = engine.Clock.RealTime;
        }

        Task t = Body();
        // Nothing but RunFrame moves the clock, so the task has to finish in this loop; awaiting
        // it unfinished would wait forever. The delay needs about 5 frames, and 20 is the limit.
        for (int i = 0; i < 20 && !t.IsCompleted; i++)
        {
            engine.RunFrame();
        }

        await t;
        Assert.Equal(mainThread, resumedOn);
        // The delay may not end early and may end at most one 0.1 s frame late; the 1e-6 absorbs
        // rounding in the summed steps.
        Assert.InRange(resumedAt, 0.5 - 1e-6, 0.6 + 1e-6);
        SynchronizationContext.SetSynchronizationContext(null);
    }

    [Fact]
    public void AHandlerBoundToTheEngineComesBackToItWhateverContextRaisedIt()
    {
        var (engine, _) = NewEngine();
        var caller = new CountingContext(engine.SyncContext);
        var resumedOn = new List<SynchronizationContext?>();

        // An async void method tells the context it was called under when it starts and ends. Bind
        // puts the engine's context in that role, which is why the caller's outstanding count
        // stays at zero throughout.
        async void Handler()
        {
            // 0.15 s falls between two frames and is over on the second; NextFrame adds one more,
            // so the five frames run below cover both awaits.
            await engine.Routines.Delay(0.15f, realtime: true);
            resumedOn.Add(SynchronizationContext.Current);
            await engine.Routines.NextFrame();
            resumedOn.Add(SynchronizationContext.Current);
        }

        using (caller.Enter())
        {
            engine.SyncContext.Bind(Handler)();
            Assert.Equal(0, caller.Outstanding);
            engine.RunFrames(5);
            // Running frames must leave the caller's context current again.
            Assert.Same(caller, SynchronizationContext.Current);
        }

        Assert.Equal(new SynchronizationContext?[] { engine.SyncContext, engine.SyncContext }, resumedOn);
        Assert.Equal(0, caller.Outstanding);
    }

    [Fact]
    public void ExceptionInRoutineEndsItAndIsReported()
    {
        var (engine, _) = NewEngine();

        static IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("boom");
        }

        // Throws yields once first, so the exception arises inside RunFrames and not inside Start.
        // RunFrames still returns normally, and the error shows up in the engine's list.
        RoutineHandle h = engine.Routines.Start(Throws(), "Throws");
        engine.RunFrames(2);

        Assert.False(h.IsRunning);
        Assert.Contains(engine.Exceptions, m => m.Contains("boom"));
    }

    private static IEnumerator Steps(List<string> log, string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            log.Add($"{name}{i}");
            yield return null;
        }
    }

    private static IEnumerator Outer(List<string> log, Engine engine)
    {
        // Yielding an enumerator runs it as a nested routine, and Outer goes on when it ends. The
        // frame number logged next shows whether a frame was lost in between.
        yield return Steps(log, "inner", 2);
        log.Add($"outer@{engine.Clock.FrameCount}");
    }

    [Fact]
    public void NestedRoutineResumesItsParentInTheFrameItEndsAndIsCancelledWithIt()
    {
        var (engine, _) = NewEngine();
        var log = new List<string>();
        engine.Routines.Start(Outer(log, engine));
        engine.RunFrames(3);

        // inner0 during Start, inner1 on frame 1, inner ends on frame 2 and outer resumes then.
        Assert.Equal(new[] { "inner0", "inner1", "outer@2" }, log);

        log.Clear();
        RoutineHandle h = engine.Routines.Start(Outer(log, engine));
        // Cancelling the outer handle has to stop the inner routine too, or "inner1" would appear
        // in the log.
        h.Cancel();
        engine.RunFrames(3);
        Assert.Equal(new[] { "inner0" }, log);
    }

    [Fact]
    public void CancelFromInsideItsOwnStepRunsCleanUpAfterTheStep()
    {
        var (engine, _) = NewEngine();
        var log = new List<string>();
        RoutineHandle? self = null;

        IEnumerator Body()
        {
            try
            {
                // The first step runs before Start has returned and self is assigned, so the body
                // must yield once before it uses self.
                yield return null;
                // Cancelling does not cut off the running step: "after cancel" is still logged,
                // and at the next yield the routine is ended, which runs the finally block.
                self!.Cancel();
                log.Add("after cancel");
                yield return null;
                log.Add("never");
            }
            finally
            {
                log.Add("finally");
            }
        }

        self = engine.Routines.Start(Body());
        engine.RunFrames(3);

        Assert.Equal(new[] { "after cancel", "finally" }, log);
    }

    [Fact]
    public void ThrowingWaitConditionEndsTheRoutineAndIsReportedOnce()
    {
        var (engine, _) = NewEngine();
        var log = new List<string>();
        // The condition is called by the scheduler, not by the routine's own code. Three frames
        // are run so that a second poll, and so a second report, would be noticed.
        RoutineHandle h = engine.Routines.Start(Record(log, new WaitUntil(() => throw new InvalidOperationException("bad wait")), "resumed"));

        engine.RunFrames(3);

        Assert.False(h.IsRunning);
        Assert.Single(engine.Exceptions, m => m.Contains("bad wait"));
        Assert.Equal(new[] { "start" }, log);
    }
}
