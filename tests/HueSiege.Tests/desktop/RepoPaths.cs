namespace HueSiege.Tests.Desktop;

/// <summary>Finds the repository's folders from wherever the test binaries run.</summary>
internal static class RepoPaths
{
    public static string Assets
    {
        get
        {
            for (DirectoryInfo? dir = new(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            {
                string candidate = Path.Combine(dir.FullName, "assets");
                if (Directory.Exists(Path.Combine(candidate, "shaders")))
                {
                    return candidate;
                }
            }

            throw new DirectoryNotFoundException($"no assets/shaders folder above {AppContext.BaseDirectory}");
        }
    }

    public static string Shaders => Path.Combine(Assets, "shaders");

    /// <summary>A copy of the assets in a fresh temporary folder, for tests that damage a file.</summary>
    public static string CopyOfAssets()
    {
        string target = Path.Combine(TestFolders.NewPath(), "assets");
        string source = Assets;
        foreach (string file in Directory.EnumerateFiles(source, "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(target, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }

        return target;
    }
}
