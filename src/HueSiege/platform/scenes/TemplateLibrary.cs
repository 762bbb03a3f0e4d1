namespace HueSiege.Platform.Scenes;

/// <summary>Object templates by name, for scene files and settings that refer to them.</summary>
public sealed class TemplateLibrary
{
    private readonly Dictionary<string, ObjectTemplate> _templates = new(StringComparer.Ordinal);

    public ObjectTemplate Register(ObjectTemplate template)
    {
        if (!_templates.TryAdd(template.Name, template))
        {
            throw new InvalidOperationException($"a template named '{template.Name}' is already registered");
        }

        return template;
    }

    public bool TryGet(string name, out ObjectTemplate template) => _templates.TryGetValue(name, out template!);

    /// <summary>The template of that name; a missing one is an authoring error.</summary>
    public ObjectTemplate Get(string name) =>
        _templates.TryGetValue(name, out ObjectTemplate? t) ? t : throw new KeyNotFoundException($"no object template named '{name}'");

    public IEnumerable<string> Names => _templates.Keys;
}
