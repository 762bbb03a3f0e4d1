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
}
