/*
 * Forwards preference calls to one in-memory PreferenceTable, where a key holds either text or an
 * integer, so after SetInt a GetString on that key returns the default.
 */
namespace HueSiege.Platform.Services;

/// <summary>Preferences that live only as long as the object: tests and throwaway runs.</summary>
public sealed class MemoryPreferences : IPreferences
{
    private readonly PreferenceTable _table = new();

    public int Count => _table.Count;

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetString(string key, string value) => _table.SetString(key, value);

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => _table.SetInt(key, value);

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteKey(string key) => _table.Delete(key);

    public void DeleteAll() => _table.Clear();

    /// <summary>
    /// Nothing to write out: the setters have already changed the table, the only store here.
    /// </summary>
    public void Save()
    {
    }
}
