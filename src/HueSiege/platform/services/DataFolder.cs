namespace HueSiege.Platform.Services;

/// <summary>
/// Where the player's files live: preferences, analytics and logs. <c>--data-dir</c> wins;
/// otherwise the platform's per-user data folder.
/// </summary>
public static class DataFolder
{
    public const string LINUX_NAME = "hue-siege";
    public const string APP_NAME = "HueSiege";

    /// <summary>
    /// The data folder, created when missing; <paramref name="overrideDir"/> is the <c>--data-dir</c> value.
    /// An <see cref="IOException"/> saying what is in the way when it is not a folder or cannot be made.
    /// </summary>
    public static string Resolve(string? overrideDir)
    {
        string path = Locate(
            overrideDir,
            CurrentHost(),
            Environment.GetEnvironmentVariable,
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData));
        if (File.Exists(path) || (Path.Exists(path) && !Directory.Exists(path)))
        {
            throw new IOException($"the data folder {path} is a file, not a folder; give --data-dir a folder");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new IOException($"the data folder {path} cannot be made: {e.Message}", e);
        }

        return path;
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
