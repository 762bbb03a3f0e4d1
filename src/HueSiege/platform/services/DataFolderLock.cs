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

    // How a lock held elsewhere shows: EWOULDBLOCK from flock (Linux 11, macOS and BSD 35), or
    // Windows' sharing and lock violations.
    private static readonly int[] HeldElsewhere = [11, 35, unchecked((int)0x80070020), unchecked((int)0x80070021)];

    private readonly FileStream? _stream;

    private DataFolderLock(string path, FileStream? stream)
    {
        FilePath = path;
        _stream = stream;
    }

    public string FilePath { get; }

    /// <summary>Whether this process holds the folder; not when the folder cannot be written at all (nothing to guard then).</summary>
    public bool Held => _stream != null;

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
        catch (IOException e) when (Array.IndexOf(HeldElsewhere, e.HResult) >= 0)
        {
            throw new IOException($"another Hue Siege is using the data folder {folder}; close it first, or give this one its own --data-dir", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder this game cannot write keeps no progress of its own, so there is nothing to lose to a second one.
            return new DataFolderLock(path, null);
        }
    }

    public void Dispose() => _stream?.Dispose();
}
