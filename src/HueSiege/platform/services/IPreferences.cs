namespace HueSiege.Platform.Services;

/// <summary>
/// Text and integer values under text keys that survive between runs. A key holds one kind of
/// value at a time; reading it as the other kind gives the default. Every change is kept at once,
/// so <see cref="Save"/> only matters after a write that could not reach the store.
/// </summary>
public interface IPreferences
{
    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>Removes every key, wiping all saved progress.</summary>
    void DeleteAll();

    /// <summary>Writes the values again if an earlier write failed; otherwise does nothing.</summary>
    void Save();
}
