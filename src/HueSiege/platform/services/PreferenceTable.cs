using System.Buffers;
using System.Text.Json;

namespace HueSiege.Platform.Services;

/// <summary>The values behind both preference stores, and their JSON form: one flat object of strings and integers.</summary>
internal sealed class PreferenceTable
{
    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out Entry e) && e.Text != null ? e.Text : defaultValue;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out Entry e) && e.Text == null ? e.Number : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>Stores a text value; true when the table changed.</summary>
    public bool SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        var entry = new Entry(value, 0);
        if (_entries.TryGetValue(key, out Entry old) && old == entry)
        {
            return false;
        }

        _entries[key] = entry;
        return true;
    }

    /// <summary>Stores an integer value; true when the table changed.</summary>
    public bool SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var entry = new Entry(null, value);
        if (_entries.TryGetValue(key, out Entry old) && old == entry)
        {
            return false;
        }

        _entries[key] = entry;
        return true;
    }

    public bool Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.Remove(key);
    }

    public bool Clear()
    {
        bool had = _entries.Count > 0;
        _entries.Clear();
        return had;
    }

    public byte[] ToJson()
    {
        var buffer = new ArrayBufferWriter<byte>(256);
        // The saved records are JSON text themselves: with the relaxed escaping their quotes read as \"
        // rather than \u0022, so the file stays readable, and it is the same valid JSON.
        var options = new JsonWriterOptions { Indented = true, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
        using (var writer = new Utf8JsonWriter(buffer, options))
        {
            writer.WriteStartObject();
            foreach (KeyValuePair<string, Entry> pair in _entries)
            {
                if (pair.Value.Text != null)
                {
                    writer.WriteString(pair.Key, pair.Value.Text);
                }
                else
                {
                    writer.WriteNumber(pair.Key, pair.Value.Number);
                }
            }

            writer.WriteEndObject();
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads the JSON form; throws <see cref="InvalidDataException"/> naming what is wrong when the
    /// text is not an object of values at all. Entries that are neither text nor a 32-bit integer,
    /// nest too deep, or follow the point where the text breaks off are left out and described in
    /// <paramref name="skipped"/>, so one odd value does not cost the rest.
    /// </summary>
    public static PreferenceTable FromJson(ReadOnlyMemory<byte> json, List<string> skipped)
    {
        var table = new PreferenceTable();
        ReadOnlySpan<byte> bom = [0xEF, 0xBB, 0xBF];
        if (json.Span.StartsWith(bom))
        {
            // A file saved by a text editor may start with a byte-order mark; it is not damage.
            json = json[bom.Length..];
        }

        var problems = new List<string>();
        List<KeyValuePair<string, JsonElement>> members = JsonMembers.Read(json.Span, problems)
            ?? throw new InvalidDataException(string.Join("; ", problems));
        skipped.AddRange(problems);
        foreach ((string name, JsonElement value) in members)
        {
            switch (value.ValueKind)
            {
                case JsonValueKind.String when TryText(value, out string? text):
                    table._entries[name] = new Entry(text, 0);
                    break;
                case JsonValueKind.Number when value.TryGetInt32(out int n):
                    table._entries[name] = new Entry(null, n);
                    break;
                case JsonValueKind.Number when value.TryGetDouble(out double d)
                    && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue:
                    // 7.0 or 1e2: a whole number written another way.
                    table._entries[name] = new Entry(null, (int)d);
                    break;
                default:
                    skipped.Add($"{name}: neither text nor a whole number");
                    break;
            }
        }

        return table;
    }

    // Text that is valid JSON but not valid Unicode (a lone surrogate) cannot be a .NET string value.
    private static bool TryText(JsonElement value, out string? text)
    {
        try
        {
            text = value.GetString();
            return text != null;
        }
        catch (InvalidOperationException)
        {
            text = null;
            return false;
        }
    }

    /// <summary>Text is null for an integer value.</summary>
    private readonly record struct Entry(string? Text, int Number);
}
