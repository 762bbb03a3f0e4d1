namespace HueSiege.Platform.Physics;

/// <summary>
/// Named physics layers (index 0..31, the value of <c>SceneObject.Layer</c>) and the matrix of
/// which layer pairs meet. Volumes whose layers do not meet are never tested against each other.
/// </summary>
public sealed class PhysicsLayers
{
    public const int MAX_LAYERS = 32;

    private readonly string?[] _names = new string?[MAX_LAYERS];
    private readonly uint[] _meet = new uint[MAX_LAYERS];

    /// <summary>Layers named in index order; a null or empty name leaves that index unnamed. No pair meets yet.</summary>
    public PhysicsLayers(IReadOnlyList<string?> names)
    {
        if (names.Count > MAX_LAYERS)
        {
            throw new ArgumentException($"{names.Count} layers, at most {MAX_LAYERS}", nameof(names));
        }

        for (int i = 0; i < names.Count; i++)
        {
            string? name = string.IsNullOrEmpty(names[i]) ? null : names[i];
            if (name != null && NameToLayer(name) >= 0)
            {
                throw new ArgumentException($"layer '{name}' is named twice", nameof(names));
            }

            _names[i] = name;
        }
    }

    /// <summary>What a world uses until settings are applied: layer 0 is "Default" and every pair meets.</summary>
    public static PhysicsLayers CreateDefault()
    {
        var layers = new PhysicsLayers(new[] { "Default" });
        for (int i = 0; i < MAX_LAYERS; i++)
        {
            layers._meet[i] = uint.MaxValue;
        }

        return layers;
    }

    /// <summary>The index of the named layer, or -1 when there is none.</summary>
    public int NameToLayer(string name)
    {
        for (int i = 0; i < MAX_LAYERS; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    /// <summary>The name of a layer, or null for an unnamed or out-of-range index.</summary>
    public string? LayerToName(int layer) => (uint)layer < MAX_LAYERS ? _names[layer] : null;

    /// <summary>The mask of the named layers. An unknown name is an author's error and throws, naming it.</summary>
    public LayerMask GetMask(params string[] names)
    {
        int bits = 0;
        for (int i = 0; i < names.Length; i++)
        {
            int layer = NameToLayer(names[i]);
            if (layer < 0)
            {
                throw new ArgumentException($"unknown physics layer '{names[i]}'", nameof(names));
            }

            bits |= 1 << layer;
        }

        return new LayerMask(bits);
    }

    /// <summary>Whether volumes on layers <paramref name="a"/> and <paramref name="b"/> meet.</summary>
    public bool Meet(int a, int b) => (uint)a < MAX_LAYERS && (uint)b < MAX_LAYERS && (_meet[a] & (1u << b)) != 0;

    /// <summary>The layers that layer <paramref name="layer"/> meets, as a mask.</summary>
    public LayerMask MeetMask(int layer) => (uint)layer < MAX_LAYERS ? new LayerMask((int)_meet[layer]) : LayerMask.Nothing;

    /// <summary>Sets whether two layers meet; the matrix stays symmetric.</summary>
    public void SetMeet(int a, int b, bool meet)
    {
        if ((uint)a >= MAX_LAYERS || (uint)b >= MAX_LAYERS)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"layers must be 0..31, got {a} and {b}");
        }

        if (meet)
        {
            _meet[a] |= 1u << b;
            _meet[b] |= 1u << a;
        }
        else
        {
            _meet[a] &= ~(1u << b);
            _meet[b] &= ~(1u << a);
        }
    }

    internal bool MeetUnchecked(int a, int b) => (_meet[a] & (1u << b)) != 0;
}
