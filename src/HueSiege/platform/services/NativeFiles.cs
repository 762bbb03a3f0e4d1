using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace HueSiege.Platform.Services;

/// <summary>The few file-system calls .NET does not offer, on Linux and macOS; elsewhere they have nothing to do.</summary>
public static partial class NativeFiles
{
    private const int O_RDONLY = 0;

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>
    /// Makes a folder's own entries durable: after a file is renamed into place the rename lives in
    /// the folder, and it survives a power cut only once the folder itself is flushed. (Windows'
    /// file system journals the rename with the file.) False when the flush could not be done.
    /// </summary>
    public static bool FlushDirectory(string directory)
    {
        if (!IsUnix)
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

    /// <summary>
    /// Whether <paramref name="path"/> is a pipe or socket rather than a file: reading one waits for
    /// a writer that may never come. Anything that cannot be opened counts as no pipe, so the read
    /// that follows reports it as usual.
    /// </summary>
    public static bool IsPipe(string path)
    {
        if (!IsUnix)
        {
            return false;
        }

        // Opened without waiting: a pipe's open would otherwise block until someone writes.
        int fd = Open(path, O_RDONLY | (OperatingSystem.IsLinux() ? 0x800 : 0x4));
        if (fd < 0)
        {
            return false;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            _ = RandomAccess.GetLength(handle);
            return false;
        }
        catch (NotSupportedException)
        {
            return true;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int Open(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static partial int FSync(int fd);

    [LibraryImport("libc", EntryPoint = "close", SetLastError = true)]
    private static partial int Close(int fd);
}
