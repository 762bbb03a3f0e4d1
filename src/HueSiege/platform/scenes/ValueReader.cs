/*
 * Converts parsed JSON into typed values by reflection. Read is the hub: it unwraps nullables,
 * tries registered converters, then walks a fixed sequence of type tests, and the array, list,
 * dictionary and object readers call back into it for what they contain, extending the path as
 * they descend. ReadObject chooses a concrete type, has Create make an instance and passes it to
 * FillFields, which finds each field and calls Read for its value. A ReadContext travels along to
 * build errors and to resolve templates and scene paths. The converters and the field cache are
 * plain dictionaries without locks, so a reader serves one thread at a time.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json;

namespace HueSiege.Platform.Scenes;

/// <summary>
/// Turns JSON values into field values by the field's C# type, for scene files and settings files
/// alike. Understood: numbers, bools, strings, enums by name, Vector2/3/4 as arrays, Quaternion as
/// Euler degrees [x, y, z], Color as "#rrggbb[aa]" or [r, g, b(, a)], arrays and lists, string-keyed
/// (or int- or enum-keyed) dictionaries, nested objects and structs by field name (with
/// <c>"$type"</c> naming a concrete class), object templates by name and, in scene files, objects
/// and components by path. Other types can be taught with <see cref="AddConverter{T}"/>.
/// Every failure names the file and the path of the value.
/// </summary>
public sealed class ValueReader
{
    /// <summary>Key of a nested object that names its concrete type.</summary>
    public const string TYPE_KEY = "$type";

    /// <summary>
    /// DeclaredOnly limits a lookup to one class, because FindField climbs the base classes itself.
    /// That climb is what reaches private fields of bases, and what lets it stop before Component;
    /// without the flag, inherited public and protected fields would show up from the derived type.
    /// </summary>
    private const BindingFlags FIELD_FLAGS =
        BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>
    /// A repeated key is a parse error, so FillFields and ReadDictionary never meet the same
    /// property name twice in one object.
    /// </summary>
    private static readonly JsonDocumentOptions DocumentOptions = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        AllowDuplicateProperties = false,
    };

    /// <summary>
    /// Keyed by exact type: a converter for a base class is not used for its subclasses. Read
    /// strips Nullable before looking here, so a converter for a struct also serves the nullable
    /// form.
    /// </summary>
    private readonly Dictionary<Type, Func<JsonElement, object?>> _converters = new();
    /// <summary>
    /// Holds misses as well as hits: a null entry means the name was searched for on that type and
    /// not found.
    /// </summary>
    private readonly Dictionary<(Type Type, string Name), FieldInfo?> _fields = new();

    public ValueReader(TypeRegistry? types = null)
    {
        Types = types;
    }

    /// <summary>Where <c>"$type"</c> names are looked up; without one, nested objects take the field's own type.</summary>
    public TypeRegistry? Types { get; }

    /// <summary>Teaches the reader a type. The converter throws <see cref="FormatException"/> for a bad value; its message becomes the error.</summary>
    public void AddConverter<T>(Func<JsonElement, T> read) => _converters[typeof(T)] = e => read(e);

    /// <summary>Parses a data file; bad JSON fails with the file and the line.</summary>
    internal static JsonDocument Parse(string text, string file)
    {
        try
        {
            // The caller owns the document and must keep it undisposed while its elements are
            // still being read.
            return JsonDocument.Parse(text, DocumentOptions);
        }
        catch (JsonException e)
        {
            string where = e.LineNumber is long line ? $"line {line + 1}" : string.Empty;
            throw new AssetFormatException(file, where, "not valid JSON: " + e.Message, e);
        }
    }

    /// <summary>
    /// The root has an empty path, so "speed" there stays "speed", while under "player" it becomes
    /// "player.speed".
    /// </summary>
    internal static string Join(string path, string field) => path.Length == 0 ? field : path + "." + field;

    /// <summary>Reads <paramref name="value"/> as a <paramref name="type"/>.</summary>
    internal object? Read(JsonElement value, Type type, string path, ReadContext context)
    {
        // For a nullable type, null is answered at once and any other value is read as the
        // underlying type, so the later tests never see Nullable.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying != null)
        {
            if (value.ValueKind == JsonValueKind.Null)
            {
                return null;
            }

            type = underlying;
        }

        // Converters come before the built-in rules, so one can replace the reading of a type
        // listed below. They also come before the general null check, so a converter can be handed
        // a JSON null unless the field was a nullable struct. Only FormatException is given the
        // path here; other exceptions pass through unchanged.
        if (_converters.TryGetValue(type, out Func<JsonElement, object?>? converter))
        {
            try
            {
                return converter(value);
            }
            catch (FormatException e)
            {
                throw context.Error(path, e.Message, e);
            }
        }

        // Past this point the value is not null, and the readers below rely on that. A
        // reference-type field accepts null whether or not it was declared with a question mark,
        // since that mark is not part of the runtime type.
        if (value.ValueKind == JsonValueKind.Null)
        {
            return type.IsValueType ? throw context.Error(path, $"null is not a {Name(type)}") : null;
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected(value, "a string", path, context);
        }

        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected(value, "true or false", path, context),
            };
        }

        if (type.IsEnum)
        {
            return ReadEnum(value, type, path, context);
        }

        // IsPrimitive leaves out decimal, hence the second test. It includes bool, which is why
        // bool is handled earlier, and also types such as char, which ReadNumber refuses if
        // JsonNumbers does not handle them.
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(value, type, path, context);
        }

        if (type == typeof(Vector2))
        {
            Span<float> v = stackalloc float[2];
            ReadFloats(value, v, path, context);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            Span<float> v = stackalloc float[3];
            ReadFloats(value, v, path, context);
            return new Vector3(v[0], v[1], v[2]);
        }

        if (type == typeof(Vector4))
        {
            Span<float> v = stackalloc float[4];
            ReadFloats(value, v, path, context);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        // Takes three angles, not four components: [0, 90, 0] is a rotation about y, and a
        // four-number array is an error.
        if (type == typeof(Quaternion))
        {
            Span<float> v = stackalloc float[3];
            ReadFloats(value, v, path, context, "Euler angles in degrees, [x, y, z]");
            return MathUtil.Euler(v[0], v[1], v[2]);
        }

        if (type == typeof(Color))
        {
            return ReadColor(value, path, context);
        }

        if (type == typeof(ObjectTemplate))
        {
            return ReadTemplate(value, path, context);
        }

        if (type == typeof(SceneObject))
        {
            return value.ValueKind == JsonValueKind.String
                ? context.ResolveObject(value.GetString()!, path)
                : throw Expected(value, "a path to an object", path, context);
        }

        // An interface field is ambiguous, and the JSON decides: a string is a path to an object
        // carrying a component that implements it, while an array or object falls through to the
        // collection and "$type" handling below. Dropping the string test would stop fields such
        // as IReadOnlyList from being read as lists.
        if (typeof(Component).IsAssignableFrom(type) || (type.IsInterface && value.ValueKind == JsonValueKind.String))
        {
            return ReadComponentReference(value, type, path, context);
        }

        if (type.IsArray)
        {
            return ReadArray(value, type.GetElementType()!, path, context);
        }

        if (type.IsGenericType)
        {
            Type[] args = type.GetGenericArguments();
            // Asking whether the field can hold a List, rather than whether it is one, also admits
            // IList, IReadOnlyList, IEnumerable and the like, which then receive a List. The
            // dictionary test works the same way. Generic types matching neither go on to
            // ReadObject.
            if (args.Length == 1 && type.IsAssignableFrom(typeof(List<>).MakeGenericType(args[0])))
            {
                return ReadList(value, args[0], path, context);
            }

            if (args.Length == 2 && type.IsAssignableFrom(typeof(Dictionary<,>).MakeGenericType(args)))
            {
                return ReadDictionary(value, args[0], args[1], path, context);
            }
        }

        // Turned away before ReadObject, which would otherwise try to build an instance out of
        // fields.
        if (typeof(Delegate).IsAssignableFrom(type) || type == typeof(Type) || type.IsPointer)
        {
            throw context.Error(path, $"fields of type {Name(type)} cannot be set from a file");
        }

        return ReadObject(value, type, path, context);
    }

    /// <summary>Sets the fields of <paramref name="target"/> named by the keys of a JSON object.</summary>
    internal void FillFields(object target, JsonElement fields, string path, ReadContext context)
    {
        // Fields without a key keep the value they already have, so defaults set by a constructor
        // survive. Keys are applied in file order, and an error partway leaves the earlier ones
        // set on the target.
        if (fields.ValueKind != JsonValueKind.Object)
        {
            throw Expected(fields, "an object of field values", path, context);
        }

        // The runtime type is used, so a target held through a base class still exposes its
        // subclass fields.
        Type type = target.GetType();
        foreach (JsonProperty property in fields.EnumerateObject())
        {
            if (property.Name == TYPE_KEY)
            {
                // ReadObject has already acted on this key; looking it up as a field would fail.
                continue;
            }

            string fieldPath = Join(path, property.Name);
            FieldInfo field = FindField(type, property.Name)
                ?? throw context.Error(fieldPath, $"{Name(type)} has no field '{property.Name}'");
            object? value = Read(property.Value, field.FieldType, fieldPath, context);
            // For a struct, target is a box and this writes into that box, so the caller must go
            // on using the same object reference.
            field.SetValue(target, value);
        }
    }

    /// <summary>
    /// A field by its C# name on the type or its bases, private ones included; an auto-property's
    /// name finds its backing field, so positional records fill too. The engine's own component
    /// plumbing is out of reach.
    /// </summary>
    internal FieldInfo? FindField(Type type, string name)
    {
        if (_fields.TryGetValue((type, name), out FieldInfo? cached))
        {
            return cached;
        }

        FieldInfo? found = null;
        // Goes from the most derived class upward, so a field that hides one in a base wins.
        // Stopping at Component makes its fields come back as not found, which FillFields reports
        // as an error.
        for (Type? t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
        {
            found = t.GetField(name, FIELD_FLAGS) ?? t.GetField($"<{name}>k__BackingField", FIELD_FLAGS);
            if (found != null)
            {
                break;
            }
        }

        _fields[(type, name)] = found;
        return found;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write "throw Expected(...)"
    /// inside expressions and the compiler knows the path ends there.
    /// </summary>
    private static AssetFormatException Expected(JsonElement value, string what, string path, ReadContext context) =>
        context.Error(path, $"expected {what}, got {Describe(value)}");

    private static string Describe(JsonElement value)
    {
        string raw = value.GetRawText();
        // Long values are cut to 37 characters plus three dots, 40 in all, so that a large object
        // does not flood the message.
        if (raw.Length > 40)
        {
            raw = raw[..37] + "...";
        }

        string kind = value.ValueKind switch
        {
            JsonValueKind.String => "a string",
            JsonValueKind.Number => "a number",
            JsonValueKind.Array => "an array",
            JsonValueKind.Object => "an object",
            JsonValueKind.True or JsonValueKind.False => "a bool",
            _ => "null",
        };
        // Null stands alone, since adding its raw text would give "null null".
        return value.ValueKind == JsonValueKind.Null ? kind : $"{kind} {raw}";
    }

    /// <summary>
    /// The runtime name, so messages say Int32 for int and Single for float.
    /// </summary>
    private static string Name(Type type) => type.Name;

    private static object ReadEnum(JsonElement value, Type type, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected(value, $"the name of a {Name(type)}", path, context);
        }

        string text = value.GetString()!;
        // Names only: a number would silently make a value the enum does not have.
        bool allNames = text.Length > 0;
        // A comma-separated list is accepted so that flags can be combined: for "Red, Blue" each
        // part is trimmed and must be a defined name, and TryParse then merges them. "Red," fails
        // on its empty last part, and "3" fails because IsDefined compares text with names.
        foreach (string part in text.Split(','))
        {
            string trimmed = part.Trim();
            if (trimmed.Length == 0 || !Enum.IsDefined(type, trimmed))
            {
                allNames = false;
                break;
            }
        }

        if (!allNames || !Enum.TryParse(type, text, ignoreCase: false, out object? result))
        {
            throw context.Error(path, $"'{text}' is not a {Name(type)} (one of {string.Join(", ", Enum.GetNames(type))})");
        }

        return result!;
    }

    private static object ReadNumber(JsonElement value, Type type, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Expected(value, "a number", path, context);
        }

        // Two failures are told apart: false means the type is not one that can be read as a
        // number, while true with a null result means the type is fine but this number does not
        // fit it.
        if (!JsonNumbers.TryRead(value, type, out object? result))
        {
            throw context.Error(path, $"fields of type {Name(type)} cannot be set from a file");
        }

        if (result == null)
        {
            bool whole = type != typeof(float) && type != typeof(double) && type != typeof(decimal);
            throw context.Error(path, whole
                ? $"expected a whole number that fits a {Name(type)}, got {value.GetRawText()}"
                : $"{value.GetRawText()} does not fit a {Name(type)}");
        }

        return result;
    }

    /// <summary>
    /// The length of the span sets the exact count required. A bad element is reported with the
    /// whole array and the caller's description, not with its own index.
    /// </summary>
    private static void ReadFloats(JsonElement value, Span<float> into, string path, ReadContext context, string? what = null)
    {
        what ??= $"an array of {into.Length} numbers";
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != into.Length)
        {
            throw Expected(value, what, path, context);
        }

        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                throw Expected(value, what, path, context);
            }

            // Narrowing to float can overflow without an exception: 1e39 is a valid double but
            // becomes infinity, which the next check rejects.
            float f = (float)item.GetDouble();
            if (!float.IsFinite(f))
            {
                throw Expected(value, what, path, context);
            }

            into[i++] = f;
        }
    }

    private static Color ReadColor(JsonElement value, string path, ReadContext context)
    {
        const string WHAT = "a color, \"#rrggbb\", \"#rrggbbaa\" or [r, g, b, a] from 0 to 1";
        if (value.ValueKind == JsonValueKind.String)
        {
            string text = value.GetString()!;
            if (!text.StartsWith('#'))
            {
                throw Expected(value, WHAT, path, context);
            }

            try
            {
                return Color.FromHex(text);
            }
            catch (FormatException e)
            {
                // Replaces the parser's message with the accepted forms and keeps the first
                // exception as the cause.
                throw context.Error(path, $"expected {WHAT}, got \"{text}\"", e);
            }
        }

        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() is 3 or 4)
        {
            // Alpha is preset to 1 and only as many slots as the array has are passed on, which
            // satisfies the exact length check in ReadFloats. [1, 0.5, 0] fills three slots and
            // yields an opaque (1, 0.5, 0, 1).
            Span<float> c = stackalloc float[4];
            c[3] = 1f;
            ReadFloats(value, c[..value.GetArrayLength()], path, context, WHAT);
            return new Color(c[0], c[1], c[2], c[3]);
        }

        throw Expected(value, WHAT, path, context);
    }

    private static ObjectTemplate ReadTemplate(JsonElement value, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected(value, "the name of an object template", path, context);
        }

        string name = value.GetString()!;
        if (context.Templates == null)
        {
            throw context.Error(path, $"no templates are known here to find '{name}'");
        }

        // TryGet rather than Get, because Get throws KeyNotFoundException, which would not carry
        // the file and path.
        return context.Templates.TryGet(name, out ObjectTemplate template)
            ? template
            : throw context.Error(path, $"no object template named '{name}'");
    }

    private static object ReadComponentReference(JsonElement value, Type type, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Expected(value, $"a path to an object with a {Name(type)}", path, context);
        }

        string reference = value.GetString()!;
        SceneObject obj = context.ResolveObject(reference, path);
        // The path leads to an object, not to a component; the field's type then selects the
        // component on it. Both steps must succeed, so a reference never quietly becomes null.
        return obj.GetComponent(type) ?? throw context.Error(path, $"'{reference}' has no {Name(type)}");
    }

    private Array ReadArray(JsonElement value, Type elementType, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(value, "an array", path, context);
        }

        Array array = Array.CreateInstance(elementType, value.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            // The index joins the path, so a fault in the third element of "waves" is reported at
            // "waves[2]". Elements go through Read, so they may themselves be arrays, objects or
            // references.
            array.SetValue(Read(item, elementType, $"{path}[{i}]", context), i);
            i++;
        }

        return array;
    }

    private IList ReadList(JsonElement value, Type elementType, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected(value, "an array", path, context);
        }

        // The element type is known only at run time, so the list is built by reflection and
        // filled through the untyped IList. The array length is passed as capacity, not as a
        // count.
        var list = (IList)Activator.CreateInstance(typeof(List<>).MakeGenericType(elementType), value.GetArrayLength())!;
        int i = 0;
        foreach (JsonElement item in value.EnumerateArray())
        {
            list.Add(Read(item, elementType, $"{path}[{i}]", context));
            i++;
        }

        return list;
    }

    private IDictionary ReadDictionary(JsonElement value, Type keyType, Type valueType, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(value, "an object", path, context);
        }

        var dictionary = (IDictionary)Activator.CreateInstance(typeof(Dictionary<,>).MakeGenericType(keyType, valueType))!;
        foreach (JsonProperty property in value.EnumerateObject())
        {
            string entryPath = $"{path}[\"{property.Name}\"]";
            object key = ReadKey(property.Name, keyType, entryPath, context);
            // Different texts can convert to one key, as "1" and "01" do for int. The indexer then
            // keeps the later entry, where Add would throw.
            dictionary[key] = Read(property.Value, valueType, entryPath, context);
        }

        return dictionary;
    }

    private static object ReadKey(string text, Type keyType, string path, ReadContext context)
    {
        if (keyType == typeof(string))
        {
            return text;
        }

        if (keyType == typeof(int))
        {
            // Only digits with an optional leading sign pass: "-3" is read, while " 3" and "1,000"
            // are refused. The invariant culture keeps the result the same on each machine.
            return int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int i)
                ? i
                : throw context.Error(path, $"key '{text}' is not a whole number");
        }

        if (keyType.IsEnum)
        {
            // Unlike enum values, a key must be one single name: IsDefined checks the whole text,
            // so numbers and comma-separated lists are refused.
            return Enum.IsDefined(keyType, text) && Enum.TryParse(keyType, text, out object? e)
                ? e!
                : throw context.Error(path, $"key '{text}' is not a {Name(keyType)}");
        }

        throw context.Error(path, $"dictionaries keyed by {Name(keyType)} cannot be read from a file");
    }

    private object ReadObject(JsonElement value, Type type, string path, ReadContext context)
    {
        if (value.ValueKind != JsonValueKind.Object)
        {
            throw Expected(value, $"an object of {Name(type)} fields", path, context);
        }

        Type concrete = type;
        // A "$type" is honored even when the field's own type is concrete, so a subclass can be
        // put in its place. TryResolve receives the field's type as the base and accepts only
        // concrete types assignable to it, which keeps the later SetValue from failing on a
        // mismatch.
        if (value.TryGetProperty(TYPE_KEY, out JsonElement typeName))
        {
            if (typeName.ValueKind != JsonValueKind.String)
            {
                throw Expected(typeName, "a type name", Join(path, TYPE_KEY), context);
            }

            if (Types == null)
            {
                throw context.Error(Join(path, TYPE_KEY), "no types are known here to look the name up");
            }

            if (!Types.TryResolve(typeName.GetString()!, type, out concrete, out string problem))
            {
                throw context.Error(Join(path, TYPE_KEY), problem);
            }
        }
        else if (type.IsAbstract || type.IsInterface)
        {
            throw context.Error(path, $"{Name(type)} is abstract; say which kind with \"{TYPE_KEY}\"");
        }

        // A struct comes back boxed; FillFields changes that box and the same box is returned, so
        // the values are not lost in a copy.
        object instance = Create(concrete, path, context);
        FillFields(instance, value, path, context);
        return instance;
    }

    private static object Create(Type type, string path, ReadContext context)
    {
        if (type.IsValueType)
        {
            return Activator.CreateInstance(type)!;
        }

        // Non-public constructors count too. When a class has none without parameters, the object
        // is made without running any constructor, so field initializers do not run either and
        // fields missing from the JSON stay zero or null.
        ConstructorInfo? constructor = type.GetConstructor(
            BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        try
        {
            // A record without a parameterless constructor is filled field by field from nothing.
            return constructor != null ? constructor.Invoke(null) : RuntimeHelpers.GetUninitializedObject(type);
        }
        catch (TargetInvocationException e)
        {
            // Invoke wraps whatever the constructor threw, so the useful message is in the inner
            // exception.
            throw context.Error(path, $"making a {Name(type)} failed: {e.InnerException?.Message}", e);
        }
    }
}
