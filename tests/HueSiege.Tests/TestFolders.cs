namespace HueSiege.Tests;

/// <summary>
/// Folders for the tests under the system temp folder, all inside one folder of this test run that
/// goes when the run ends: the tests that play the game leave data folders and copied assets, and
/// a day of runs had left over a gigabyte behind. The test host may be stopped before its exit
/// handlers finish, so each run also removes what runs that are no longer alive left.
/// </summary>
internal static class TestFolders
{
    private static readonly string RunRoot = MakeRunRoot();

    /// <summary>The path of a new folder of this run, not made yet.</summary>
    public static string NewPath() => Path.Combine(RunRoot, Guid.NewGuid().ToString("N"));

    private const string RUN_PREFIX = "run-";

    private static string MakeRunRoot()
    {
        string parent = Path.Combine(Path.GetTempPath(), "hue-siege-tests");
        RemoveEndedRuns(parent);
        string root = Path.Combine(parent, $"{RUN_PREFIX}{Environment.ProcessId}-{Guid.NewGuid():N}");
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove(root);
        return root;
    }

    // A run's folder is named after its process: one whose process is gone is left over.
    private static void RemoveEndedRuns(string parent)
    {
        if (!Directory.Exists(parent))
        {
            return;
        }

        foreach (string folder in Directory.EnumerateDirectories(parent, RUN_PREFIX + "*"))
        {
            string name = Path.GetFileName(folder);
            int dash = name.IndexOf('-', RUN_PREFIX.Length);
            if (dash > 0 && int.TryParse(name.AsSpan(RUN_PREFIX.Length, dash - RUN_PREFIX.Length), out int pid) && !Alive(pid))
            {
                Remove(folder);
            }
        }
    }

    private static bool Alive(int pid)
    {
        try
        {
            using var process = System.Diagnostics.Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }

    private static void Remove(string root)
    {
        try
        {
            Directory.Delete(root, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A folder still held open stays behind; the next run does not depend on it.
        }
    }
}
