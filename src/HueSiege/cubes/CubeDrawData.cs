using System.Numerics;
using System.Runtime.CompilerServices;
using HueSiege.Platform;

namespace HueSiege.Cubes;

/// <summary>
/// The colors and drawn positions of a field's cubes in two arrays, in the field's cube order. The
/// cubes keep theirs here rather than in their own objects, so the instancer's pass over ten thousand
/// of them reads memory in a row instead of visiting every cube; it also remembers which slots
/// changed, so that pass rewrites only those. A color set again with the very same bits is no change.
/// It also keeps, per slot, how many of its side neighbours have a color that is not about its own,
/// so a touch can tell that none of them would jump without reading theirs.
/// </summary>
internal sealed class CubeDrawData
{
    private Color[] _colors = new Color[64];
    private Vector3[] _positions = new Vector3[64];

    // The slots changed since the last ClearChanges, each once, so the instancer redraws only those.
    private bool[] _marked = new bool[64];

    // Per slot: the slots of its side neighbours (four places, -1 where there is none), and how
    // many of them have a color that is not approximately its own.
    private int[] _neighbours = new int[64 * 4];
    private int[] _differing = new int[64];
    private int[] _changed = new int[64];
    private int _changedCount;

    public int Count { get; private set; }

    public ReadOnlySpan<Color> Colors => _colors.AsSpan(0, Count);

    public Span<Vector3> Positions => _positions.AsSpan(0, Count);

    /// <summary>The slots whose color or position changed since <see cref="ClearChanges"/>, in the order first changed.</summary>
    public ReadOnlySpan<int> Changed => _changed.AsSpan(0, _changedCount);

    /// <summary>Whether a color changed since <see cref="ClearChanges"/>.</summary>
    public bool ColorsChanged { get; private set; }

    /// <summary>Adds a cube's slot holding <paramref name="color"/> and <paramref name="position"/>; returns its index.</summary>
    public int Add(Color color, Vector3 position)
    {
        if (Count == _colors.Length)
        {
            Array.Resize(ref _colors, Count * 2);
            Array.Resize(ref _positions, Count * 2);
            Array.Resize(ref _marked, Count * 2);
            Array.Resize(ref _changed, Count * 2);
            Array.Resize(ref _neighbours, Count * 2 * 4);
            Array.Resize(ref _differing, Count * 2);
        }

        _neighbours.AsSpan(Count * 4, 4).Fill(-1);
        _differing[Count] = 0;

        _colors[Count] = color;
        _positions[Count] = position;
        int slot = Count++;
        Mark(slot);
        ColorsChanged = true;
        return slot;
    }

    public ref readonly Color ColorAt(int slot) => ref _colors[slot];

    public ref readonly Vector3 PositionAt(int slot) => ref _positions[slot];

    public void SetColor(int slot, Color color)
    {
        // Paint of a cube's own color lands again and again along a side's border: the instancer
        // then has nothing to redraw and no groups to count again.
        if (SameBits(_colors[slot], color))
        {
            return;
        }

        Color old = _colors[slot];
        _colors[slot] = color;
        for (int k = slot * 4; k < slot * 4 + 4; k++)
        {
            int next = _neighbours[k];
            if (next >= 0)
            {
                Color theirs = _colors[next];
                int change = (old.ApproximatelyEquals(theirs) ? 1 : 0) - (color.ApproximatelyEquals(theirs) ? 1 : 0);
                _differing[slot] += change;
                _differing[next] += change;
            }
        }

        Mark(slot);
        ColorsChanged = true;
    }

    /// <summary>Makes slots <paramref name="a"/> and <paramref name="b"/> side neighbours; each slot has four at most.</summary>
    public void Link(int a, int b)
    {
        AddNeighbour(a, b);
        AddNeighbour(b, a);
        if (!_colors[a].ApproximatelyEquals(_colors[b]))
        {
            _differing[a]++;
            _differing[b]++;
        }
    }

    /// <summary>Whether every side neighbour of <paramref name="slot"/> has about its color.</summary>
    public bool NeighboursAlike(int slot) => _differing[slot] == 0;

    public void SetPosition(int slot, Vector3 position)
    {
        _positions[slot] = position;
        Mark(slot);
    }

    /// <summary>Forgets the changes so far: the instancer has drawn them.</summary>
    public void ClearChanges()
    {
        for (int i = 0; i < _changedCount; i++)
        {
            _marked[_changed[i]] = false;
        }

        _changedCount = 0;
        ColorsChanged = false;
    }

    private void AddNeighbour(int slot, int neighbour)
    {
        int k = slot * 4;
        while (_neighbours[k] >= 0)
        {
            k++;
        }

        _neighbours[k] = neighbour;
    }

    private static bool SameBits(Color a, Color b) => Unsafe.As<Color, UInt128>(ref a) == Unsafe.As<Color, UInt128>(ref b);

    private void Mark(int slot)
    {
        if (!_marked[slot])
        {
            _marked[slot] = true;
            _changed[_changedCount++] = slot;
        }
    }
}
