/*
 * Turns JSON text into a checked PhysicsLayers matrix and a grid cell size. Load reads the text
 * and hands it to Parse, which rejects unknown fields and then reads layers, meet and cellSize in
 * that order, because meet refers to layers by name. Checking stops at the first problem: content
 * errors found by Parse leave as InvalidDataException built by Fail, while a missing file gives
 * FileNotFoundException. No state is shared between calls, so each successful parse yields its own
 * layers object.
 */
using System.Text.Json;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The physics settings file:
/// <code>
/// {
///   "cellSize": 2,
///   "layers": ["Default", "0", "Blue", ...],
///   "meet": [["Blue", "Red"], ["Blue", "Blue"], ...]
/// }
/// </code>
/// <c>layers</c> names the layers in index order (null or "" leaves an index unnamed, at most 32);
/// <c>meet</c> lists the layer pairs whose volumes meet, every other pair never does; <c>cellSize</c>
/// (optional) is the edge of a broadphase grid cell in world units. Bad content is the author's
/// error and fails with "file: field: what is wrong".
/// </summary>
public sealed class PhysicsSettings
{
    public const float DEFAULT_CELL_SIZE = 2f;

    public PhysicsSettings(PhysicsLayers layers, float cellSize = DEFAULT_CELL_SIZE)
    {
        // Written as a negated comparison so that NaN is refused too: NaN > 0 is false, whereas a
        // plain cellSize <= 0 test would let it through.
        if (!(cellSize > 0f) || float.IsInfinity(cellSize))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), cellSize, "cell size must be a positive number");
        }

        // Kept by reference, so a later SetMeet on the same object shows through these settings.
        Layers = layers;
        CellSize = cellSize;
    }

    public PhysicsLayers Layers { get; }

    public float CellSize { get; }

    /// <summary>Reads and checks a settings file.</summary>
    public static PhysicsSettings Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"{path}: physics settings file not found", path);
        }

        return Parse(File.ReadAllText(path), path);
    }

    /// <summary>Checks settings text; <paramref name="fileName"/> is only used in error messages.</summary>
    public static PhysicsSettings Parse(string json, string fileName)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            throw Fail(fileName, $"line {(e.LineNumber ?? 0) + 1}", $"not valid JSON ({e.Message})");
        }

        // The elements read below are views into the document, so everything kept must be copied
        // out as strings and numbers before it is disposed.
        using (document)
        {
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                throw Fail(fileName, "(root)", "expected an object with \"layers\" and \"meet\"");
            }

            // Names match by exact case. Without this check a misspelt optional field such as
            // "cellsize" would be ignored and the default used silently.
            foreach (JsonProperty property in root.EnumerateObject())
            {
                if (property.Name is not ("layers" or "meet" or "cellSize"))
                {
                    throw Fail(fileName, property.Name, "unknown field (known: layers, meet, cellSize)");
                }
            }

            PhysicsLayers layers = ReadLayers(root, fileName);
            ReadMeet(root, fileName, layers);
            float cellSize = ReadCellSize(root, fileName);
            return new PhysicsSettings(layers, cellSize);
        }
    }

    private static PhysicsLayers ReadLayers(JsonElement root, string fileName)
    {
        if (!root.TryGetProperty("layers", out JsonElement list))
        {
            throw Fail(fileName, "layers", "missing");
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(fileName, "layers", "expected an array of layer names");
        }

        int count = list.GetArrayLength();
        // Checked here, ahead of the limit in the PhysicsLayers constructor, so that the error
        // names the file and field.
        if (count == 0 || count > PhysicsLayers.MAX_LAYERS)
        {
            throw Fail(fileName, "layers", $"{count} layers, expected 1 to {PhysicsLayers.MAX_LAYERS}");
        }

        var names = new string?[count];
        for (int i = 0; i < count; i++)
        {
            JsonElement entry = list[i];
            if (entry.ValueKind == JsonValueKind.Null)
            {
                continue;
            }

            if (entry.ValueKind != JsonValueKind.String)
            {
                throw Fail(fileName, $"layers[{i}]", "expected a layer name (or null for an unused index)");
            }

            string name = entry.GetString()!;
            // Entries not yet read are still null, so only earlier names can match. Empty names
            // are exempt because several indices may be left unnamed.
            if (name.Length > 0 && Array.IndexOf(names, name) >= 0)
            {
                throw Fail(fileName, $"layers[{i}]", $"layer '{name}' is named twice");
            }

            names[i] = name;
        }

        return new PhysicsLayers(names);
    }

    private static void ReadMeet(JsonElement root, string fileName, PhysicsLayers layers)
    {
        if (!root.TryGetProperty("meet", out JsonElement list))
        {
            throw Fail(fileName, "meet", "missing (list the layer pairs that meet, [] for none)");
        }

        if (list.ValueKind != JsonValueKind.Array)
        {
            throw Fail(fileName, "meet", "expected an array of layer name pairs");
        }

        int count = list.GetArrayLength();
        for (int i = 0; i < count; i++)
        {
            JsonElement pair = list[i];
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
            {
                throw Fail(fileName, $"meet[{i}]", "expected a pair of layer names like [\"Blue\", \"Red\"]");
            }

            int a = ReadLayerName(pair[0], fileName, $"meet[{i}][0]", layers);
            int b = ReadLayerName(pair[1], fileName, $"meet[{i}][1]", layers);
            // Sets both directions, so ["Blue", "Red"] equals ["Red", "Blue"] and listing a pair
            // twice changes nothing. The matrix starts with no pair meeting, so a layer meets
            // itself only if listed, as in ["Blue", "Blue"].
            layers.SetMeet(a, b, true);
        }
    }

    private static int ReadLayerName(JsonElement entry, string fileName, string field, PhysicsLayers layers)
    {
        if (entry.ValueKind != JsonValueKind.String)
        {
            throw Fail(fileName, field, "expected a layer name");
        }

        string name = entry.GetString()!;
        int layer = name.Length == 0 ? -1 : layers.NameToLayer(name);
        if (layer < 0)
        {
            throw Fail(fileName, field, $"unknown layer '{name}'");
        }

        return layer;
    }

    private static float ReadCellSize(JsonElement root, string fileName)
    {
        if (!root.TryGetProperty("cellSize", out JsonElement value))
        {
            // Only an absent field gets the default; an explicit null fails the number check
            // below.
            return DEFAULT_CELL_SIZE;
        }

        // The kind is tested first because TryGetSingle throws on anything but a number. The range
        // is tested after conversion to float, so 1e-60, which rounds to 0, is refused.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetSingle(out float size) || !(size > 0f) || float.IsInfinity(size))
        {
            throw Fail(fileName, "cellSize", "expected a positive number of world units");
        }

        return size;
    }

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there. A bad second name in the third pair reads "file: meet[2][1]: unknown layer
    /// 'Blu'".
    /// </summary>
    private static InvalidDataException Fail(string fileName, string field, string problem) => new($"{fileName}: {field}: {problem}");
}
