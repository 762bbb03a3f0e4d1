using System.Numerics;
using HueSiege.Platform.Rendering;

namespace HueSiege.Platform.UI;

/// <summary>
/// Named pictures that labels show inline with <c>&lt;sprite name=NAME&gt;</c>. The game fills it
/// from its vector art at load; a label looks names up when it lays out, so registering after a
/// text was set still shows the icon on the next frame.
/// </summary>
public sealed class UiSprites
{
    private readonly Dictionary<string, UiSprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, UiSprite>.AlternateLookup<ReadOnlySpan<char>> _byName;

    public UiSprites()
    {
        _byName = _sprites.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Bumped by every change, so labels know to lay out again.</summary>
    public int Version { get; private set; }

    public int Count => _sprites.Count;

    public void Register(string name, Texture texture) => Register(name, new UiSprite(texture));

    public void Register(string name, Texture texture, Vector4 uv) => Register(name, new UiSprite(texture, uv));

    /// <summary>Adds or replaces the picture called <paramref name="name"/>.</summary>
    public void Register(string name, UiSprite sprite)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _sprites[name] = sprite;
        Version++;
    }

    public bool Unregister(string name)
    {
        bool removed = _sprites.Remove(name);
        if (removed)
        {
            Version++;
        }

        return removed;
    }

    public bool TryGet(ReadOnlySpan<char> name, out UiSprite sprite) => _byName.TryGetValue(name, out sprite);

    public bool Contains(ReadOnlySpan<char> name) => _byName.ContainsKey(name);
}
