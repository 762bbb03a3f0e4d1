using HueSiege.Platform;
using HueSiege.Platform.Services;
using HueSiege.Platform.UI;

namespace HueSiege.Effects;

/// <summary>
/// The game's sound cues, synthesized at start-up (no sound files): a puff for a volley, a chime for
/// a capture, a fanfare for a win, a falling phrase for a loss and a tick for every button. The
/// volume and the mute switch are the player's settings and are kept in the preferences. Cues of
/// one kind closer together than <see cref="MIN_GAP"/> seconds are dropped, so a field of towers
/// firing at once does not turn into a roar. Silent without a sound device, as the audio is.
/// </summary>
public sealed class GameSounds
{
    public const string VOLUME_SAVE_KEY = "soundVolume";
    public const string MUTE_SAVE_KEY = "soundMuted";
    public const int DEFAULT_VOLUME = 80;
    public const string CUE_PREFIX = "sound.";
    public const double MIN_GAP = 0.07;

    private readonly IAudio _audio;
    private readonly IPreferences _preferences;
    private readonly Engine _engine;
    private readonly Platform.Services.AudioCue[] _cues;
    private readonly float[] _levels;
    private readonly double[] _lastPlayed;

    public GameSounds(IAudio audio, IPreferences preferences, Engine engine)
    {
        _audio = audio;
        _preferences = preferences;
        _engine = engine;
        int kinds = Enum.GetValues<GameSound>().Length;
        _cues = new Platform.Services.AudioCue[kinds];
        _levels = new float[kinds];
        _lastPlayed = new double[kinds];
        Array.Fill(_lastPlayed, double.NegativeInfinity);
        for (int i = 0; i < kinds; i++)
        {
            var kind = (GameSound)i;
            (float[] samples, float level) = Synthesize(kind);
            _cues[i] = audio.RegisterGenerated(CUE_PREFIX + kind.ToString().ToLowerInvariant(), samples, CueSynth.SAMPLE_RATE);
            _levels[i] = level;
        }

        ApplyVolume();
        engine.Ui.ClickAction += OnClicked;
    }

    /// <summary>The player's volume, 0 to 100.</summary>
    public int Volume => Math.Clamp(_preferences.GetInt(VOLUME_SAVE_KEY, DEFAULT_VOLUME), 0, 100);

    public bool Muted => _preferences.GetInt(MUTE_SAVE_KEY, 0) == 1;

    /// <summary>Cues actually played (not dropped by the gap or the mute), for tests and reports.</summary>
    public int PlayedCount { get; private set; }

    public void SetVolume(int volume)
    {
        _preferences.SetInt(VOLUME_SAVE_KEY, Math.Clamp(volume, 0, 100));
        ApplyVolume();
    }

    public void SetMuted(bool muted)
    {
        _preferences.SetInt(MUTE_SAVE_KEY, muted ? 1 : 0);
        ApplyVolume();
    }

    /// <summary>Plays a cue at <paramref name="loudness"/> (0..1) of its own level.</summary>
    public void Play(GameSound sound, float loudness = 1f)
    {
        int i = (int)sound;
        double now = _engine.Clock.RunTime;
        if (Muted || now - _lastPlayed[i] < MIN_GAP - 1e-9)
        {
            return;
        }

        _lastPlayed[i] = now;
        PlayedCount++;
        _audio.PlayCue(_cues[i], _levels[i] * loudness);
    }

    private void OnClicked(Selectable clicked) => Play(GameSound.Button);

    private void ApplyVolume() => _audio.MasterVolume = Muted ? 0f : Volume / 100f;

    private static (float[] Samples, float Level) Synthesize(GameSound sound) => sound switch
    {
        GameSound.Volley => (CueSynth.Puff(420f, 160f, 0.09f, 1f), 0.35f),
        GameSound.Capture => (CueSynth.Arpeggio([659.3f, 880f, 1318.5f], 0.06f, 1f, 3f), 0.55f),
        GameSound.Win => (CueSynth.Arpeggio([523.3f, 659.3f, 784f, 1046.5f, 1318.5f], 0.11f, 1f, 4f), 0.7f),
        GameSound.Loss => (CueSynth.Arpeggio([392f, 311.1f, 261.6f, 196f], 0.16f, 1f, 3f), 0.6f),
        _ => (CueSynth.Click(1250f, 0.025f, 1f, 7f), 0.4f),
    };
}
