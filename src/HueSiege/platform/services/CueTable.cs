/*
 * Hands out small integer ids for sound names and turns them back into names. Register appends to
 * a list and records the list position in a dictionary, so the two must grow together; nothing is
 * removed, which keeps issued ids stable. The static checks touch no table state and only reject
 * bad input by throwing.
 */
namespace HueSiege.Platform.Services;

/// <summary>Names to cue ids, shared by the audio backends so they agree on what is registered and what is not.</summary>
public sealed class CueTable
{
    private readonly Dictionary<string, int> _ids = new(StringComparer.Ordinal);
    /// <summary>
    /// Slot 0 is a filler, so the first registered name gets id 1 and a default AudioCue, id 0,
    /// stays invalid.
    /// </summary>
    private readonly List<string> _names = new() { "" };

    public int Count => _names.Count - 1;

    /// <summary>The cue of <paramref name="name"/>, new or existing; <paramref name="existed"/> tells which.</summary>
    public AudioCue Register(string name, out bool existed)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        existed = _ids.TryGetValue(name, out int id);
        if (!existed)
        {
            // Taken before the name is added, so the id equals the index the name is about to
            // occupy.
            id = _names.Count;
            _names.Add(name);
            _ids[name] = id;
        }

        return new AudioCue(id);
    }

    public bool TryFind(string name, out AudioCue cue)
    {
        bool found = _ids.TryGetValue(name, out int id);
        cue = new AudioCue(found ? id : 0);
        return found;
    }

    public AudioCue Find(string name) =>
        TryFind(name, out AudioCue cue) ? cue : throw new KeyNotFoundException($"no sound cue named '{name}'");

    /// <summary>Throws unless <paramref name="cue"/> came from this table.</summary>
    public void Check(AudioCue cue)
    {
        // With two names registered the list holds three entries, so ids 1 and 2 pass.
        if (cue.Id <= 0 || cue.Id >= _names.Count)
        {
            throw new ArgumentException($"sound cue {cue.Id} was never registered", nameof(cue));
        }
    }

    public string NameOf(AudioCue cue) => _names[cue.Id];

    public static void CheckSamples(string name, float[] samples, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (samples.Length == 0)
        {
            throw new ArgumentException($"sound '{name}' has no samples", nameof(samples));
        }

        if (sampleRate <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, $"sound '{name}' needs a positive sample rate");
        }
    }

    public static void CheckFile(string name, string path)
    {
        // Also false for a directory, so a folder path throws too.
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"sound '{name}': file not found: {path}", path);
        }
    }
}
