using System.Globalization;

namespace HueSiege.Platform.Services;

/// <summary>
/// Preferences kept as one JSON file in the data folder. Every change reaches the disk before the
/// call returns, atomically: the whole table goes to a temporary file beside the real one, is
/// flushed to the device, then renamed over the old file, so a crash leaves either the old or the
/// new file, never half of one. A file that cannot be read is set aside under a timestamped name
/// (nothing the player had is deleted) and the store starts empty.
/// </summary>
public sealed class FilePreferences : IPreferences
{
    public const string FILE_NAME = "preferences.json";
    public const string TEMP_SUFFIX = ".tmp";
    public const string DAMAGED_MARK = ".damaged-";

    /// <summary>The largest preferences file read; a larger one is set aside as damaged.</summary>
    public const int MAX_BYTES = 16 * 1024 * 1024;

    private readonly Log _log;
    private readonly PreferenceTable _table;
    private bool _dirty;
    private bool _keepOffDisk;

    public FilePreferences(string folder, Log log, string fileName = FILE_NAME)
    {
        _log = log;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder that cannot be made: the game plays on from memory, and each write says so.
        }

        FilePath = Path.Combine(folder, fileName);
        TempPath = FilePath + TEMP_SUFFIX;
        _table = Load();
    }

    public string FilePath { get; }

    public string TempPath { get; }

    /// <summary>Where a damaged file found at start-up was moved; null when there was none.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the last write failed and the disk holds older values than memory.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int Count => _table.Count;

    /// <summary>Called after the temporary file is on disk and before the rename; lets tests stop a write midway.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public string GetString(string key, string defaultValue = "") => _table.GetString(key, defaultValue);

    public void SetString(string key, string value)
    {
        if (_table.SetString(key, value))
        {
            Persist();
        }
    }

    public int GetInt(string key, int defaultValue = 0) => _table.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        if (_table.SetInt(key, value))
        {
            Persist();
        }
    }

    public bool HasKey(string key) => _table.HasKey(key);

    public void DeleteKey(string key)
    {
        if (_table.Delete(key))
        {
            Persist();
        }
    }

    public void DeleteAll()
    {
        if (_table.Clear())
        {
            Persist();
        }
    }

    public void Save()
    {
        if (_dirty)
        {
            Persist();
        }
    }

    private void Persist()
    {
        if (_keepOffDisk)
        {
            _dirty = true;
            return;
        }

        byte[] bytes = _table.ToJson();
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(TempPath);
            File.Move(TempPath, FilePath, overwrite: true);
            // The rename is an entry of the folder: flushed too, the newest values survive a power cut.
            if (!NativeFiles.FlushDirectory(Path.GetDirectoryName(FilePath)!))
            {
                _log.Debug($"preferences: the folder of {FilePath} could not be flushed; the write stands, a power cut now may undo it");
            }

            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The disk keeps the previous values; memory keeps the new ones and the next write retries.
            _dirty = true;
            _log.Error($"preferences: could not write {FilePath}: {e.Message}");
        }
    }

    private PreferenceTable Load()
    {
        if (File.Exists(TempPath))
        {
            // A write that never reached its rename; the real file still holds the last complete state.
            TryDelete(TempPath);
        }

        if (!File.Exists(FilePath))
        {
            return new PreferenceTable();
        }

        if (NativeFiles.IsPipe(FilePath))
        {
            // Reading would wait for a writer, for ever: leave it be and keep this run's values in memory.
            _keepOffDisk = true;
            _log.Error($"preferences: {FilePath} is a pipe, not a file; this run keeps its changes in memory and leaves it as it is");
            return new PreferenceTable();
        }

        byte[] bytes;
        try
        {
            bytes = ReadAtMost(FilePath, MAX_BYTES);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file may be fine and only out of reach right now: never write over it this run.
            _keepOffDisk = true;
            _log.Error($"preferences: {FilePath} could not be read ({e.Message}); this run keeps its changes in memory and leaves the file as it is");
            return new PreferenceTable();
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
            return new PreferenceTable();
        }

        var skipped = new List<string>();
        try
        {
            PreferenceTable table = PreferenceTable.FromJson(bytes, skipped);
            if (skipped.Count > 0)
            {
                // The readable values stay in play; a copy keeps the others for whoever looks.
                string copy = CopyAside();
                _log.Error($"preferences: {FilePath}: left out {string.Join("; ", skipped)}; the other values are kept, and the file as it was is kept as {copy}");
            }

            return table;
        }
        catch (InvalidDataException e)
        {
            SetAside(e.Message);
            return new PreferenceTable();
        }
    }

    // A file that never ends (a device) or that grew without bound is damage; the limit is far past any real table.
    private static byte[] ReadAtMost(string path, int limit)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        var buffer = new MemoryStream();
        var chunk = new byte[64 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            if (buffer.Length > limit)
            {
                throw new InvalidDataException($"larger than {limit / (1024 * 1024)} MB");
            }
        }

        return buffer.ToArray();
    }

    private string CopyAside()
    {
        try
        {
            string target = SetAsideName();
            File.Copy(FilePath, target);
            SetAsidePath = target;
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _keepOffDisk = true;
            return $"nothing (copying failed: {e.Message}; the file is left untouched this run)";
        }
    }

    private void SetAside(string reason)
    {
        try
        {
            string target = SetAsideName();
            File.Move(FilePath, target);
            SetAsidePath = target;
            _log.Error($"preferences: {FilePath} could not be read ({reason}); moved to {target}, starting with empty preferences");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: {FilePath} could not be read ({reason}) nor moved aside ({e.Message}); starting with empty preferences");
        }
    }

    /// <summary>"preferences.damaged-20250314T092653Z.json", the stamp being the damaged file's own last write.</summary>
    private string SetAsideName()
    {
        string folder = Path.GetDirectoryName(FilePath)!;
        string stem = Path.GetFileNameWithoutExtension(FilePath);
        string ext = Path.GetExtension(FilePath);
        string stamp = File.GetLastWriteTimeUtc(FilePath).ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string candidate = Path.Combine(folder, stem + DAMAGED_MARK + stamp + ext);
        for (int n = 1; File.Exists(candidate); n++)
        {
            candidate = Path.Combine(folder, $"{stem}{DAMAGED_MARK}{stamp}-{n}{ext}");
        }

        return candidate;
    }

    private void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"preferences: could not remove the unfinished write {path}: {e.Message}");
        }
    }
}
