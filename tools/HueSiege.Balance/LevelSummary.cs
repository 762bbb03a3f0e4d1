/*
 * Condenses the runs of one level into a win rate, two medians and an exception total; with no
 * runs the figures are 0 rather than NaN.
 */
namespace HueSiege.Balance;

/// <summary>The figures of one level over all its runs.</summary>
public sealed record LevelSummary(int Number, string Scene, string Abilities, int Runs, double WinRate, double MedianSeconds, double MedianShare, int Exceptions)
{
    public static LevelSummary Of(int number, string scene, string abilities, IReadOnlyList<RunResult> runs)
    {
        ArgumentNullException.ThrowIfNull(runs);
        int wins = 0;
        int exceptions = 0;
        var seconds = new List<double>();
        var shares = new List<double>();
        foreach (RunResult r in runs)
        {
            wins += r.Won ? 1 : 0;
            exceptions += r.Exceptions;
            seconds.Add(r.Seconds);
            shares.Add(r.Share);
        }

        // The cast keeps the fraction: 13 wins in 20 runs give 0.65, where integer division would
        // give 0.
        return new LevelSummary(number, scene, abilities, runs.Count, runs.Count == 0 ? 0 : wins / (double)runs.Count, Median(seconds), Median(shares), exceptions);
    }

    public static double Median(List<double> values)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count == 0)
        {
            return 0;
        }

        // Reorders the caller's list. From 9, 2, 4, 1 it makes 1, 2, 4, 9, and the median is (2 +
        // 4) / 2 = 3.
        values.Sort();
        int mid = values.Count / 2;
        return values.Count % 2 == 1 ? values[mid] : (values[mid - 1] + values[mid]) / 2;
    }
}
