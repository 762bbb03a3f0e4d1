using System.Numerics;
using HueSiege.Platform;

namespace HueSiege.Cubes;

/// <summary>
/// The colors and drawn positions of a field's cubes in two arrays, in the field's cube order. The
/// cubes keep theirs here rather than in their own objects, so the instancer's pass over ten thousand
/// of them every frame reads memory in a row instead of visiting every cube.
/// </summary>
internal sealed class CubeDrawData
{
    private Color[] _colors = new Color[64];
    private Vector3[] _positions = new Vector3[64];

    public int Count { get; private set; }

    public Span<Color> Colors => _colors.AsSpan(0, Count);

    public Span<Vector3> Positions => _positions.AsSpan(0, Count);

    /// <summary>Adds a cube's slot holding <paramref name="color"/> and <paramref name="position"/>; returns its index.</summary>
    public int Add(Color color, Vector3 position)
    {
        if (Count == _colors.Length)
        {
            Array.Resize(ref _colors, Count * 2);
            Array.Resize(ref _positions, Count * 2);
        }

        _colors[Count] = color;
        _positions[Count] = position;
        return Count++;
    }

    public ref Color ColorAt(int slot) => ref _colors[slot];

    public ref Vector3 PositionAt(int slot) => ref _positions[slot];
}
