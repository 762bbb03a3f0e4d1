namespace HueSiege.Desktop;

/// <summary>
/// One per-frame figure of a run (bytes allocated, draw calls, instances), kept as a count per
/// distinct value rather than a value per frame: the median and maximum stay exact while the
/// storage grows with the values seen, not with the length of the run.
/// </summary>
public sealed class FrameFigure
{
    private readonly Dictionary<long, long> _counts = new();

    /// <summary>Frames recorded.</summary>
    public long Count { get; private set; }

    /// <summary>Distinct values recorded, which is what the storage holds.</summary>
    public int DistinctValues => _counts.Count;

    public long Max { get; private set; }

    public void Add(long value)
    {
        _counts[value] = _counts.TryGetValue(value, out long n) ? n + 1 : 1;
        Max = Count == 0 ? value : Math.Max(Max, value);
        Count++;
    }

    /// <summary>Nearest rank: the smallest value with at least <paramref name="share"/> of the frames at or below it; 0 when empty.</summary>
    public long Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        long rank = Math.Clamp((long)Math.Ceiling(share * Count), 1, Count);
        var values = new List<long>(_counts.Keys);
        values.Sort();
        long seen = 0;
        foreach (long value in values)
        {
            seen += _counts[value];
            if (seen >= rank)
            {
                return value;
            }
        }

        return values[^1];
    }

    /// <summary>The middle value, or the mean of the two middle ones for an even count; 0 when empty.</summary>
    public double Median()
    {
        if (Count == 0)
        {
            return 0;
        }

        var values = new List<long>(_counts.Keys);
        values.Sort();
        long lower = (Count - 1) / 2;
        long upper = Count / 2;
        long seen = 0;
        double lowerValue = 0;
        foreach (long value in values)
        {
            long next = seen + _counts[value];
            if (lower >= seen && lower < next)
            {
                lowerValue = value;
            }

            if (upper >= seen && upper < next)
            {
                return (lowerValue + value) / 2.0;
            }

            seen = next;
        }

        return lowerValue;
    }
}
