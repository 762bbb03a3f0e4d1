/*
 * Covers single tweens and the runner that steps them: easing, delays, loops, replays, kills by
 * target, and the order of steps within one update. Most tests drive a bare runner with
 * hand-picked steps, so expected values can be worked out exactly; those about time scale, scene
 * objects and reported exceptions run a whole engine on a manual clock. The runner hands caught
 * exceptions to a list, which some tests require to be empty. Several tests use hundreds of tweens
 * to force the runner to drop dead entries and move the living ones.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.Tweens;

namespace HueSiege.Tests.Platform.Tweens;

public class TweenTests
{
    private readonly List<Exception> _errors = new();
    private readonly TweenRunner _runner;
    private float _value;

    public TweenTests()
    {
        _runner = new TweenRunner(_errors.Add);
    }

    [Fact]
    public void DefaultEaseIsOutQuad()
    {
        Tween tween = _runner.To(() => _value, v => _value = v, 1f, 1f);

        Run(0.5f, 0.125f);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        // Halfway through, out-quad gives 1 - (1 - 0.5)^2 = 0.75, where linear would give 0.5.
        Assert.Equal(0.75f, _value, 1e-5f);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(10, 1f)]
    [InlineData(7, 0.3f)]
    [InlineData(4, 0f)]
    public void PunchSwingsAndEndsExactlyAtItsStart(int vibrato, float elasticity)
    {
        var start = new Vector3(0.3f, 1.7f, -2.1f);
        Vector3 value = start;
        float farthest = 0f;
        // A punch of 0.7 s takes 54 steps of 0.013 s, so the loop's limit of 100 is there just to
        // stop a punch that never ends.
        _runner.Punch(() => value, v => value = v, new Vector3(0.5f, 1f, 0f), 0.7f, vibrato, elasticity);

        // A frame length that never lands on the end.
        for (int i = 0; i < 100 && _runner.ActiveCount > 0; i++)
        {
            _runner.Update(0.013f, 0.013f);
            farthest = Math.Max(farthest, Vector3.Distance(value, start));
        }

        // The comparison is exact on purpose: the last step must write the start itself, not a
        // swing that has nearly died away, or repeated punches would drift.
        Assert.Equal(start, value);
        Assert.True(farthest > 0.3f, $"the punch barely moved ({farthest})");
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData(Ease.OutQuad)]
    [InlineData(Ease.OutBack)]
    [InlineData(Ease.InOutSine)]
    public void YoyoWithTwoLoopsEndsAtItsStart(Ease ease)
    {
        _value = 0.37f;
        bool completed = false;
        Tween tween = _runner.To(() => _value, v => _value = v, 4f, 1f)
            .SetLoops(2, LoopType.Yoyo).SetEase(ease).OnComplete(() => completed = true);

        Run(1f, 0.1f);
        // At 1 s the first leg has just ended, so this is the turning point. The second run goes
        // to 2.3 s, past the 2 s that both legs take.
        float turn = _value;
        Run(1.3f, 0.1f);

        Assert.Equal(4f, turn, 1e-4f);
        // No tolerance here: the way back has to land on the very start value, even for an ease
        // that overshoots such as out-back.
        Assert.Equal(0.37f, _value);
        Assert.True(completed);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void StartValueIsReadAfterTheDelayAndRewindRestoresItAndTheDelay()
    {
        _value = 0f;
        Tween tween = _runner.To(() => _value, v => _value = v, 10f, 1f).SetEase(Ease.Linear).SetDelay(1f);

        Run(0.5f, 0.1f);
        Assert.True(tween.IsPlaying, "waiting out the delay counts as playing");
        // The value changes while the tween still waits. At 1.5 s it is halfway from this new
        // start, at 5 + (10 - 5) * 0.5 = 7.5; a start read at creation would give 5.
        _value = 5f;
        Run(1f, 0.1f);
        Assert.Equal(7.5f, _value, 1e-3f);

        tween.Rewind();
        Assert.Equal(5f, _value);
        Assert.False(tween.IsPlaying);
        // Rewinding also pauses, so time passing here must change nothing.
        Run(0.5f, 0.1f);
        Assert.Equal(5f, _value);

        tween.Play();
        // The delay counts again from zero after a rewind: 0.9 s is still within it, and 0.6 s
        // more brings the tween to its halfway point.
        Run(0.9f, 0.1f);
        Assert.Equal(5f, _value);
        Run(0.6f, 0.1f);
        Assert.Equal(7.5f, _value, 1e-3f);
        Assert.True(tween.IsPlaying);
    }

    [Fact]
    public void CompleteJumpsToTheEndAndFiresOnCompleteOnce()
    {
        int completions = 0;
        Tween tween = _runner.To(() => _value, v => _value = v, 3f, 2f).SetDelay(1f).OnComplete(() => completions++);

        Run(0.5f, 0.1f);
        // The tween is still waiting out its delay, yet completing it jumps straight to 3. The
        // second call and the completing kill find it finished and must not fire the callback
        // again.
        tween.Complete();
        tween.Complete();
        tween.Kill(complete: true);
        Run(3f, 0.1f);

        Assert.Equal(3f, _value);
        Assert.Equal(1, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsPlaying);
    }

    [Fact]
    public void KillAllStopsEveryTweenOnTheTargetOnly()
    {
        object a = new(), b = new();
        float a1 = 0f, a2 = 0f, b1 = 0f;
        Tween first = _runner.To(() => a1, v => a1 = v, 1f, 1f).SetTarget(a);
        // The sequence has no target itself but holds one tween on each object, so the kill has to
        // reach inside it and leave the other tween running.
        Sequence seq = _runner.Sequence()
            .Append(_runner.To(() => a2, v => a2 = v, 1f, 1f).SetTarget(a))
            .Join(_runner.To(() => b1, v => b1 = v, 1f, 1f).SetTarget(b));

        Run(0.5f, 0.1f);
        int killed = _runner.KillAll(a);
        float a1Then = a1, a2Then = a2;
        Run(1f, 0.1f);

        // The count is the free tween and the nested one. The sequence goes on with b1 and ends by
        // itself after 1 s.
        Assert.Equal(2, killed);
        Assert.False(first.IsActive);
        Assert.Equal(a1Then, a1);
        Assert.Equal(a2Then, a2);
        Assert.Equal(1f, b1);
        Assert.False(seq.IsActive, "the sequence finished on its own");
    }

    [Fact]
    public void KillAllFindsEveryTweenOnItsTargetAmongHundredsOfTargetsMovedAndRetargeted()
    {
        // More targets than the runner's target keys have values, so many share a key.
        var targets = new object[600];
        var tweens = new Tween[600];
        for (int i = 0; i < targets.Length; i++)
        {
            targets[i] = new object();
            // The length of 100 s and the switched-off auto-kill keep these tweens alive
            // throughout, so one that goes missing was lost or killed by the runner.
            tweens[i] = _runner.To(() => 0f, _ => { }, 1f, 100f).SetTarget(targets[i]).SetAutoKill(false);
        }

        object hunted = targets[7];
        Tween retargeted = _runner.To(() => 0f, _ => { }, 1f, 100f).SetTarget(targets[450]);
        // Just the latest target counts: this tween moves onto the hunted object, and the next one
        // is taken off it again.
        retargeted.SetTarget(hunted);
        Tween untargeted = _runner.To(() => 0f, _ => { }, 1f, 100f).SetTarget(hunted);
        untargeted.SetTarget(null);
        Sequence holder = _runner.Sequence().Append(_runner.To(() => 0f, _ => { }, 1f, 100f).SetTarget(hunted));

        // Compactions move every slot: kill enough to make some, and move the hunted one to the end.
        for (int i = 100; i < 420; i++)
        {
            tweens[i].Kill();
        }

        Run(1f, 0.5f);
        // Replaying last puts this tween behind all the others, so the lookup must follow it to
        // its new place.
        tweens[7].ReplayLast();
        Run(1f, 0.5f);

        // The three are the original tween, the retargeted one and the one nested in the sequence.
        Assert.Equal(3, _runner.KillAll(hunted));
        Assert.False(tweens[7].IsActive);
        Assert.False(retargeted.IsActive);
        Assert.True(untargeted.IsActive);
        Assert.True(holder.IsActive, "only the tween inside the sequence is on the target");
        Assert.True(tweens[450].IsActive);
        // One, not two, because the retargeted tween left this object earlier. The target after it
        // lost its sole tween in the loop of kills, so it gives zero.
        Assert.Equal(1, _runner.KillAll(targets[450]));
        Assert.Equal(0, _runner.KillAll(targets[150]));
    }

    public enum TargetHistory
    {
        RetargetedAwayAndBack,
        SetTwice,
        SiblingKilled,
        SiblingCompleted,
        SiblingSetterThrew,
        KilledSiblingRetargetedAway,
        KilledSiblingRetargetedOnto,
        NestedSiblingFailedThenSequenceKilled,
        KeptAfterCompleting,
        InsideSequenceAfterOthersLeft,
    }

    /// <summary>
    /// Whatever the tweens on a target went through, a kill by that target still finds the one
    /// tween left on it, and afterwards nothing: the runner's count of live tweens per target must
    /// never fall short of them.
    /// </summary>
    [Theory]
    [InlineData(TargetHistory.RetargetedAwayAndBack)]
    [InlineData(TargetHistory.SetTwice)]
    [InlineData(TargetHistory.SiblingKilled)]
    [InlineData(TargetHistory.SiblingCompleted)]
    [InlineData(TargetHistory.SiblingSetterThrew)]
    [InlineData(TargetHistory.KilledSiblingRetargetedAway)]
    [InlineData(TargetHistory.KilledSiblingRetargetedOnto)]
    [InlineData(TargetHistory.NestedSiblingFailedThenSequenceKilled)]
    [InlineData(TargetHistory.KeptAfterCompleting)]
    [InlineData(TargetHistory.InsideSequenceAfterOthersLeft)]
    public void KillByTargetFindsTheLastTweenOnItWhateverTheOthersDid(TargetHistory history)
    {
        object a = new(), b = new();
        // Ten seconds outlast the run below, so a tween made with the default length is still
        // going when the kill comes.
        Tween Make(float duration = 10f) => _runner.To(() => 0f, _ => { }, 1f, duration);
        Tween left;
        switch (history)
        {
            case TargetHistory.RetargetedAwayAndBack:
                // Passing through another object and through no target at all must leave the tween
                // counted on the first object once.
                left = Make().SetTarget(a).SetTarget(b).SetTarget(null).SetTarget(a);
                break;
            case TargetHistory.SetTwice:
                left = Make().SetTarget(a);
                // Setting the same target twice and then killing the tween must not remove more
                // from the count than was added, or the remaining tween would be missed.
                Make().SetTarget(a).SetTarget(a).Kill();
                break;
            case TargetHistory.SiblingKilled:
                Make().SetTarget(a).Kill(complete: true);
                left = Make().SetTarget(a);
                break;
            case TargetHistory.SiblingCompleted:
                // This one finishes during the run below and leaves the target by itself, not
                // through a kill.
                Make(0.1f).SetTarget(a);
                left = Make().SetTarget(a);
                break;
            case TargetHistory.SiblingSetterThrew:
                // The setter throws at the first step, so the tween leaves its target by way of
                // the runner's error handling.
                _runner.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f).SetTarget(a);
                left = Make().SetTarget(a);
                break;
            case TargetHistory.KilledSiblingRetargetedAway:
                {
                    Tween gone = Make().SetTarget(a);
                    left = Make().SetTarget(a);
                    gone.Kill();
                    // The tween is already dead when it changes target, so its leaving must not be
                    // subtracted from the first object a second time.
                    gone.SetTarget(b);
                    break;
                }

            case TargetHistory.KilledSiblingRetargetedOnto:
                {
                    Tween gone = Make().SetTarget(b);
                    gone.Kill();
                    // The reverse case: a dead tween put on the object must not be reported as
                    // killed there, so the expected count stays at one.
                    gone.SetTarget(a);
                    left = Make().SetTarget(a);
                    break;
                }

            case TargetHistory.NestedSiblingFailedThenSequenceKilled:
                {
                    Sequence failing = _runner.Sequence()
                        .Append(_runner.To(() => 0f, _ => throw new InvalidOperationException("setter"), 1f, 1f).SetTarget(a))
                        .Append(Make().SetTarget(a));
                    left = Make().SetTarget(a);
                    // The update has to come before the kill: first the nested tween fails, then
                    // the kill goes over the sequence's tweens, and the failed one must not leave
                    // the target twice.
                    _runner.Update(0.5f, 0.5f);
                    failing.Kill();
                    break;
                }

            case TargetHistory.KeptAfterCompleting:
                // The tween completes after 0.1 s but is kept, so it stays active and a kill by
                // target must still find it.
                left = Make(0.1f).SetTarget(a).SetAutoKill(false);
                break;
            case TargetHistory.InsideSequenceAfterOthersLeft:
                {
                    // This brings the object's count back to zero before the nested tween arrives,
                    // so the count has to start again from nothing.
                    Make().SetTarget(a).Kill();
                    Tween nested = Make().SetTarget(a);
                    _runner.Sequence().Append(nested);
                    left = nested;
                    break;
                }

            default:
                throw new ArgumentOutOfRangeException(nameof(history));
        }

        Run(1f, 0.25f);
        Assert.True(left.IsActive);

        Assert.Equal(1, _runner.KillAll(a));
        Assert.False(left.IsActive);
        // The second kill shows that nothing on the object is counted as alive any more.
        Assert.Equal(0, _runner.KillAll(a));
    }

    [Fact]
    public void RealtimeTweensIgnoreTheTimeScaleAndGameTimeOnesFollowIt()
    {
        // Six frames of 0.1 s make 0.6 s of real time but 0.3 s of game time at a scale of 0.5.
        using var engine = new Engine(new ManualTimeSource { Step = 0.1 });
        engine.Clock.TimeScale = 0.5f;
        float game = 0f, real = 0f, realInSequence = 0f;
        engine.Tweens.To(() => game, v => game = v, 1f, 1f).SetEase(Ease.Linear);
        engine.Tweens.To(() => real, v => real = v, 1f, 1f).SetEase(Ease.Linear).SetRealtime();
        // The tween inside isn't marked as realtime itself; it follows its sequence. After the gap
        // of 0.2 s it has 0.4 s left to move in, where game time would give 0.1.
        engine.Tweens.Sequence()
            .AppendInterval(0.2f)
            .Append(engine.Tweens.To(() => realInSequence, v => realInSequence = v, 1f, 1f).SetEase(Ease.Linear))
            .SetRealtime();

        engine.RunFrames(6);

        Assert.Equal(0.3f, game, 1e-4f);
        Assert.Equal(0.6f, real, 1e-4f);
        Assert.Equal(0.4f, realInSequence, 1e-4f);
    }

    [Fact]
    public void TweenOfADestroyedObjectIsKilledQuietly()
    {
        using var engine = new Engine(new ManualTimeSource());
        SceneObject cube = engine.MainScene.CreateObject("cube");
        Tween tween = cube.TweenLocalPosition(new Vector3(5f, 0f, 0f), 1f);
        engine.RunFrames(10);

        cube.Destroy();
        engine.RunFrame();
        // The position is taken after the frame that follows the destruction, so the 60 frames
        // after it would reveal a tween that is still writing.
        Vector3 left = cube.LocalPosition;
        engine.RunFrames(60);

        Assert.False(tween.IsActive);
        Assert.Equal(left, cube.LocalPosition);
        Assert.Empty(engine.Exceptions);
    }

    [Fact]
    public void ThrowingCallbacksAreReportedNotPropagated()
    {
        using var engine = new Engine(new ManualTimeSource());
        float value = 0f;
        // A throwing setter ends its tween, whereas a throwing completion callback, as on the next
        // tween, leaves it complete with its end value written.
        Tween broken = engine.Tweens.To(() => value, _ => throw new InvalidOperationException("setter broke"), 1f, 1f);
        Tween done = engine.Tweens.To(() => value, v => value = v, 1f, 0.1f)
            .OnComplete(() => throw new InvalidOperationException("callback broke"));

        engine.RunFrames(10);

        Assert.False(broken.IsActive);
        Assert.True(done.IsComplete);
        Assert.Equal(1f, value);
        Assert.Contains(engine.Exceptions, m => m.Contains("setter broke"));
        Assert.Contains(engine.Exceptions, m => m.Contains("callback broke"));
    }

    [Fact]
    public void ACallbackThatPlaysOrPausesOthersReachesOnlyTheTweensMadeAfterItsOwnInTheSameUpdate()
    {
        float earlier = 0f, later = 0f, stopped = 0f;
        Tween before = _runner.To(() => earlier, v => earlier = v, 1f, 1f).SetEase(Ease.Linear);
        before.Pause();
        // The callback captures these two before they exist. That works because it runs during an
        // update, by which time both are assigned.
        Tween after = null!;
        Tween running = null!;
        _runner.To(() => _value, v => _value = v, 1f, 0.1f).OnComplete(() =>
        {
            before.Play();
            after.Play();
            running.Pause();
        });
        after = _runner.To(() => later, v => later = v, 1f, 1f).SetEase(Ease.Linear);
        after.Pause();
        running = _runner.To(() => stopped, v => stopped = v, 1f, 1f).SetEase(Ease.Linear);

        _runner.Update(0.1f, 0.1f);
        // Tweens step in the order they were made. The first had its turn before the callback
        // resumed it, so it starts with the next update; the third comes later and moves at once;
        // the fourth is paused before its turn and never moves.
        Assert.Equal(0f, earlier);
        Assert.Equal(0.1f, later, 1e-6f);
        Assert.Equal(0f, stopped);

        _runner.Update(0.1f, 0.1f);
        Assert.Equal(0.1f, earlier, 1e-6f);
        Assert.Equal(0.2f, later, 1e-6f);
        Assert.Equal(0f, stopped);
    }

    [Fact]
    public void ManyKilledTweensAreDroppedWithoutLosingTheOrderOrTheIdleOnes()
    {
        object target = new();
        float idle = 0f;
        Tween kept = _runner.To(() => idle, v => idle = v, 1f, 1f).SetEase(Ease.Linear).SetTarget(target);
        // Pausing keeps the tween alive but idle, so dropping the dead ones must not sweep it
        // away.
        kept.Pause();
        _runner.To(() => 0f, v => _value = v, 1f, 1f).SetEase(Ease.Linear);
        var gone = new List<Tween>();
        for (int i = 0; i < 300; i++)
        {
            gone.Add(_runner.To(() => 0f, _ => { }, 1f, 1f));
        }

        // Made last, so it writes the shared value last, before and after the dropped ones leave.
        _runner.To(() => 0f, v => _value = v, 5f, 1f).SetEase(Ease.Linear);
        // Killing 300 of 303 tweens leaves mostly dead entries, which pushes the runner to drop
        // them during the updates below.
        gone.ForEach(t => t.Kill());
        for (int i = 0; i < 5; i++)
        {
            _runner.Update(0.1f, 0.1f);
        }

        // Two tweens write this value in each step. After 0.5 s the later one gives 5 * 0.5 = 2.5;
        // if the order were lost, the other's 0.5 would show.
        Assert.Equal(2.5f, _value, 1e-4f);
        Assert.Equal(0f, idle);
        kept.Play();
        _runner.Update(0.1f, 0.1f);
        Assert.Equal(0.1f, idle, 1e-6f);
        Assert.Equal(1, _runner.KillAll(target));
        Assert.Equal(2, _runner.ActiveCount);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ReplayedTweenReadsItsStartAnewAndEndsAgain(bool replayWhileRunning)
    {
        int completions = 0;
        Tween tween = _runner.To(() => _value, v => _value = v, 1f, 1f).SetEase(Ease.Linear).SetAutoKill(false)
            .OnComplete(() => completions++);
        // Either half of the tween has run, or it is past its end, where switched-off auto-kill
        // keeps it available.
        Run(replayWhileRunning ? 0.5f : 1.25f, 0.125f);

        _value = 5f;
        tween.Replay();
        // A replay takes the current value as the new start, unlike a rewind, which would write
        // the old start back.
        Assert.Equal(5f, _value);
        Run(0.5f, 0.125f);
        // Halfway from 5 to 1 is 5 + (1 - 5) * 0.5 = 3.
        Assert.Equal(3f, _value, 1e-5f);
        Assert.True(tween.IsPlaying);

        Run(0.75f, 0.125f);
        Assert.Equal(1f, _value);
        Assert.False(tween.IsPlaying);
        Assert.True(tween.IsActive);
        // A replay in mid-run doesn't count as completing, so that case has a single completion,
        // while the other has one before the replay and one after.
        Assert.Equal(replayWhileRunning ? 1 : 2, completions);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(200)]
    public void ReplayedLastAKeptTweenStepsAfterOnesMadeBeforeEvenPastCompactions(int replays)
    {
        string? wroteLast = null;
        Tween kept = _runner.To(() => 0f, _ => wroteLast = "kept", 1f, 1f).SetTarget(this).SetAutoKill(false);
        // At 1000 s this tween outlasts even the 200 passes of one second each, so there is a
        // rival writer throughout.
        Tween later = _runner.To(() => 0f, _ => wroteLast = "later", 1f, 1000f);
        for (int i = 0; i < replays; i++)
        {
            Run(1f, 0.5f);
            Assert.False(kept.IsPlaying);
            // Replaying moves the tween behind the other one, though it was made first. Two
            // hundred such moves leave enough abandoned places for the runner to compact more than
            // once.
            kept.ReplayLast();
        }

        _runner.Update(0.5f, 0.5f);
        Assert.Equal("kept", wroteLast);
        Assert.True(later.IsPlaying);
        // Still two after all the replays, so moving a tween must not leave a second copy of it
        // counted.
        Assert.Equal(2, _runner.ActiveCount);
        Assert.Equal(1, _runner.KillAll(this));
        Assert.Equal(1, _runner.ActiveCount);
        Assert.Empty(_errors);
    }

    /// <summary>
    /// The rows pair each state a tween can be restarted from with a delay, including none, a
    /// longer one and a negative one.
    /// </summary>
    [Theory]
    [InlineData("fresh", 0.1f)]
    [InlineData("waiting", 0.05f)]
    [InlineData("running", 0f)]
    [InlineData("running", 0.2f)]
    [InlineData("paused", 0.1f)]
    [InlineData("complete", 0.1f)]
    [InlineData("killed", 0.1f)]
    [InlineData("setter throws", 0.1f)]
    [InlineData("running", -1f)]
    public void RestartWithADelayDoesWhatRewindSetDelayAndPlayDo(string state, float delay)
    {
        // The same kept yoyo (a cube's jump) in two runners, one restarted in one call, one in three.
        var one = new Jumper(_errors.Add, state);
        var three = new Jumper(_errors.Add, state);
        // A restart may throw, with a throwing setter for example. The failure is recorded, not
        // asserted, because the rule is just that both ways fail alike.
        Exception? oneFailed = Record.Exception(() => one.Tween.Restart(delay));
        Exception? threeFailed = Record.Exception(() =>
        {
            // The order is part of what is compared: back to the start, then the new delay, then
            // play, so that the new delay applies to this run.
            three.Tween.Rewind();
            three.Tween.SetDelay(delay).Play();
        });

        Assert.Equal(threeFailed?.GetType(), oneFailed?.GetType());
        for (int frame = 0; frame < 40; frame++)
        {
            // Comparing before stepping means the first pass sees the state straight after the
            // restart. The floats are compared exactly, since both runners take identical steps.
            Assert.Equal((three.Value, three.Tween.IsPlaying, three.Tween.IsComplete, three.Tween.IsActive, three.Tween.Delay),
                (one.Value, one.Tween.IsPlaying, one.Tween.IsComplete, one.Tween.IsActive, one.Tween.Delay));
            one.Runner.Update(0.0125f, 0.0125f);
            three.Runner.Update(0.0125f, 0.0125f);
        }
    }

    private sealed class Jumper
    {
        public Jumper(Action<Exception> onError, string state)
        {
            Runner = new TweenRunner(onError);
            // Once Throws is set, writing a value of 0.2 or more fails. The tween runs between
            // 0.25 and 1, so even putting its start back on a rewind throws.
            Tween = Runner.To(() => Value, v => Value = v < 0.2f || !Throws ? v : throw new InvalidOperationException("setter"), 1f, 0.15f)
                .SetLoops(2, LoopType.Yoyo).SetAutoKill(false).SetDelay(0.02f);
            Value = 0.25f;
            // One full play lasts 0.32 s: a delay of 0.02 and two legs of 0.15. So 0.0125 s is
            // still in the delay, 0.1 s is on the first leg and 0.5 s is past the end.
            float seconds = state switch
            {
                "waiting" => 0.0125f,
                "running" or "paused" or "killed" or "setter throws" => 0.1f,
                "complete" => 0.5f,
                _ => 0f,
            };
            for (float t = 0f; t < seconds; t += 0.0125f)
            {
                Runner.Update(0.0125f, 0.0125f);
            }

            // Set after the steps above, so that the tween gets under way normally and the first
            // failure comes from the restart or a later step.
            Throws = state == "setter throws";
            if (state == "paused")
            {
                Tween.Pause();
            }
            else if (state == "killed")
            {
                Tween.Kill();
            }
        }

        public TweenRunner Runner { get; }

        public Tween Tween { get; }

        public float Value { get; private set; }

        public bool Throws { get; private set; }
    }

    private void Run(float seconds, float step)
    {
        // Rounding keeps a quotient just under a whole number from losing a frame; a run of 0.5 s
        // in steps of 0.125 s is 4 updates.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            _runner.Update(step, step);
        }
    }
}
