namespace HueSiege.Platform.Services;

/// <summary>
/// One running game per data folder: a lock file in the folder held open and locked for the life
/// of the process. Two games writing one folder would each overwrite the other's progress. The
/// operating system drops the lock when the process ends, however it ends, so a game that was
/// killed never keeps the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FILE_NAME = "hue-siege.lock";

    private readonly FileStream _stream;

    private DataFolderLock(string path, FileStream stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>Takes the folder's lock; an <see cref="IOException"/> saying so when another game holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        string path = Path.Combine(folder, FILE_NAME);
        try
        {
            // No sharing: a second open of the file fails while this one lives (an advisory lock on
            // Linux and macOS, a sharing lock on Windows).
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(path, stream);
        }
        catch (IOException e) when (e is not FileNotFoundException and not DirectoryNotFoundException and not PathTooLongException)
        {
            throw new IOException($"another Hue Siege is using the data folder {folder}; close it first, or give this one its own --data-dir", e);
        }
    }

    public void Dispose() => _stream.Dispose();
}
