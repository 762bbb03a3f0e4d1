/*
 * Pins the figures that FrameFigure gives for the values added to it: median, maximum, percentiles
 * and counts.
 */
using HueSiege.Desktop;

namespace HueSiege.Tests.Desktop;

public class FrameFigureTests
{
    /// <summary>
    /// An even count takes the mean of the middle two, so 5, 5, 9, 9 gives 7. An empty figure
    /// answers 0 for both.
    /// </summary>
    [Theory]
    [InlineData(new long[] { }, 0, 0)]
    [InlineData(new long[] { 7 }, 7, 7)]
    [InlineData(new long[] { 3, 1, 2 }, 2, 3)]
    [InlineData(new long[] { 4, 1, 3, 2 }, 2.5, 4)]
    [InlineData(new long[] { 0, 0, 0, 900 }, 0, 900)]
    [InlineData(new long[] { 5, 5, 9, 9 }, 7, 9)]
    [InlineData(new long[] { -2, -8, 1 }, -2, 1)]
    public void MedianAndMaxAreThoseOfTheSortedValues(long[] values, double median, long max)
    {
        var figure = new FrameFigure();
        foreach (long v in values)
        {
            figure.Add(v);
        }

        Assert.Equal(median, figure.Median());
        Assert.Equal(max, figure.Max);
        Assert.Equal(values.Length, figure.Count);
    }

    [Theory]
    [InlineData(0.5, 50)]
    [InlineData(0.95, 95)]
    [InlineData(0.99, 99)]
    [InlineData(1.0, 100)]
    [InlineData(0.001, 1)]
    public void PercentilesAreByNearestRank(double share, long expected)
    {
        var figure = new FrameFigure();
        // Added from high to low, so the result cannot lean on the order of adding. The rank is
        // the share of 100 rounded up: 0.001 gives 0.1, hence rank 1.
        for (int v = 100; v >= 1; v--)
        {
            figure.Add(v);
        }

        Assert.Equal(expected, figure.Percentile(share));
    }

    [Fact]
    public void AnyLengthOfRunHoldsOnlyItsDistinctValues()
    {
        var figure = new FrameFigure();
        for (int frame = 0; frame < 1_000_000; frame++)
        {
            // This adds 333,334 zeros and about 133,333 each of 40 to 44. Zeros and 40s fill some
            // 466,667 places and the 41s reach 600,000, so the middle falls on 41.
            figure.Add(frame % 3 == 0 ? 0 : 40 + frame % 5);
        }

        Assert.Equal(6, figure.DistinctValues);
        Assert.Equal(1_000_000, figure.Count);
        Assert.Equal(41, figure.Median());
    }
}
