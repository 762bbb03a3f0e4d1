/*
 * Sends cue registrations, lookups and plays through one CueTable, and makes no sound because
 * playing stops at that table and ignores the volume.
 */
namespace HueSiege.Platform.Services;

/// <summary>Silence: headless runs and machines without a sound device. Registrations are still checked.</summary>
public sealed class NullAudio : IAudio
{
    private readonly CueTable _cues = new();
    private float _masterVolume = 1f;

    public bool IsAvailable => false;

    public float MasterVolume
    {
        get => _masterVolume;
        // Out-of-range values are pulled to the nearer end, so 1.5 reads back as 1.
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public AudioCue RegisterGenerated(string name, float[] samples, int sampleRate)
    {
        // Runs before Register, so a check that throws leaves the name unregistered.
        CueTable.CheckSamples(name, samples, sampleRate);
        return _cues.Register(name, out _);
    }

    public AudioCue RegisterFile(string name, string path)
    {
        CueTable.CheckFile(name, path);
        return _cues.Register(name, out _);
    }

    public bool TryFind(string name, out AudioCue cue) => _cues.TryFind(name, out cue);

    public void PlayCue(AudioCue cue, float volume = 1f) => _cues.Check(cue);

    public void PlayCue(string name, float volume = 1f) => _cues.Find(name);

    public void Dispose()
    {
    }
}
