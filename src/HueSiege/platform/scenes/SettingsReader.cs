using System.Text.Json;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// Fills plain settings classes (assets/settings/*.json) from JSON by C# field name, with the same
/// value conversion and the same <c>file: path: what is wrong</c> errors as scene files. Fields the
/// file leaves out keep the values the class's constructor gives them. Settings cannot refer to
/// scene objects; they can name object templates when a library is given.
/// </summary>
public static class SettingsReader
{
    /// <param name="text">The file's text.</param>
    /// <param name="fileName">What errors name ("settings/Towers.json").</param>
    /// <param name="values">Conversion with the game's converters and types; by default one over <typeparamref name="T"/>'s assembly.</param>
    /// <param name="templates">Where template names are looked up, if the settings name any.</param>
    public static T Read<T>(string text, string fileName, ValueReader? values = null, TemplateLibrary? templates = null) =>
        (T)Read(typeof(T), text, fileName, values, templates);

    public static object Read(Type type, string text, string fileName, ValueReader? values = null, TemplateLibrary? templates = null)
    {
        values ??= new ValueReader(new TypeRegistry(type.Assembly));
        using JsonDocument document = ValueReader.Parse(text, fileName);
        var context = new ReadContext(fileName, null, templates);
        if (document.RootElement.ValueKind != JsonValueKind.Object)
        {
            throw context.Error(string.Empty, $"expected an object of {type.Name} fields");
        }

        return values.Read(document.RootElement, type, string.Empty, context)
            ?? throw context.Error(string.Empty, $"expected an object of {type.Name} fields");
    }

    /// <summary>Sets the fields the file names on an existing settings object.</summary>
    public static void Populate(object target, string text, string fileName, ValueReader? values = null, TemplateLibrary? templates = null)
    {
        values ??= new ValueReader(new TypeRegistry(target.GetType().Assembly));
        using JsonDocument document = ValueReader.Parse(text, fileName);
        values.FillFields(target, document.RootElement, string.Empty, new ReadContext(fileName, null, templates));
    }
}
