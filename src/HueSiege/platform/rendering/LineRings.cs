using System.Numerics;

namespace HueSiege.Platform.Rendering;

/// <summary>
/// Points that lines keep from frame to frame (a trail's recorded places and their times), each
/// line in a ring of its own inside one pair of arrays. A frame's <see cref="LineDraw"/> can point
/// into a ring, so a trail adds only its newest point in a frame and the window reads the rest
/// where it lies. Rings are handed out as their owners are made and taken back when they go; only
/// then do the arrays grow.
/// </summary>
public sealed class LineRings
{
    private Vector3[] _positions = new Vector3[256];
    private double[] _times = new double[256];
    private int _end;

    // Rings given back, by start and length, for the next ring of that length.
    private readonly List<(int Start, int Length)> _free = new();

    /// <summary>Every ring's places, a ring's from its start on.</summary>
    public Span<Vector3> Positions => _positions.AsSpan(0, _end);

    /// <summary>Every ring's times, beside <see cref="Positions"/>.</summary>
    public Span<double> Times => _times.AsSpan(0, _end);

    // The arrays themselves, for the trails that write them point by point every frame.
    internal Vector3[] PositionArray => _positions;

    internal double[] TimeArray => _times;

    /// <summary>Hands out a ring of <paramref name="length"/> points and returns where it starts.</summary>
    public int Rent(int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        for (int i = _free.Count - 1; i >= 0; i--)
        {
            if (_free[i].Length == length)
            {
                int start = _free[i].Start;
                _free.RemoveAt(i);
                return start;
            }
        }

        if (_end + length > _positions.Length)
        {
            int capacity = _positions.Length;
            while (_end + length > capacity)
            {
                capacity *= 2;
            }

            Array.Resize(ref _positions, capacity);
            Array.Resize(ref _times, capacity);
        }

        int at = _end;
        _end += length;
        return at;
    }

    /// <summary>Takes back the ring <see cref="Rent"/> handed out at <paramref name="start"/>.</summary>
    public void Return(int start, int length)
    {
        if (length > 0)
        {
            _free.Add((start, length));
        }
    }
}
