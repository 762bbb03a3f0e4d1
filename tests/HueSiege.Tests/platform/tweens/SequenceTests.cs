/*
 * Checks how sequences place tweens, gaps and callbacks on one timeline, and how they loop, rewind
 * and die. Each test drives a bare runner by hand in fixed steps, with no engine, so positions
 * follow from simple sums. Linear easing keeps a value proportional to the time elapsed.
 * Exceptions caught by the runner land in a list.
 */
using HueSiege.Platform.Tweens;

namespace HueSiege.Tests.Platform.Tweens;

public class SequenceTests
{
    private readonly List<Exception> _errors = new();
    private readonly TweenRunner _runner;
    private float _value;

    public SequenceTests()
    {
        _runner = new TweenRunner(_errors.Add);
    }

    [Fact]
    public void EndlessSequenceLoopsUntilKilled()
    {
        int passes = 0;
        Tween inner = Linear(() => _value, v => _value = v, 1f, 1f);
        Sequence seq = _runner.Sequence().Append(inner).AppendCallback(() => passes++).SetLoops(-1);

        Run(3.5f, 0.1f);
        // After 3.5 s the one-second pass has ended three times, and the fourth is halfway, hence
        // 0.5.
        Assert.Equal(3, passes);
        Assert.Equal(0.5f, _value, 1e-3f);
        Assert.True(seq.IsPlaying);

        seq.Kill();
        float left = _value;
        Run(2f, 0.1f);

        Assert.Equal(3, passes);
        Assert.Equal(left, _value);
        // Killing the sequence also ends the tween inside it, which is why the runner's count
        // drops to zero.
        Assert.False(inner.IsActive);
        Assert.Equal(0, _runner.ActiveCount);
        Assert.Empty(_errors);
    }

    [Fact]
    public void AppendJoinIntervalInsertAndCallbacksKeepTheirTimes()
    {
        float a = 0f, b = 0f, c = 0f, calledAt = -1f, elapsed = 0f;
        // On the timeline a runs from 0 to 1 s, b from 0 to 2, the gap from 2 to 2.5, the callback
        // sits at 2.5, and c runs from 1.5 to 2.5.
        _runner.Sequence()
            .Append(Linear(() => a, v => a = v, 1f, 1f))
            .Join(Linear(() => b, v => b = v, 1f, 2f))
            .AppendInterval(0.5f)
            .AppendCallback(() => calledAt = elapsed)
            .Insert(1.5f, Linear(() => c, v => c = v, 1f, 1f));

        for (int i = 0; i < 30; i++)
        {
            elapsed += 0.1f;
            _runner.Update(0.1f, 0.1f);
            if (i == 19)
            {
                // At 2 s: a is done, b (joined, 2 s long) just done, c (inserted at 1.5 s) halfway.
                Assert.Equal(1f, a);
                Assert.Equal(1f, b);
                Assert.Equal(0.5f, c, 1e-3f);
                Assert.Equal(-1f, calledAt);
            }
        }

        // The interval runs after the longest of the joined pair.
        Assert.Equal(2.5f, calledAt, 1e-3f);
        Assert.Equal(1f, c);
    }

    /// <summary>
    /// Restart plays forward four times, giving four calls and an end value of 1. Yoyo goes forward
    /// and back twice and ends at 0; its callback counts on the two forward passes but not on the
    /// way back.
    /// </summary>
    [Theory]
    [InlineData(LoopType.Restart, 1f, 4)]
    [InlineData(LoopType.Yoyo, 0f, 2)]
    public void FiniteLoopsOfASequenceEndWhereTheLoopTypeSays(LoopType type, float expected, int passes)
    {
        int calls = 0;
        bool done = false;
        Sequence seq = _runner.Sequence()
            .Append(Linear(() => _value, v => _value = v, 0.5f, 0.5f))
            .Append(Linear(() => _value, v => _value = v, 1f, 0.5f))
            .AppendCallback(() => calls++)
            .SetLoops(4, type)
            .OnComplete(() => done = true);

        Run(2.6f, 0.1f);
        Run(1.7f, 0.1f);

        Assert.Equal(expected, _value);
        Assert.Equal(passes, calls);
        Assert.True(done);
        Assert.False(seq.IsActive);
    }

    [Fact]
    public void RewindOfASequencePutsEveryValueBack()
    {
        float a = 2f, b = 3f;
        Sequence seq = _runner.Sequence()
            .Append(Linear(() => a, v => a = v, 10f, 1f))
            .Append(Linear(() => b, v => b = v, 10f, 1f))
            .Append(Linear(() => a, v => a = v, 20f, 1f))
            .SetDelay(0.5f);

        // With the 0.5 s delay this reaches 2.5 s, halfway through the second move of a. Rewinding
        // must undo the moves from last to first: a ends at 2 only if the first move's start is
        // written after the third's, which is 10.
        Run(3f, 0.1f);
        seq.Rewind();

        Assert.Equal(2f, a);
        Assert.Equal(3f, b);
        Assert.False(seq.IsPlaying);
    }

    private Tween Linear(Func<float> getter, Action<float> setter, float end, float duration) =>
        _runner.To(getter, setter, end, duration).SetEase(Ease.Linear);

    private void Run(float seconds, float step)
    {
        // Rounding matters because a float division can land just under the whole number, and a
        // bare cast would then drop a frame.
        int frames = (int)MathF.Round(seconds / step);
        for (int i = 0; i < frames; i++)
        {
            _runner.Update(step, step);
        }
    }
}
