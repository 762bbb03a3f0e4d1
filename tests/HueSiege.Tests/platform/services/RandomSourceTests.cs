/*
 * Pins down the random source's exact output, its seeding and the edges of its ranges. Most tests
 * draw from a fixed seed, so a result repeats on every run. The edge tests instead work backwards
 * from a wanted 32-bit output to a generator state that yields it, because the extreme outputs are
 * too rare to wait for.
 */
using HueSiege.Platform.Services;

namespace HueSiege.Tests.Platform.Services;

public sealed class RandomSourceTests
{
    [Fact]
    public void ASeedGivesTheReferenceSequence()
    {
        // xoshiro128** seeded by SplitMix64, checked against the reference C code.
        var random = new RandomSource(1);
        uint[] fromSeed = [random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt()];
        random.SetState(1, 2, 3, 4);
        // The first value can be followed by hand: the second state word is 2, 2 * 5 = 10, rotated
        // left by 7 gives 1280, and 1280 * 9 = 11520, which is 0x2D00.
        uint[] fromState = [random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt(), random.NextUInt()];

        Assert.Equal([0x650941BAU, 0x54D30301U, 0x25D2F321U, 0x3FABDCA9U], fromSeed);
        Assert.Equal([0x00002D00U, 0x00000000U, 0x005A7080U, 0x04389D80U, 0x79199D9BU], fromState);
    }

    [Fact]
    public void TheSameSeedRepeatsAndAnotherSeedDiffers()
    {
        var a = new RandomSource(42);
        var b = new RandomSource(42);
        var c = new RandomSource(43);
        var fromA = new List<float>();
        var fromB = new List<float>();
        var fromC = new List<float>();
        for (int i = 0; i < 50; i++)
        {
            // Each entry mixes one integer draw with one float draw, so both kinds must advance
            // the state in the same way for the lists to match.
            fromA.Add(a.Range(-10, 9) + a.Value);
            fromB.Add(b.Range(-10, 9) + b.Value);
            fromC.Add(c.Range(-10, 9) + c.Value);
        }

        Assert.Equal(fromA, fromB);
        Assert.NotEqual(fromA, fromC);
        a.Reseed(42);
        Assert.Equal(fromA[0], a.Range(-10, 9) + a.Value);
    }

    [Theory]
    [InlineData(0, 5)]
    [InlineData(-10, 10)]
    [InlineData(7, 8)]
    public void IntegerRangesExcludeTheTopAndReachEveryOtherValue(int min, int maxExclusive)
    {
        var random = new RandomSource(7);
        var seen = new HashSet<int>();
        // At most 20 values are possible, so 2000 draws leave ample room to hit each one, and the
        // fixed seed keeps the outcome from varying.
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, maxExclusive);
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }

        Assert.Equal(maxExclusive - min, seen.Count);
    }

    /// <summary>
    /// The lowest and highest outputs must map exactly onto the two ends, without rounding error.
    /// The last row has its ends reversed, and the highest output still gives the second argument.
    /// </summary>
    [Theory]
    [InlineData(0x00000000U, -2f, 3f, -2f)]
    [InlineData(0xFFFFFFFFU, -2f, 3f, 3f)]
    [InlineData(0x00000000U, -0.1f, 0.3f, -0.1f)]
    [InlineData(0xFFFFFFFFU, -0.1f, 0.3f, 0.3f)]
    [InlineData(0xFFFFFFFFU, 5f, 1f, 1f)]
    public void FloatRangesIncludeBothEnds(uint output, float min, float max, float expected)
    {
        var random = new RandomSource();

        SetNextOutput(random, output);
        Assert.Equal(output == 0 ? 0f : 1f, random.Value);
        // Reading Value used up the prepared output, so the state has to be set again before the
        // next draw.
        SetNextOutput(random, output);
        Assert.Equal(expected, random.Range(min, max));
    }

    /// <summary>
    /// The widest row spans 2 to the 32nd minus 1 values, more than an int can hold, so the span
    /// must not overflow.
    /// </summary>
    [Theory]
    [InlineData(0xFFFFFFFFU, 0, 5, 4)]
    [InlineData(0x00000001U, 0, 5, 0)]
    [InlineData(0xFFFFFFFFU, int.MinValue, int.MaxValue, int.MaxValue - 1)]
    [InlineData(0xFFFFFFFFU, -10, 10, 9)]
    public void TheHighestIntegerDrawStopsBelowTheTop(uint output, int min, int maxExclusive, int expected)
    {
        var random = new RandomSource();

        SetNextOutput(random, output);

        Assert.Equal(expected, random.Range(min, maxExclusive));
    }

    [Fact]
    public void EmptyRangesGiveTheirMinimum()
    {
        var random = new RandomSource(3);

        Assert.Equal(4, random.Range(4, 4));
        // A top below the minimum counts as empty too, so the minimum comes back and nothing is
        // thrown.
        Assert.Equal(4, random.Range(4, -2));
        Assert.Equal(1.5f, random.Range(1.5f, 1.5f));
    }

    // The output depends only on the second state word: result = rotl(s1 * 5, 7) * 9, so invert it.
    private static void SetNextOutput(RandomSource random, uint output)
    {
        // These are inverses modulo 2 to the 32nd: 9 * 0x38E38E39 and 5 * 0xCCCCCCCD both wrap
        // round to 1, so multiplying by them undoes the generator's multiplications.
        const uint INVERSE_OF_9 = 0x38E38E39U;
        const uint INVERSE_OF_5 = 0xCCCCCCCDU;
        uint rotated = output * INVERSE_OF_9;
        uint s1 = ((rotated >> 7) | (rotated << 25)) * INVERSE_OF_5;
        // The other three words don't affect this output, but being nonzero they keep the state
        // from being all zeros when s1 is 0, a state xoshiro can't leave.
        random.SetState(1, s1, 3, 4);
        Assert.Equal(output, Peek(s1));
    }

    private static uint Peek(uint s1)
    {
        uint x = s1 * 5;
        return ((x << 7) | (x >> 25)) * 9;
    }
}
