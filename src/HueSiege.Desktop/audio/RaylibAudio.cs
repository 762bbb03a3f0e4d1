using HueSiege.Platform.Services;
using Raylib_cs;

namespace HueSiege.Desktop.Audio;

/// <summary>
/// Sound through raylib. Opens the audio device on creation; where there is none (a server, a
/// container, CI) <see cref="IsAvailable"/> is false and every call quietly does nothing, while
/// names and files are still checked as in <see cref="NullAudio"/>.
/// </summary>
public sealed class RaylibAudio : IAudio
{
    private readonly CueTable _cues = new();
    private readonly List<Sound> _sounds = new() { default };
    private readonly List<bool> _loaded = new() { false };
    private readonly Log? _log;
    private float _masterVolume = 1f;
    private bool _disposed;

    public RaylibAudio(Log? log = null)
    {
        _log = log;
        if (OperatingSystem.IsLinux() && !LinuxHasSound())
        {
            // Asking for a device on a machine without one fills the terminal with sound-library
            // complaints; there is nothing to open, so stay silent from the start.
            _log?.Debug("audio: no sound card or sound server, cues stay silent");
            return;
        }

        Raylib.InitAudioDevice();
        IsAvailable = Raylib.IsAudioDeviceReady();
        if (!IsAvailable)
        {
            _log?.Debug("audio: no sound device, cues stay silent");
        }
    }

    public bool IsAvailable { get; private set; }

    /// <summary>A sound card, or a sound server's socket the sound library would talk to.</summary>
    private static bool LinuxHasSound()
    {
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any())
        {
            return true;
        }

        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER")))
        {
            return true;
        }

        string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return runtime != null
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0")));
    }

    public float MasterVolume
    {
        get => _masterVolume;
        set => _masterVolume = Math.Clamp(value, 0f, 1f);
    }

    public AudioCue RegisterGenerated(string name, float[] samples, int sampleRate)
    {
        CueTable.CheckSamples(name, samples, sampleRate);
        AudioCue cue = _cues.Register(name, out _);
        Store(cue, IsAvailable ? FromSamples(samples, sampleRate) : default);
        return cue;
    }

    public AudioCue RegisterFile(string name, string path)
    {
        CueTable.CheckFile(name, path);
        AudioCue cue = _cues.Register(name, out _);
        Sound sound = default;
        if (IsAvailable)
        {
            sound = Raylib.LoadSound(path);
            if (!Raylib.IsSoundValid(sound))
            {
                throw new InvalidDataException($"sound '{name}': {path} is not a sound raylib can read");
            }
        }

        Store(cue, sound);
        return cue;
    }

    public bool TryFind(string name, out AudioCue cue) => _cues.TryFind(name, out cue);

    public void PlayCue(AudioCue cue, float volume = 1f)
    {
        _cues.Check(cue);
        if (!IsAvailable || !_loaded[cue.Id])
        {
            return;
        }

        Sound sound = _sounds[cue.Id];
        Raylib.SetSoundVolume(sound, Math.Clamp(volume, 0f, 1f) * _masterVolume);
        Raylib.PlaySound(sound);
    }

    public void PlayCue(string name, float volume = 1f) => PlayCue(_cues.Find(name), volume);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!IsAvailable)
        {
            return;
        }

        for (int i = 1; i < _sounds.Count; i++)
        {
            if (_loaded[i])
            {
                Raylib.UnloadSound(_sounds[i]);
            }
        }

        Raylib.CloseAudioDevice();
        IsAvailable = false;
    }

    private void Store(AudioCue cue, Sound sound)
    {
        bool loaded = IsAvailable && Raylib.IsSoundValid(sound);
        if (cue.Id < _sounds.Count)
        {
            // A name registered again: its old sound goes, the cue stays.
            if (_loaded[cue.Id])
            {
                Raylib.UnloadSound(_sounds[cue.Id]);
            }

            _sounds[cue.Id] = sound;
            _loaded[cue.Id] = loaded;
            return;
        }

        _sounds.Add(sound);
        _loaded.Add(loaded);
    }

    private static unsafe Sound FromSamples(float[] samples, int sampleRate)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)(Math.Clamp(samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            // raylib copies the wave into its own buffer, so pinning for the call is enough.
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)sampleRate,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };
            return Raylib.LoadSoundFromWave(wave);
        }
    }
}
