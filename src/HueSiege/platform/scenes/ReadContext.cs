namespace HueSiege.Platform.Scenes;

/// <summary>
/// What one file's values can refer to while they are read: the file name for errors, the
/// objects of the scene being built (none for settings) and the template library.
/// </summary>
internal sealed class ReadContext
{
    public ReadContext(string file, IReadOnlyList<SceneObject>? roots, TemplateLibrary? templates)
    {
        File = file;
        Roots = roots;
        Templates = templates;
    }

    public string File { get; }

    /// <summary>Root objects of the scene being built, in file order; null where objects cannot be referred to.</summary>
    public IReadOnlyList<SceneObject>? Roots { get; }

    public TemplateLibrary? Templates { get; }

    public AssetFormatException Error(string path, string problem, Exception? inner = null) => new(File, path, problem, inner);

    /// <summary>The object at a path of names from the scene root ("Level/Towers/Tower 1").</summary>
    public SceneObject ResolveObject(string reference, string path)
    {
        if (Roots == null)
        {
            throw Error(path, $"cannot refer to the scene object '{reference}' here");
        }

        if (reference.Length == 0)
        {
            throw Error(path, "empty object path");
        }

        string[] parts = reference.Split('/');
        SceneObject? current = Pick(Roots, parts[0], reference, null, path);
        for (int i = 1; i < parts.Length; i++)
        {
            current = Pick(current!.Children, parts[i], reference, current, path);
        }

        return current!;
    }

    private SceneObject Pick(IReadOnlyList<SceneObject> candidates, string name, string reference, SceneObject? parent, string path)
    {
        SceneObject? found = null;
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].Name != name)
            {
                continue;
            }

            if (found != null)
            {
                // A path through two objects of the same name would pick one silently; make the author say which.
                throw Error(path, $"'{reference}' is ambiguous: more than one object named '{name}'{Under(parent)}");
            }

            found = candidates[i];
        }

        return found ?? throw Error(path, $"no object at '{reference}' (nothing named '{name}'{Under(parent)})");
    }

    private static string Under(SceneObject? parent) => parent == null ? " at the root" : $" under '{parent.Path}'";
}
