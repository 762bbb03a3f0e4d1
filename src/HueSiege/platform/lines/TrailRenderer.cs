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

    // Place and time side by side in one ring: a thousand trails a frame read both of the same point.
    private TrailPoint[] _points = Array.Empty<TrailPoint>();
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

        return _points[Slot(_count - 1 - index)].Position;
    }

    /// <summary>Forgets every point, so a reused object does not streak from where it was before.</summary>
    public void Clear()
    {
        _oldest = 0;
        _count = 0;
    }

    // The ring is made with the trail (a pooled shot's, when the pool grows), not in its first frame.
    protected internal override void Awake() => EnsureCapacity();

    protected internal override void OnEnable() => Clear();

    protected internal override void OnDisable() => Clear();

    // Late, so the point recorded is where the object ended the frame.
    protected internal override void LateUpdate()
    {
        EnsureCapacity();
        TrailPoint[] points = _points;
        double now = UseRealTime ? Engine.Clock.RealTime : Engine.Clock.GameTime;
        while (_count > 0 && now - points[_oldest].Time >= Time)
        {
            DropOldest();
        }

        if (!Emitting || points.Length == 0)
        {
            return;
        }

        Vector3 position = SceneObject.Position;
        if (_count > 0 && Vector3.DistanceSquared(position, points[Slot(_count - 1)].Position) < MinVertexDistance * MinVertexDistance)
        {
            return;
        }

        if (_count == points.Length)
        {
            DropOldest();
        }

        points[Slot(_count)] = new TrailPoint(position, now);
        _count++;
    }

    public void Draw(DrawList drawList)
    {
        if (_count == 0)
        {
            return;
        }

        // Head first: while emitting the streak starts at the object itself, not at the last recorded point.
        int newest = Slot(_count - 1);
        Vector3 head = default;
        bool withHead = false;
        if (Emitting)
        {
            head = SceneObject.Position;
            withHead = head != _points[newest].Position;
        }

        int n = _count + (withHead ? 1 : 0);
        if (n < 2)
        {
            return;
        }

        // Written straight into the frame's line points, newest to oldest: back from the newest to
        // the start of the ring, then back from its end to the oldest. The ring is read through a
        // local, so the loop does not fetch the field again after every point it writes.
        Span<Vector3> line = drawList.AddLine(n, Width, Color, Color.WithAlpha(0f));
        if (withHead)
        {
            line[0] = head;
            line = line[1..];
        }

        ReadOnlySpan<TrailPoint> ring = _points;
        int toStart = Math.Min(_count, newest + 1);
        for (int j = 0; j < toStart; j++)
        {
            line[j] = ring[newest - j].Position;
        }

        for (int j = toStart, slot = ring.Length - 1; j < _count; j++, slot--)
        {
            line[j] = ring[slot].Position;
        }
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
            _points = new TrailPoint[max];
            Clear();
        }
    }

    private readonly record struct TrailPoint(Vector3 Position, double Time);
}
