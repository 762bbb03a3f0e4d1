namespace HueSiege.Platform.Rendering;

/// <summary>
/// The textures one batched call samples: up to <see cref="CAPACITY"/>, each quad naming its slot.
/// Quads without a texture take no slot (they are drawn in their color alone), so solid rectangles
/// between glyphs and icons never split a call. When a quad brings one texture too many, the call
/// ends there and the next one starts with empty slots. Two slots: a software renderer runs every
/// branch of the shader's choice of texture for every pixel, so each slot is one more texture read
/// (with eight, a Level 5 frame took 1.1 to 1.6 times as long under llvmpipe as with one read), while two already keep a
/// frame's UI and sprites to a few calls.
/// </summary>
public sealed class TextureSlots
{
    public const int CAPACITY = 2;

    /// <summary>The slot of a quad drawn without a texture.</summary>
    public const int NONE = -1;

    private readonly Texture?[] _textures = new Texture?[CAPACITY];

    public int Count { get; private set; }

    public Texture this[int slot] => _textures[slot]!;

    public void Clear()
    {
        Array.Clear(_textures, 0, Count);
        Count = 0;
    }

    /// <summary>
    /// The slot of <paramref name="texture"/> (<see cref="NONE"/> for null), taking a free one if it has
    /// none yet; false when all are taken by other textures.
    /// </summary>
    public bool TryGetSlot(Texture? texture, out int slot)
    {
        if (texture == null)
        {
            slot = NONE;
            return true;
        }

        for (int i = 0; i < Count; i++)
        {
            if (ReferenceEquals(_textures[i], texture))
            {
                slot = i;
                return true;
            }
        }

        if (Count == CAPACITY)
        {
            slot = NONE;
            return false;
        }

        slot = Count;
        _textures[Count++] = texture;
        return true;
    }
}
