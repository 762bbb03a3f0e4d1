/*
 * Turns level summaries into one Markdown text: a sentence on how the runs were made, then a table
 * with one row per level in the order given. An empty list leaves just the sentence and the
 * header.
 */
using System.Globalization;
using System.Text;

namespace HueSiege.Balance;

/// <summary>The balance figures as a Markdown table.</summary>
public static class BalanceTable
{
    public static string ToMarkdown(IReadOnlyList<LevelSummary> levels, string bot, int runs)
    {
        ArgumentNullException.ThrowIfNull(levels);
        var sb = new StringBuilder();
        sb.Append(CultureInfo.InvariantCulture, $"Bot \"{bot}\", {runs} seeded runs per level, each level started with the upgrades a player has bought by then. Seconds run from the level's start to the end of its release (3 s after it is decided); the share is the player's color over all colored cubes when the level is decided.\n\n");
        sb.Append("| Level | Scene | Upgrades (speed, accuracy, charge) | Win rate | Median seconds | Median share at the end |\n");
        sb.Append("|---:|---|---|---:|---:|---:|\n");
        foreach (LevelSummary l in levels)
        {
            // Rates and shares arrive as fractions, so 0.85 prints as "85 %"; the invariant
            // culture keeps the decimal point in the seconds.
            sb.Append(CultureInfo.InvariantCulture,
                $"| {l.Number} | {l.Scene} | {l.Abilities} | {l.WinRate * 100:0} % | {l.MedianSeconds:0.0} | {l.MedianShare * 100:0} % |\n");
        }

        return sb.ToString();
    }
}
