using System.Diagnostics;

namespace HueSiege.Platform.Time;

/// <summary>
/// Window time: the wall clock, read here and nowhere else. A frame never counts for more than
/// <see cref="MAX_FRAME_SECONDS"/>, so a stall (a dragged window, a debugger) does not leap the game ahead.
/// </summary>
public sealed class WallTimeSource : ITimeSource
{
    public const double MAX_FRAME_SECONDS = 1.0 / 3.0;

    private long _last = -1;

    public double NextFrameSeconds()
    {
        long now = Stopwatch.GetTimestamp();
        if (_last < 0)
        {
            _last = now;
            return 1.0 / 60.0;
        }

        double seconds = (now - _last) / (double)Stopwatch.Frequency;
        _last = now;
        return Math.Clamp(seconds, 0.0, MAX_FRAME_SECONDS);
    }

    /// <summary>Seconds since <paramref name="startTimestamp"/>, for run reports only.</summary>
    public static double ElapsedSince(long startTimestamp) =>
        (Stopwatch.GetTimestamp() - startTimestamp) / (double)Stopwatch.Frequency;

    public static long Timestamp() => Stopwatch.GetTimestamp();

    /// <summary>Seconds in a span of <see cref="Timestamp"/> ticks.</summary>
    public static double TicksToSeconds(long ticks) => ticks / (double)Stopwatch.Frequency;
}
