using System.Runtime.InteropServices;

namespace HueSiege.Platform.Services;

/// <summary>
/// Makes a folder's own entries durable: after a file is renamed into place, the rename lives in the
/// folder, and on Linux and macOS it survives a power cut only once the folder itself is flushed.
/// Windows' file system journals the rename with the file, so there it does nothing.
/// </summary>
public static partial class DirectorySync
{
    private const int O_RDONLY = 0;

    /// <summary>Flushes <paramref name="directory"/>'s entries to the device; false when that could not be done.</summary>
    public static bool Flush(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return true;
        }

        int fd = Open(directory, O_RDONLY);
        if (fd < 0)
        {
            return false;
        }

        bool flushed = FSync(fd) == 0;
        _ = Close(fd);
        return flushed;
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
