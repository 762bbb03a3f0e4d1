/*
 * Checks PairTable against plain sets and a small case worked by hand. BeginStep opens a step;
 * Touch then files a pair and tells whether this is its first touch in the step and whether it was
 * absent from the step before.
 */
using HueSiege.Platform.Physics;

namespace HueSiege.Tests.Platform.Physics;

public class PairTableTests
{
    // Steps of random pairs, some touched twice in a step, against two plain sets: through growth,
    // the tidying of pairs gone, and stamps running out part way.
    [Theory]
    [InlineData(1)]
    [InlineData(int.MaxValue - 20)]
    public void TouchTellsFirstInStepAndNewSinceTheStepBeforeAsTwoSetsWould(int firstStep)
    {
        var table = new PairTable(firstStep);
        var rng = new Random(5);
        var before = new HashSet<(uint, uint)>();
        for (int step = 0; step < 60; step++)
        {
            table.BeginStep();
            var now = new HashSet<(uint, uint)>();
            int pairs = step < 20 ? rng.Next(10, 4000) : rng.Next(10, 300);
            for (int k = 0; k < pairs; k++)
            {
                // The two ranges do not overlap, so no id is paired with itself; 299 x 300
                // possible pairs still leave room for repeats.
                uint a = (uint)rng.Next(1, 300);
                uint b = (uint)rng.Next(300, 600);
                (uint, uint) key = (Math.Min(a, b), Math.Max(a, b));
                bool first = table.Touch(a, b, out bool isNew);

                Assert.Equal(now.Add(key), first);
                // On a repeated touch isNew is left unchecked.
                if (first)
                {
                    Assert.Equal(!before.Contains(key), isNew);
                }
            }

            Assert.Equal(now.Count, table.Count);
            before = now;
        }
    }

    [Fact]
    public void ARememberedPairCountsAsMetInTheStepJustOver()
    {
        var table = new PairTable();
        table.BeginStep();
        table.Touch(1, 2, out _);
        table.Remember(3, 4);
        table.Remember(2, 1);

        // Remembering adds nothing to this step's count, not even for a pair already touched,
        // named in reverse.
        Assert.Equal(1, table.Count);
        table.BeginStep();
        Assert.True(table.MetBefore(4, 3));
        Assert.True(table.MetBefore(1, 2));
        Assert.False(table.MetBefore(1, 3));
        Assert.True(table.Touch(3, 4, out bool isNew));
        Assert.False(isNew);
        // The step just over touched only 3 and 4, so 1 and 2 no longer count as met.
        table.BeginStep();
        Assert.False(table.MetBefore(1, 2));
    }
}
