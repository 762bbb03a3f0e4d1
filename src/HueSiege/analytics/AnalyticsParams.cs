using System.Collections;

namespace HueSiege.Analytics;

/// <summary>
/// The parameters of one kind of event: a fixed set of keys in the order they were first given,
/// the order the analytics client receives them in. Values are overwritten, keys never added later.
/// </summary>
public sealed class AnalyticsParams : IEnumerable<KeyValuePair<string, object>>
{
    private readonly List<KeyValuePair<string, object>> _entries = new();

    public int Count => _entries.Count;

    public object this[string key]
    {
        get => _entries[IndexOf(key)].Value;
        set => _entries[IndexOf(key)] = new KeyValuePair<string, object>(key, value);
    }

    /// <summary>Adds a key with its first value; only while the map is being built.</summary>
    public AnalyticsParams With(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        if (Find(key) >= 0)
        {
            throw new ArgumentException($"the analytics key '{key}' is given twice", nameof(key));
        }

        _entries.Add(new KeyValuePair<string, object>(key, value));
        return this;
    }

    public bool ContainsKey(string key) => Find(key) >= 0;

    public List<KeyValuePair<string, object>>.Enumerator GetEnumerator() => _entries.GetEnumerator();

    IEnumerator<KeyValuePair<string, object>> IEnumerable<KeyValuePair<string, object>>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    private int IndexOf(string key)
    {
        int i = Find(key);
        return i >= 0 ? i : throw new KeyNotFoundException($"the analytics parameters have no key '{key}'");
    }

    private int Find(string key)
    {
        for (int i = 0; i < _entries.Count; i++)
        {
            if (string.Equals(_entries[i].Key, key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
