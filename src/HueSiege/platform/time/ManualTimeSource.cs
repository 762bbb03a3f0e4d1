namespace HueSiege.Platform.Time;

/// <summary>Test time: the next frame lasts whatever the test says.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double Step { get; set; } = 1.0 / 60.0;

    public double NextFrameSeconds() => Step;
}
