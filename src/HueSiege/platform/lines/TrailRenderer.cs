using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Lines;

/// <summary>
/// A streak behind a moving object: records where the object has been, at most one point per
/// <see cref="MinVertexDistance"/> of travel, lets points older than <see cref="Time"/> seconds drop
/// off, and draws a line from the object back along them that fades to transparent at the tail.
/// The points sit in a ring buffer of <see cref="MaxPoints"/>; a frame allocates nothing.
/// </summary>
public sealed class TrailRenderer : Component, IDrawable
{
    /// <summary>Seconds a point stays on the trail.</summary>
    public float Time = 0.3f;

    /// <summary>Travel, world units, before the next point is recorded.</summary>
    public float MinVertexDistance = 0.1f;

    public float Width = 0.15f;

    /// <summary>Color at the object; the tail has the same color at zero alpha.</summary>
    public Color Color = Color.White;

    /// <summary>While false no points are recorded; the ones there still age and drop off.</summary>
    public bool Emitting = true;

    /// <summary>Age points in real seconds, unaffected by the game's time scale.</summary>
    public bool UseRealTime;

    /// <summary>Recorded points at most; the oldest give way when it is reached.</summary>
    public int MaxPoints = 64;

    private Vector3[] _points = Array.Empty<Vector3>();
    private double[] _times = Array.Empty<double>();
    private Vector3[] _scratch = Array.Empty<Vector3>();
    private int _oldest;
    private int _count;

    /// <summary>Points recorded and not yet dropped.</summary>
    public int PositionCount => _count;

    /// <summary>A recorded point; 0 is the newest.</summary>
    public Vector3 GetPosition(int index)
    {
        if ((uint)index >= (uint)_count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"trail '{SceneObject?.Name}' has {_count} points");
        }

        return _points[Slot(_count - 1 - index)];
    }

    /// <summary>Forgets every point, so a reused object does not streak from where it was before.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    protected internal override void OnEnable() => Clear();

    protected internal override void OnDisable() => Clear();

    // Late, so the point recorded is where the object ended the frame.
    protected internal override void LateUpdate()
    {
        EnsureCapacity();
        double now = UseRealTime ? Engine.Clock.RealTime : Engine.Clock.GameTime;
        while (_count > 0 && now - _times[_oldest] >= Time)
        {
            DropOldest();
        }

        if (!Emitting || _points.Length == 0)
        {
            return;
        }

        Vector3 position = SceneObject.Position;
        if (_count > 0 && Vector3.DistanceSquared(position, _points[Slot(_count - 1)]) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == _points.Length)
        {
            DropOldest();
        }

        int slot = Slot(_count);
        _points[slot] = position;
        _times[slot] = now;
        _count++;
    }

    public void Draw(DrawList drawList)
    {
        if (_count == 0)
        {
            return;
        }

        // Head first: while emitting the streak starts at the object itself, not at the last recorded point.
        int n = 0;
        if (Emitting)
        {
            Vector3 head = SceneObject.Position;
            if (head != _points[Slot(_count - 1)])
            {
                _scratch[n++] = head;
            }
        }

        // Newest to oldest, stepping back round the ring.
        int last = _points.Length - 1;
        for (int i = 0, slot = Slot(_count - 1); i < _count; i++, slot = slot == 0 ? last : slot - 1)
        {
            _scratch[n++] = _points[slot];
        }

        drawList.AddLine(_scratch.AsSpan(0, n), Width, Color, Color.WithAlpha(0f));
    }

    // A wrap rather than a remainder: a division per point adds up over a thousand trails a frame.
    private int Slot(int fromOldest)
    {
        int slot = _oldest + fromOldest;
        return slot >= _points.Length ? slot - _points.Length : slot;
    }

    private void DropOldest()
    {
        if (++_oldest == _points.Length)
        {
            _oldest = 0;
        }

        _count--;
    }

    private void EnsureCapacity()
    {
        int max = Math.Max(0, MaxPoints);
        if (_points.Length != max)
        {
            _points = new Vector3[max];
            _times = new double[max];
            _scratch = new Vector3[max + 1];
            Clear();
        }
    }
}
