using System.Text.Json;
using System.Text.Json.Serialization;

namespace HueSiege.Platform.Services;

/// <summary>
/// Authored data loaded by relative name from the assets root ("settings/physics.json",
/// "Levels/Level 1.json"). A missing or unreadable file, or a name reaching outside the root,
/// fails with an <see cref="AssetException"/> naming the file; JSON errors also name the path in the document.
/// </summary>
public sealed class Resources
{
    public Resources(string root)
    {
        Root = Path.GetFullPath(root);
        JsonOptions = new JsonSerializerOptions
        {
            IncludeFields = true,
            ReadCommentHandling = JsonCommentHandling.Skip,
            AllowTrailingCommas = true,
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            // A misspelt field in a settings file must not silently fall back to its default.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        };
        JsonOptions.Converters.Add(new JsonStringEnumConverter());
    }

    /// <summary>Resources over the assets folder found by <see cref="AssetPaths.FindRoot()"/>.</summary>
    public static Resources FromAssetsFolder() => new(AssetPaths.FindRoot());

    public string Root { get; }

    /// <summary>Options used by <see cref="LoadJson{T}"/>: fields included, comments and trailing commas allowed, unknown members rejected, enums by name.</summary>
    public JsonSerializerOptions JsonOptions { get; }

    /// <summary>The full path of an asset; the name uses '/' and must stay inside the root.</summary>
    public string PathOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || Path.IsPathRooted(name))
        {
            throw new AssetException(name, "not a relative asset name");
        }

        string full = Path.GetFullPath(Path.Combine(Root, name.Replace('/', Path.DirectorySeparatorChar)));
        string rootWithSep = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSep, StringComparison.Ordinal))
        {
            throw new AssetException(name, $"reaches outside the assets folder {Root}");
        }

        return full;
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string LoadText(string name)
    {
        string path = Require(name);
        try
        {
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(name, $"cannot be read: {e.Message}", e);
        }
    }

    public byte[] LoadBytes(string name)
    {
        string path = Require(name);
        try
        {
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new AssetException(name, $"cannot be read: {e.Message}", e);
        }
    }

    /// <summary>Loads a JSON asset into <typeparamref name="T"/>; errors read "name: $.json.path: what is wrong".</summary>
    public T LoadJson<T>(string name) => ParseJson<T>(LoadText(name), name);

    /// <summary>Parses JSON text that came from <paramref name="name"/> (used for error messages).</summary>
    public T ParseJson<T>(string json, string name)
    {
        T? value;
        try
        {
            value = JsonSerializer.Deserialize<T>(json, JsonOptions);
        }
        catch (JsonException e)
        {
            string where = string.IsNullOrEmpty(e.Path) ? "$" : e.Path;
            string line = e.LineNumber is long n ? $" (line {n + 1})" : "";
            throw new AssetException(name, $"{where}: {FirstSentence(e.Message)}{line}", e);
        }
        catch (Exception e) when (e is NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new AssetException(name, $"$: cannot be read as {typeof(T).Name}: {e.Message}", e);
        }

        return value ?? throw new AssetException(name, $"$: is null, expected {typeof(T).Name}");
    }

    private string Require(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
        {
            throw new AssetException(name, $"not found (looked for {path})");
        }

        return path;
    }

    // System.Text.Json appends the path and position again after its message; the path is ours to place.
    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path: ", StringComparison.Ordinal);
        return cut > 0 ? message[..cut] : message;
    }
}
