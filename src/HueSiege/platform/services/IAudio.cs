namespace HueSiege.Platform.Services;

/// <summary>
/// Short sound cues. Sounds are registered once by name (synthesized samples or a file) and played
/// by cue or name. Where no audio device exists everything still works and nothing is heard,
/// so callers never check; an unknown name is the author's mistake and throws.
/// </summary>
public interface IAudio : IDisposable
{
    /// <summary>Whether sound actually reaches a device.</summary>
    bool IsAvailable { get; }

    /// <summary>Scales every cue, 0..1.</summary>
    float MasterVolume { get; set; }

    /// <summary>Registers mono samples in -1..1; registering a name again replaces its sound and keeps its cue.</summary>
    AudioCue RegisterGenerated(string name, float[] samples, int sampleRate);

    /// <summary>Registers a sound file (wav, ogg, ...); a missing file throws naming it.</summary>
    AudioCue RegisterFile(string name, string path);

    bool TryFind(string name, out AudioCue cue);

    /// <summary>Plays a cue at <paramref name="volume"/> (0..1) times <see cref="MasterVolume"/>.</summary>
    void PlayCue(AudioCue cue, float volume = 1f);

    void PlayCue(string name, float volume = 1f);
}
