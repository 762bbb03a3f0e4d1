using HueSiege.Platform.Time;

namespace HueSiege.Platform.Services;

/// <summary>
/// Haptic feedback with one global switch. A desktop has no vibration motor, so each pulse is a
/// short synthesized sound cue instead, and pulses closer together than <see cref="MinInterval"/>
/// real seconds (engine clock) are dropped so a volley of shots does not turn into a buzz.
/// Silent wherever the audio is.
/// </summary>
public sealed class Haptics
{
    public const double MIN_INTERVAL = 0.06;
    public const string CUE_PREFIX = "haptic.";

    // Real time is a running sum of frame steps; a gap of exactly the interval must not fail by rounding.
    private const double TOLERANCE = 1e-9;

    private readonly IAudio _audio;
    private readonly Clock _clock;
    private readonly AudioCue[] _cues;
    private readonly float[] _volumes;
    private double _lastPlayed = double.NegativeInfinity;

    public Haptics(IAudio audio, Clock clock)
    {
        _audio = audio;
        _clock = clock;
        int kinds = Enum.GetValues<HapticKind>().Length;
        _cues = new AudioCue[kinds];
        _volumes = new float[kinds];
        for (int i = 0; i < kinds; i++)
        {
            var kind = (HapticKind)i;
            (float[] samples, float volume) = Synthesize(kind);
            _cues[i] = audio.RegisterGenerated(CUE_PREFIX + kind.ToString().ToLowerInvariant(), samples, CueSynth.SAMPLE_RATE);
            _volumes[i] = volume;
        }
    }

    /// <summary>The global switch; the player turns feedback off in the settings.</summary>
    public bool Enabled { get; set; } = true;

    /// <summary>Shortest real-time gap between two pulses.</summary>
    public double MinInterval { get; set; } = MIN_INTERVAL;

    /// <summary>Pulses actually given (not dropped by the switch or the rate limit).</summary>
    public int PlayedCount { get; private set; }

    /// <summary>Gives one pulse unless feedback is off or the previous one was too recent.</summary>
    public void Play(HapticKind kind)
    {
        if (!Enabled)
        {
            return;
        }

        double now = _clock.RunTime;
        if (now - _lastPlayed < MinInterval - TOLERANCE)
        {
            return;
        }

        _lastPlayed = now;
        PlayedCount++;
        _audio.PlayCue(_cues[(int)kind], _volumes[(int)kind]);
    }

    private static (float[] Samples, float Volume) Synthesize(HapticKind kind) => kind switch
    {
        HapticKind.Selection => (CueSynth.Click(2400f, 0.012f, 1f, 8f), 0.2f),
        HapticKind.Light => (CueSynth.Click(1800f, 0.016f, 1f, 7f), 0.3f),
        HapticKind.Soft => (CueSynth.Click(520f, 0.035f, 1f, 5f), 0.35f),
        HapticKind.Medium => (CueSynth.Click(900f, 0.025f, 1f, 6f), 0.45f),
        HapticKind.Rigid => (CueSynth.Click(3000f, 0.010f, 1f, 9f), 0.45f),
        HapticKind.Heavy => (CueSynth.Click(150f, 0.060f, 1f, 4f), 0.6f),
        HapticKind.Success => (CueSynth.Pair(880f, 1320f, 0.03f, 1f), 0.35f),
        HapticKind.Warning => (CueSynth.Pair(700f, 700f, 0.03f, 1f), 0.35f),
        _ => (CueSynth.Pair(660f, 330f, 0.035f, 1f), 0.4f),
    };
}
