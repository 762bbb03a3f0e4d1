namespace HueSiege.Platform.Time;

/// <summary>
/// The one clock. Real time comes from the time source; game time is real time scaled by
/// <see cref="TimeScale"/>. Everything that waits or animates reads this, never the wall clock.
/// </summary>
public sealed class Clock
{
    private readonly ITimeSource _source;

    public Clock(ITimeSource source)
    {
        _source = source;
    }

    public ITimeSource Source => _source;

    /// <summary>Global game speed; 1 is normal.</summary>
    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// While paused the game's times stand still: frames go on (the UI still answers), but neither
    /// real nor game time advances, so every wait, tween, timer and blend holds where it is.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Real seconds of the current frame.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds of the current frame (real seconds times the time scale).</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds since start, summed in double precision.</summary>
    public double RealTime { get; private set; }

    /// <summary>Game seconds since start.</summary>
    public double GameTime { get; private set; }

    /// <summary>Seconds the run has lasted, pauses included: what run limits and rate limits count.</summary>
    public double RunTime { get; private set; }

    /// <summary>Seconds of the run spent paused.</summary>
    public double PausedTime => RunTime - RealTime;

    /// <summary>Frame rate the window loop aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Game seconds that movers stepped once per fixed step advance by each step.</summary>
    public float FixedDeltaTime { get; set; } = 1f / 60f;

    /// <summary>Whether the window waits for the display's refresh.</summary>
    public bool VSync { get; set; }

    /// <summary>Begins a frame: reads the time source and advances both times.</summary>
    public void Tick()
    {
        double real = _source.NextFrameSeconds();
        FrameCount++;
        RunTime += real;
        if (Paused)
        {
            UnscaledDeltaTime = 0f;
            DeltaTime = 0f;
            return;
        }

        UnscaledDeltaTime = (float)real;
        DeltaTime = (float)(real * TimeScale);
        RealTime += real;
        GameTime += real * TimeScale;
    }
}
