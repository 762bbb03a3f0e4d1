using System.Numerics;
using System.Text.Json;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// Builds level scenes from JSON files under the assets folder, addressed relative to it
/// ("scenes/Level 1.json"; the extension may be left off). A file looks like this:
/// <code>
/// {
///   "objects": [
///     {
///       "name": "Level",
///       "layer": "Default",                  // a layer name, or a number 0..31
///       "position": [0, 0, 0],
///       "rotation": [0, 90, 0],              // Euler degrees
///       "scale": [1, 1, 1],                  // or one number
///       "components": [
///         { "type": "LevelContainer", "fields": { "_requireCameraZoom": true, "_zoomInTarget": "Level/Zoom In" } }
///       ],
///       "children": [
///         { "name": "Zoom In", "active": false, "position": [0, 12, -6] },
///         { "template": "Tower", "name": "Tower 1", "position": [3, 0, 4] }
///       ]
///     }
///   ]
/// }
/// </code>
/// Root objects keep file order. An object with <c>"template"</c> is an instance of that engine
/// template (named after it unless <c>"name"</c> says otherwise) with the placement the entry gives;
/// its <c>"components"</c> entries update the instance's own component of exactly that type, or add one.
/// Components may say <c>"enabled": false</c>. Field values are read by <see cref="ValueReader"/>;
/// references to objects and components are paths of names from the scene root and are resolved
/// once every object of the file exists. Everything is built and filled detached, so Awake and
/// OnEnable see the authored values. Any problem fails the load with <c>file: path: what is wrong</c>.
/// </summary>
public sealed class JsonSceneLoader : ISceneFactory
{
    private const string FIELDS_SEPARATOR = " > ";

    private static readonly string[] ObjectKeys =
        { "name", "template", "active", "layer", "position", "rotation", "scale", "components", "children" };

    private static readonly string[] ComponentKeys = { "type", "enabled", "fields" };

    private readonly Func<string, int>? _layerLookup;

    /// <param name="assetsRoot">Folder that addresses are relative to.</param>
    /// <param name="types">Where component types are found by name.</param>
    /// <param name="layerLookup">Layer index of a layer name, negative for an unknown name; without it only numbers are allowed.</param>
    public JsonSceneLoader(string assetsRoot, TypeRegistry types, Func<string, int>? layerLookup = null)
    {
        AssetsRoot = assetsRoot;
        Values = new ValueReader(types);
        _layerLookup = layerLookup;
    }

    public string AssetsRoot { get; }

    /// <summary>The value conversion used for component fields; add converters for game types here.</summary>
    public ValueReader Values { get; }

    public void Build(Scene scene, string address)
    {
        string relative = Path.HasExtension(address) ? address : address + ".json";
        string full = Path.Combine(AssetsRoot, relative);
        if (!File.Exists(full))
        {
            throw new AssetFormatException(address, string.Empty, $"no scene file at {Path.GetFullPath(full)}");
        }

        BuildFromText(scene, File.ReadAllText(full), address);
    }

    /// <summary>Builds <paramref name="scene"/> from file text; <paramref name="fileName"/> is what errors name.</summary>
    public void BuildFromText(Scene scene, string json, string fileName)
    {
        using JsonDocument document = ValueReader.Parse(json, fileName);
        JsonElement root = document.RootElement;
        var roots = new List<SceneObject>();
        var context = new ReadContext(fileName, roots, scene.Engine.Templates);

        if (root.ValueKind != JsonValueKind.Object)
        {
            throw context.Error(string.Empty, "a scene file is an object with an \"objects\" array");
        }

        foreach (JsonProperty property in root.EnumerateObject())
        {
            if (property.Name != "objects")
            {
                throw context.Error(string.Empty, $"unknown key '{property.Name}' (a scene file has only \"objects\")");
            }
        }

        if (!root.TryGetProperty("objects", out JsonElement objects) || objects.ValueKind != JsonValueKind.Array)
        {
            throw context.Error(string.Empty, "a scene file needs an \"objects\" array");
        }

        // First every object and component, then the fields, so that references can point anywhere in the file.
        var pending = new List<PendingFields>();
        int index = 0;
        foreach (JsonElement entry in objects.EnumerateArray())
        {
            roots.Add(BuildObject(entry, null, $"objects[{index}]", context, pending));
            index++;
        }

        for (int i = 0; i < pending.Count; i++)
        {
            PendingFields p = pending[i];
            Values.FillFields(p.Component, p.Fields, p.Path, context);
        }

        for (int i = 0; i < roots.Count; i++)
        {
            scene.AddRoot(roots[i]);
        }
    }

    private SceneObject BuildObject(JsonElement entry, SceneObject? parent, string entryPath, ReadContext context, List<PendingFields> pending)
    {
        string parentPath = parent?.Path ?? string.Empty;
        string where = parent == null ? entryPath : parentPath + FIELDS_SEPARATOR + entryPath;
        if (entry.ValueKind != JsonValueKind.Object)
        {
            throw context.Error(where, "expected an object");
        }

        SceneObject obj;
        bool fromTemplate = entry.TryGetProperty("template", out JsonElement templateName);
        if (fromTemplate)
        {
            var template = (ObjectTemplate)Values.Read(templateName, typeof(ObjectTemplate), Sub(where, "template"), context)!;
            obj = template.Build();
        }
        else
        {
            obj = new SceneObject(string.Empty);
        }

        if (entry.TryGetProperty("name", out JsonElement nameValue))
        {
            obj.Name = (string?)Values.Read(nameValue, typeof(string), Sub(where, "name"), context) ?? string.Empty;
        }
        else if (!fromTemplate)
        {
            throw context.Error(where, "an object needs a \"name\"");
        }

        if (obj.Name.Length == 0 || obj.Name.Contains('/'))
        {
            throw context.Error(Sub(where, "name"), $"'{obj.Name}' cannot be an object name (empty, or with '/')");
        }

        parent?.AddChild(obj);
        string path = obj.Path;
        CheckKeys(entry, ObjectKeys, "an object", path, context);

        if (entry.TryGetProperty("active", out JsonElement active))
        {
            obj.SetActive((bool)Values.Read(active, typeof(bool), Sub(path, "active"), context)!);
        }

        if (entry.TryGetProperty("layer", out JsonElement layer))
        {
            obj.Layer = ReadLayer(layer, Sub(path, "layer"), context);
        }

        if (entry.TryGetProperty("position", out JsonElement position))
        {
            obj.LocalPosition = (Vector3)Values.Read(position, typeof(Vector3), Sub(path, "position"), context)!;
        }

        if (entry.TryGetProperty("rotation", out JsonElement rotation))
        {
            obj.LocalRotation = (Quaternion)Values.Read(rotation, typeof(Quaternion), Sub(path, "rotation"), context)!;
        }

        if (entry.TryGetProperty("scale", out JsonElement scale))
        {
            obj.LocalScale = scale.ValueKind == JsonValueKind.Number
                ? new Vector3((float)Values.Read(scale, typeof(float), Sub(path, "scale"), context)!)
                : (Vector3)Values.Read(scale, typeof(Vector3), Sub(path, "scale"), context)!;
        }

        if (entry.TryGetProperty("components", out JsonElement components))
        {
            AddComponents(obj, components, fromTemplate, path, context, pending);
        }

        if (entry.TryGetProperty("children", out JsonElement children))
        {
            if (children.ValueKind != JsonValueKind.Array)
            {
                throw context.Error(Sub(path, "children"), "expected an array of objects");
            }

            int index = 0;
            foreach (JsonElement child in children.EnumerateArray())
            {
                BuildObject(child, obj, $"children[{index}]", context, pending);
                index++;
            }
        }

        return obj;
    }

    private void AddComponents(SceneObject obj, JsonElement components, bool fromTemplate, string path, ReadContext context, List<PendingFields> pending)
    {
        if (components.ValueKind != JsonValueKind.Array)
        {
            throw context.Error(Sub(path, "components"), "expected an array of components");
        }

        int index = 0;
        foreach (JsonElement entry in components.EnumerateArray())
        {
            string where = Sub(path, $"components[{index}]");
            index++;
            if (entry.ValueKind != JsonValueKind.Object)
            {
                throw context.Error(where, "expected an object with a \"type\"");
            }

            CheckKeys(entry, ComponentKeys, "a component", where, context);
            if (!entry.TryGetProperty("type", out JsonElement typeName) || typeName.ValueKind != JsonValueKind.String)
            {
                throw context.Error(where, "a component needs a \"type\" name");
            }

            TypeRegistry types = Values.Types ?? throw context.Error(where, "no component types are known");
            if (!types.TryResolve(typeName.GetString()!, typeof(Component), out Type type, out string problem))
            {
                throw context.Error(where, problem);
            }

            Component component = (fromTemplate ? Existing(obj, type) : null) ?? Create(obj, type, where, context);
            string componentPath = Sub(path, type.Name);

            if (entry.TryGetProperty("enabled", out JsonElement enabled))
            {
                component.Enabled = (bool)Values.Read(enabled, typeof(bool), componentPath + ".enabled", context)!;
            }

            if (entry.TryGetProperty("fields", out JsonElement fields))
            {
                pending.Add(new PendingFields(component, fields, componentPath));
            }
        }
    }

    private static Component? Existing(SceneObject obj, Type type)
    {
        IReadOnlyList<Component> components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i].GetType() == type)
            {
                return components[i];
            }
        }

        return null;
    }

    private static Component Create(SceneObject obj, Type type, string where, ReadContext context)
    {
        try
        {
            return obj.AddComponent(type);
        }
        catch (Exception e) when (e is System.Reflection.TargetInvocationException or MissingMethodException)
        {
            throw context.Error(where, $"making a {type.Name} failed: {(e.InnerException ?? e).Message}", e);
        }
    }

    private int ReadLayer(JsonElement value, string path, ReadContext context)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            return value.TryGetInt32(out int index) && (uint)index <= 31
                ? index
                : throw context.Error(path, $"layer {value.GetRawText()} is not 0..31");
        }

        if (value.ValueKind != JsonValueKind.String)
        {
            throw context.Error(path, $"expected a layer name or a number 0..31, got {value.GetRawText()}");
        }

        string name = value.GetString()!;
        if (_layerLookup == null)
        {
            throw context.Error(path, $"layer names are not known here; write the number of '{name}'");
        }

        int layer = _layerLookup(name);
        return layer is >= 0 and <= 31 ? layer : throw context.Error(path, $"unknown layer '{name}'");
    }

    private static void CheckKeys(JsonElement entry, string[] allowed, string what, string path, ReadContext context)
    {
        foreach (JsonProperty property in entry.EnumerateObject())
        {
            if (Array.IndexOf(allowed, property.Name) < 0)
            {
                throw context.Error(path, $"unknown key '{property.Name}' for {what} (known: {string.Join(", ", allowed)})");
            }
        }
    }

    private static string Sub(string path, string part) => path + FIELDS_SEPARATOR + part;

    private readonly record struct PendingFields(Component Component, JsonElement Fields, string Path);
}
