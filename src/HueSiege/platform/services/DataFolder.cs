namespace HueSiege.Platform.Services;

/// <summary>
/// Where the player's files live: preferences, analytics and logs. <c>--data-dir</c> wins;
/// otherwise the platform's per-user data folder.
/// </summary>
public static class DataFolder
{
    public const string LINUX_NAME = "hue-siege";
    public const string APP_NAME = "HueSiege";

    public const string PROBE_NAME = ".write-test";

    /// <summary>
    /// The data folder, created when missing; <paramref name="overrideDir"/> is the <c>--data-dir</c>
    /// value. A file where the folder should be is the one thing that stops the run, with a message
    /// that says so; a folder that cannot be made or written is left to <see cref="CanWrite"/>.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string path = Locate(
            overrideDir,
            CurrentHost(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        // A file, a device (/dev/null) or anything else that is not a folder.
        if (File.Exists(path) || (Path.Exists(path) && !Directory.Exists(path)))
        {
            throw new IOException(
                $"the data folder {path} is a file, not a folder: move the file away, or choose another folder with --data-dir");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The game still plays; CanWrite says it, and the window warns that progress is not kept.
        }

        return path;
    }

    /// <summary>Whether files can be made in <paramref name="path"/>: tried with a small file, removed again.</summary>
    public static bool CanWrite(string path)
    {
        string probe = Path.Combine(path, PROBE_NAME);
        try
        {
            Directory.CreateDirectory(path);
            File.WriteAllBytes(probe, [1]);
            File.Delete(probe);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The folder for a given host, without touching the disk.</summary>
    internal static string Locate(string? overrideDir, Host host, Func<string, string?> env, string home, string appData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir))
        {
            return Path.GetFullPath(overrideDir);
        }

        switch (host)
        {
            case Host.Windows:
                string roaming = env("APPDATA") is { Length: > 0 } fromEnv ? fromEnv : appData;
                return Path.Combine(roaming, APP_NAME);
            case Host.MacOS:
                return Path.Combine(home, "Library", "Application Support", APP_NAME);
            default:
                // A relative XDG_DATA_HOME is invalid by the XDG rules and is ignored.
                string? xdg = env("XDG_DATA_HOME");
                string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                    ? xdg
                    : Path.Combine(home, ".local", "share");
                return Path.Combine(root, LINUX_NAME);
        }
    }

    internal static Host CurrentHost() =>
        OperatingSystem.IsWindows() ? Host.Windows
        : OperatingSystem.IsMacOS() ? Host.MacOS
        : Host.Linux;

    internal enum Host
    {
        Linux,
        Windows,
        MacOS,
    }
}
