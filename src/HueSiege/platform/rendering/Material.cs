namespace HueSiege.Platform.Rendering;

/// <summary>
/// How a renderer looks: a color, an emission color and named float and color properties that
/// shaders and effects read ("_Arc2" of a charge ring, say). The names "_Color" and
/// "_EmissionColor" are the two built-in colors, so code that sets them by name and code that sets
/// the fields see the same value. A material may be shared by several renderers.
/// </summary>
public sealed class Material
{
    public const string COLOR = "_Color";
    public const string EMISSION_COLOR = "_EmissionColor";

    // Room for a few named properties from the start: the first one set in play (a charge ring's
    // sweep) then allocates nothing.
    private const int PROPERTY_CAPACITY = 2;

    // The first named float set is kept in these two fields, the rest in the table: a charge ring's
    // sweep is written by its tower and read by its sprite every frame, and then touches no table.
    private string? _firstFloatName;
    private float _firstFloat;
    private readonly Dictionary<string, float> _floats = new(PROPERTY_CAPACITY, StringComparer.Ordinal);
    private readonly Dictionary<string, Color> _colors = new(PROPERTY_CAPACITY, StringComparer.Ordinal);

    /// <summary>Base color (tint), straight alpha.</summary>
    public Color Color = Color.White;

    /// <summary>Light the surface gives off on its own, added after lighting; black for none.</summary>
    public Color EmissionColor = Color.Black;

    public Material()
    {
    }

    public Material(Color color)
    {
        Color = color;
    }

    public void SetFloat(string name, float value)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (_firstFloatName == null || string.Equals(name, _firstFloatName, StringComparison.Ordinal))
        {
            _firstFloatName = name;
            _firstFloat = value;
            return;
        }

        _floats[name] = value;
    }

    /// <summary>The named float, or <paramref name="fallback"/> when it was never set.</summary>
    public float GetFloat(string name, float fallback = 0f) => TryGetFloat(name, out float v) ? v : fallback;

    public bool TryGetFloat(string name, out float value)
    {
        if (_firstFloatName != null && string.Equals(name, _firstFloatName, StringComparison.Ordinal))
        {
            value = _firstFloat;
            return true;
        }

        if (_floats.Count != 0)
        {
            return _floats.TryGetValue(name, out value);
        }

        value = 0f;
        return false;
    }

    public void SetColor(string name, Color value)
    {
        switch (name)
        {
            case COLOR:
                Color = value;
                break;
            case EMISSION_COLOR:
                EmissionColor = value;
                break;
            default:
                _colors[name] = value;
                break;
        }
    }

    /// <summary>The named color, or <paramref name="fallback"/> (clear by default) when it was never set.</summary>
    public Color GetColor(string name, Color fallback = default) => name switch
    {
        COLOR => Color,
        EMISSION_COLOR => EmissionColor,
        _ => _colors.TryGetValue(name, out Color c) ? c : fallback,
    };

    public bool HasProperty(string name) =>
        name is COLOR or EMISSION_COLOR || TryGetFloat(name, out _) || _colors.ContainsKey(name);

    /// <summary>An independent copy, for a renderer that must change its look without touching the shared one.</summary>
    public Material Clone()
    {
        var copy = new Material(Color) { EmissionColor = EmissionColor };
        copy._firstFloatName = _firstFloatName;
        copy._firstFloat = _firstFloat;
        foreach (KeyValuePair<string, float> f in _floats)
        {
            copy._floats[f.Key] = f.Value;
        }

        foreach (KeyValuePair<string, Color> c in _colors)
        {
            copy._colors[c.Key] = c.Value;
        }

        return copy;
    }
}
