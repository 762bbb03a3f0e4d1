namespace HueSiege.Platform.Services;

/// <summary>
/// Finds the <c>assets/</c> folder: next to the executable in a published build, otherwise the
/// nearest one above the build output or the working folder (running from the repository).
/// </summary>
public static class AssetPaths
{
    public const string FOLDER_NAME = "assets";

    /// <summary>The assets root; throws <see cref="DirectoryNotFoundException"/> naming the places searched.</summary>
    public static string FindRoot() => FindRoot(AppContext.BaseDirectory, Environment.CurrentDirectory);

    internal static string FindRoot(params string[] starts)
    {
        // Next to the executable first, so a published build never picks up a stray folder above it.
        for (int i = 0; i < starts.Length; i++)
        {
            string beside = Path.Combine(starts[i], FOLDER_NAME);
            if (Directory.Exists(beside))
            {
                return Path.GetFullPath(beside);
            }
        }

        for (int i = 0; i < starts.Length; i++)
        {
            string? found = WalkUp(starts[i]);
            if (found != null)
            {
                return found;
            }
        }

        throw new DirectoryNotFoundException(
            $"no '{FOLDER_NAME}' folder next to or above {string.Join(" or ", starts)}");
    }

    private static string? WalkUp(string start)
    {
        for (DirectoryInfo? dir = new(Path.GetFullPath(start)); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, FOLDER_NAME);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
