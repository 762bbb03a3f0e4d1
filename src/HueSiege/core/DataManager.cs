using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;

namespace HueSiege.Core;

/// <summary>
/// Saved records as one-line JSON text under fixed preference keys. A record's members are its
/// public fields in declaration order; enums are numbers except as dictionary keys, where they are
/// names. Reading goes by member name: absent members keep the constructor's value, unknown ones
/// are ignored. Damage costs only what it touches: a member, list item or dictionary entry that
/// does not read as its type keeps the constructor's value or is left out, the rest is kept, and
/// one log line says what was repaired. The stored text as it was is always kept under another key.
/// </summary>
public sealed class DataManager
{
    /// <summary>Suffix of the key a damaged record is moved to.</summary>
    public const string DAMAGED_SUFFIX = ".damaged";

    private const BindingFlags FIELD_FLAGS = BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly;

    private static readonly JsonWriterOptions WriterOptions = new()
    {
        Indented = false,
        // The text lives in a preferences file, never in a web page; keep region ids and labels readable.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    [Inject]
    private IPreferences _preferences = null!;

    [Inject]
    private Log _log = null!;

    private readonly Dictionary<Type, FieldInfo[]> _fields = new();

    /// <summary>Stores <paramref name="data"/> as JSON text under <paramref name="key"/>, replacing any earlier value.</summary>
    public void Save(string key, object data)
    {
        string json = Serialize(data);
        _log.Debug($"save \"{key}\": {json}");
        _preferences.SetString(key, json);
    }

    /// <summary>
    /// Reads the record under <paramref name="key"/>. False when nothing is stored, when the text is the
    /// literal null, or when nothing of it can be read as the record; such a text is moved to another
    /// key and reported. A record read with repairs is used, saved in its repaired form, reported in
    /// one line, and the text it came from is kept under another key.
    /// </summary>
    public bool TryLoad<T>(string key, [NotNullWhen(true)] out T? data) where T : class, new()
    {
        data = null;
        if (!_preferences.HasKey(key))
        {
            return false;
        }

        string json = _preferences.GetString(key);
        _log.Debug($"load \"{key}\": {json}");
        if (json.AsSpan().Trim().SequenceEqual("null"))
        {
            return false;
        }

        var repairs = new List<string>();
        T? record = Read<T>(json, repairs);
        if (record == null)
        {
            string aside = MoveAside(key, json);
            _log.Error($"saved record \"{key}\" is damaged ({string.Join("; ", repairs)}); kept as \"{aside}\", starting afresh");
            return false;
        }

        if (record is IRepairableRecord checkable)
        {
            checkable.RepairValues(repairs);
        }

        if (repairs.Count > 0)
        {
            string aside = CopyAside(key, json);
            _log.Error($"saved record \"{key}\" repaired: {string.Join("; ", repairs)}; every other value kept, the text as it was kept as \"{aside}\"");
            // The repaired form goes back at once, so the next start reads it cleanly rather than repairing again.
            Save(key, record);
        }

        data = record;
        return true;
    }

    /// <summary>
    /// Builds a <typeparamref name="T"/> from JSON text, repairing what it can: each repair is described in
    /// <paramref name="repairs"/>. Null, with the reason in <paramref name="repairs"/>, when the text holds no
    /// readable object at all.
    /// </summary>
    public T? Read<T>(string json, List<string> repairs) where T : class, new()
    {
        List<KeyValuePair<string, JsonElement>>? members = JsonMembers.Read(Encoding.UTF8.GetBytes(json), repairs);
        return members == null ? null : (T)ReadObject(members, typeof(T), "", repairs);
    }

    /// <summary>The JSON text <see cref="Save"/> stores for <paramref name="data"/>.</summary>
    public string Serialize(object? data)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, WriterOptions))
        {
            WriteValue(writer, data);
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    private string MoveAside(string key, string json)
    {
        string aside = AsideKey(key);
        _preferences.SetString(aside, json);
        // Gone from its own key, so the next start is a plain first start rather than the same report again.
        _preferences.DeleteKey(key);
        return aside;
    }

    private string CopyAside(string key, string json)
    {
        string aside = AsideKey(key);
        _preferences.SetString(aside, json);
        return aside;
    }

    private string AsideKey(string key)
    {
        string aside = key + DAMAGED_SUFFIX;
        for (int i = 1; _preferences.HasKey(aside); i++)
        {
            aside = $"{key}{DAMAGED_SUFFIX}.{i}";
        }

        return aside;
    }

    private FieldInfo[] FieldsOf(Type type)
    {
        if (_fields.TryGetValue(type, out FieldInfo[]? cached))
        {
            return cached;
        }

        // Base class members first, each class's in declaration order.
        var chain = new List<Type>();
        for (Type? t = type; t != null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            chain.Add(t);
        }

        var fields = new List<FieldInfo>();
        for (int i = chain.Count - 1; i >= 0; i--)
        {
            foreach (FieldInfo field in chain[i].GetFields(FIELD_FLAGS))
            {
                if (!field.IsInitOnly && !field.IsLiteral)
                {
                    fields.Add(field);
                }
            }
        }

        FieldInfo[] result = fields.ToArray();
        _fields[type] = result;
        return result;
    }

    // ---- Writing ----

    private void WriteValue(Utf8JsonWriter writer, object? value)
    {
        switch (value)
        {
            case null:
                writer.WriteNullValue();
                return;
            case string text:
                writer.WriteStringValue(text);
                return;
            case bool flag:
                writer.WriteBooleanValue(flag);
                return;
            case Enum:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case float single:
                writer.WriteNumberValue(single);
                return;
            case double real:
                writer.WriteNumberValue(real);
                return;
            case decimal money:
                writer.WriteNumberValue(money);
                return;
            case ulong big:
                writer.WriteNumberValue(big);
                return;
            case sbyte or byte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case IDictionary dictionary:
                WriteDictionary(writer, dictionary);
                return;
            case IEnumerable list:
                writer.WriteStartArray();
                foreach (object? item in list)
                {
                    WriteValue(writer, item);
                }

                writer.WriteEndArray();
                return;
        }

        writer.WriteStartObject();
        foreach (FieldInfo field in FieldsOf(value.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value));
        }

        writer.WriteEndObject();
    }

    private void WriteDictionary(Utf8JsonWriter writer, IDictionary dictionary)
    {
        writer.WriteStartObject();
        // A Dictionary's own enumerator gives the insertion order while nothing was removed, which is how records use them.
        IDictionaryEnumerator entries = dictionary.GetEnumerator();
        while (entries.MoveNext())
        {
            writer.WritePropertyName(KeyText(entries.Key));
            WriteValue(writer, entries.Value);
        }

        writer.WriteEndObject();
    }

    private static string KeyText(object key) => key switch
    {
        Enum => key.ToString()!,
        IFormattable formattable => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => key.ToString() ?? string.Empty,
    };

    // ---- Reading ----
    // A value that does not read as its type throws FormatException; the member, item or entry
    // holding it catches that, notes it and goes on without it.

    private object? ReadValue(JsonElement value, Type type, string path, List<string> repairs)
    {
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType && underlying == null ? throw Bad(path, $"null is not a {type.Name}") : null;
        }

        type = underlying ?? type;
        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Bad(path, "expected a string");
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Bad(path, "expected true or false"),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(value, type, path);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(value, type, path, repairs);
        }

        if (type.IsArray)
        {
            Type element = type.GetElementType()!;
            IList items = ReadItems(value, element, path, repairs);
            Array array = Array.CreateInstance(element, items.Count);
            items.CopyTo(array, 0);
            return array;
        }

        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] args = type.GetGenericArguments();
            if (definition == typeof(List<>))
            {
                return ReadItems(value, args[0], path, repairs);
            }

            if (definition == typeof(Dictionary<,>))
            {
                return ReadDictionary(value, type, args[0], args[1], path, repairs);
            }
        }

        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Bad(path, $"expected an object of {type.Name}");
        }

        var members = new List<KeyValuePair<string, JsonElement>>();
        foreach (JsonProperty member in value.EnumerateObject())
        {
            members.Add(new(member.Name, member.Value));
        }

        return ReadObject(members, type, path, repairs);
    }

    private IList ReadItems(JsonElement value, Type element, string path, List<string> repairs)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Bad(path, "expected an array");
        }

        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(element), value.GetArrayLength())!;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            string itemPath = $"{path}[{i++}]";
            try
            {
                object? read = ReadValue(item, element, itemPath, repairs);
                if (read == null && item.ValueKind == JsonValueKind.Null && !element.IsValueType)
                {
                    // Lists of records never hold holes; a null would only fail later, far from here.
                    throw Bad(itemPath, "null");
                }

                list.Add(read);
            }
            catch (FormatException e)
            {
                repairs.Add($"{e.Message}, left out");
            }
        }

        return list;
    }

    private IDictionary ReadDictionary(JsonElement value, Type type, Type keyType, Type valueType, string path, List<string> repairs)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Bad(path, "expected an object");
        }

        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (JsonProperty member in value.EnumerateObject())
        {
            string entryPath = $"{path}[\"{member.Name}\"]";
            try
            {
                object entryKey = ReadKey(member.Name, keyType, entryPath);
                object? entryValue = ReadValue(member.Value, valueType, entryPath, repairs);
                if (entryValue == null)
                {
                    throw Bad(entryPath, "null");
                }

                dictionary[entryKey] = entryValue;
            }
            catch (FormatException e)
            {
                repairs.Add($"{e.Message}, left out");
            }
        }

        return dictionary;
    }

    private static object ReadKey(string text, Type keyType, string path)
    {
        if (keyType == typeof(string))
        {
            return text;
        }

        if (keyType.IsEnum)
        {
            // By name only: a number would make any value a key the game does not know.
            return !string.IsNullOrEmpty(text) && !char.IsAsciiDigit(text[0]) && text[0] != '-' && Enum.IsDefined(keyType, text)
                ? Enum.Parse(keyType, text)
                : throw Bad(path, $"'{text}' is not a {keyType.Name}");
        }

        try
        {
            return Convert.ChangeType(text, keyType, CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is FormatException or InvalidCastException or OverflowException)
        {
            throw Bad(path, $"key '{text}' is not a {keyType.Name}");
        }
    }

    private object ReadObject(List<KeyValuePair<string, JsonElement>> members, Type type, string path, List<string> repairs)
    {
        if (type.IsAbstract || type.IsInterface)
        {
            throw Bad(path, $"{type.Name} cannot be made");
        }

        object instance = Activator.CreateInstance(type)
            ?? throw Bad(path, $"{type.Name} cannot be made");
        FieldInfo[] fields = FieldsOf(type);
        foreach ((string name, JsonElement value) in members)
        {
            FieldInfo? field = Array.Find(fields, f => f.Name == name);
            if (field == null)
            {
                continue;
            }

            string fieldPath = path.Length == 0 ? name : $"{path}.{name}";
            try
            {
                object? read = ReadValue(value, field.FieldType, fieldPath, repairs);
                if (read == null && field.GetValue(instance) != null)
                {
                    // A record's lists and maps are never null in play; keep the empty one it starts with.
                    throw Bad(fieldPath, "null");
                }

                field.SetValue(instance, read);
            }
            catch (FormatException e)
            {
                repairs.Add($"{e.Message}, kept {Describe(field.GetValue(instance))}");
            }
        }

        return instance;
    }

    private string Describe(object? value) => value switch
    {
        IDictionary { Count: 0 } or ICollection { Count: 0 } => "empty",
        _ => Serialize(value),
    };

    private static object ReadEnum(JsonElement value, Type type, string path)
    {
        // Written as numbers; a name is accepted too, since a hand-edited record may carry one.
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt64(out long number))
        {
            return Enum.ToObject(type, number);
        }

        if (value.ValueKind == JsonValueKind.String && Enum.IsDefined(type, value.GetString()!))
        {
            return Enum.Parse(type, value.GetString()!);
        }

        throw Bad(path, $"expected a {type.Name}");
    }

    private static object ReadNumber(JsonElement value, Type type, string path, List<string> repairs)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            // "2" for 2: the number is there, only its quotes are wrong.
            string text = value.GetString()!;
            if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double parsed) || !double.IsFinite(parsed))
            {
                throw Bad(path, $"\"{text}\" is not a number");
            }

            object number = ReadNumber(JsonSerializer.SerializeToElement(parsed), type, path, repairs);
            repairs.Add($"{path}: read \"{text}\" as {number.ToString()}");
            return number;
        }

        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Bad(path, "expected a number");
        }

        JsonNumbers.TryRead(value, type, out object? result);
        if (result != null)
        {
            return result;
        }

        // A whole number past the type's range is held at the nearest bound: a counter that ran
        // that far stays as far as it can, rather than going back to nothing.
        if (value.TryGetDouble(out double whole) && double.IsFinite(whole) && whole == Math.Floor(whole))
        {
            object? bound = type == typeof(int) ? (whole < 0 ? int.MinValue : int.MaxValue)
                : type == typeof(long) ? (whole < 0 ? long.MinValue : long.MaxValue)
                : null;
            if (bound != null)
            {
                repairs.Add($"{path}: {value.GetRawText()} is past the {(whole < 0 ? "smallest" : "largest")} {type.Name}, held at {bound}");
                return bound;
            }
        }

        throw Bad(path, $"{value.GetRawText()} is not a {type.Name}");
    }

    private static FormatException Bad(string path, string problem) => new($"{path}: {problem}");
}
