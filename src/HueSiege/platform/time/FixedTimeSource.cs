namespace HueSiege.Platform.Time;

/// <summary>Headless time: every frame is the same fixed step, so runs are reproducible.</summary>
public sealed class FixedTimeSource : ITimeSource
{
    public const double DEFAULT_STEP = 1.0 / 60.0;

    public FixedTimeSource(double step = DEFAULT_STEP)
    {
        Step = step;
    }

    public double Step { get; set; }

    public double NextFrameSeconds() => Step;
}
