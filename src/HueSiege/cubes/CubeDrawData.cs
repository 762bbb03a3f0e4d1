using System.Numerics;
using System.Runtime.CompilerServices;
using HueSiege.Platform;

namespace HueSiege.Cubes;

/// <summary>
/// The colors and drawn positions of a field's cubes in two arrays, in the field's cube order. The
/// cubes keep theirs here rather than in their own objects, so the instancer's pass over ten thousand
/// of them reads memory in a row instead of visiting every cube; it also remembers which slots
/// changed, so that pass rewrites only those. A color set again with the very same bits is no change.
/// </summary>
internal sealed class CubeDrawData
{
    private Color[] _colors = new Color[64];
    private Vector3[] _positions = new Vector3[64];

    // The slots changed since the last ClearChanges, each once, so the instancer redraws only those;
    // apart from them the slots whose color changed, each once: a frame's jumps move hundreds of
    // cubes and paint a few, and the color groups need only those few. One mark byte a slot says
    // which lists it is in.
    private const byte MARKED = 1;
    private const byte COLOR_MARKED = 2;
    private byte[] _marks = new byte[64];
    private int[] _changed = new int[64];
    private int _changedCount;
    private int[] _colorChanged = new int[64];
    private int _colorChangedCount;

    public int Count { get; private set; }

    public Span<Color> Colors => _colors.AsSpan(0, Count);

    public Span<Vector3> Positions => _positions.AsSpan(0, Count);

    /// <summary>The slots whose color or position changed since <see cref="ClearChanges"/>, in the order first changed.</summary>
    public ReadOnlySpan<int> Changed => _changed.AsSpan(0, _changedCount);

    /// <summary>The slots whose color changed since <see cref="ClearChanges"/>, in the order first changed.</summary>
    public ReadOnlySpan<int> ColorChanged => _colorChanged.AsSpan(0, _colorChangedCount);

    /// <summary>Whether a color changed since <see cref="ClearChanges"/>.</summary>
    public bool ColorsChanged => _colorChangedCount > 0;

    /// <summary>Adds a cube's slot holding <paramref name="color"/> and <paramref name="position"/>; returns its index.</summary>
    public int Add(Color color, Vector3 position)
    {
        if (Count == _colors.Length)
        {
            Array.Resize(ref _colors, Count * 2);
            Array.Resize(ref _positions, Count * 2);
            Array.Resize(ref _marks, Count * 2);
            Array.Resize(ref _changed, Count * 2);
            Array.Resize(ref _colorChanged, Count * 2);
        }

        _colors[Count] = color;
        _positions[Count] = position;
        int slot = Count++;
        MarkColor(slot);
        return slot;
    }

    public ref readonly Color ColorAt(int slot) => ref _colors[slot];

    public ref readonly Vector3 PositionAt(int slot) => ref _positions[slot];

    /// <summary>Sets the slot's color; false when it had those very bits already, which is no change.</summary>
    public bool SetColor(int slot, Color color)
    {
        // Paint of a cube's own color lands again and again along a side's border: the instancer
        // then has nothing to redraw and no groups to count again.
        if (SameBits(_colors[slot], color))
        {
            return false;
        }

        _colors[slot] = color;
        MarkColor(slot);
        return true;
    }

    public void SetPosition(int slot, Vector3 position)
    {
        _positions[slot] = position;
        Mark(slot);
    }

    /// <summary>Forgets the changes so far: the instancer has drawn them.</summary>
    public void ClearChanges()
    {
        // Every slot marked is in the first list, the ones of a color change too.
        for (int i = 0; i < _changedCount; i++)
        {
            _marks[_changed[i]] = 0;
        }

        _changedCount = 0;
        _colorChangedCount = 0;
    }

    private static bool SameBits(Color a, Color b) => Unsafe.As<Color, UInt128>(ref a) == Unsafe.As<Color, UInt128>(ref b);

    private void Mark(int slot)
    {
        byte mark = _marks[slot];
        if ((mark & MARKED) == 0)
        {
            _marks[slot] = (byte)(mark | MARKED);
            _changed[_changedCount++] = slot;
        }
    }

    // A color change is a change of the slot too.
    private void MarkColor(int slot)
    {
        byte mark = _marks[slot];
        if ((mark & COLOR_MARKED) != 0)
        {
            return;
        }

        if ((mark & MARKED) == 0)
        {
            _changed[_changedCount++] = slot;
        }

        _marks[slot] = MARKED | COLOR_MARKED;
        _colorChanged[_colorChangedCount++] = slot;
    }
}
