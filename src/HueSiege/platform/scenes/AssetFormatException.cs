namespace HueSiege.Platform.Scenes;

/// <summary>
/// An authoring error in a scene or settings file. The message reads <c>file: path: what is wrong</c>,
/// where the path names the object, component and field (or the settings field) at fault.
/// </summary>
public sealed class AssetFormatException : Exception
{
    public AssetFormatException(string file, string path, string problem, Exception? inner = null)
        : base(Compose(file, path, problem), inner)
    {
        File = file;
        ValuePath = path;
        Problem = problem;
    }

    /// <summary>The file as it was addressed ("scenes/Level 1.json").</summary>
    public string File { get; }

    /// <summary>Where in the file: "Level/Towers/Tower 1 > Tower._target", or empty for the file as a whole.</summary>
    public string ValuePath { get; }

    public string Problem { get; }

    private static string Compose(string file, string path, string problem) =>
        path.Length == 0 ? $"{file}: {problem}" : $"{file}: {path}: {problem}";
}
