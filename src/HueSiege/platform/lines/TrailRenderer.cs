using System.Numerics;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Lines;

/// <summary>
/// A streak behind a moving object: records where the object has been, at most one point per
/// <see cref="MinVertexDistance"/> of travel, lets points older than <see cref="Time"/> seconds drop
/// off, and draws a line from the object back along them that fades to transparent at the tail.
/// The points sit in a ring of <see cref="MaxPoints"/> among the engine's <see cref="LineRings"/>,
/// recorded as the frame is drawn and drawn from where they lie; a frame allocates nothing.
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

    // The ring lives in the engine's shared rings, so a frame's line can be drawn straight from it.
    // Newest first: a new point goes in the slot before the newest, and the points run from the
    // newest to the ring's end and on from its start, the order the line is drawn in.
    private LineRings? _rings;
    private int _ringStart;
    private int _ringLength;
    private int _newest;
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

        return _rings!.PositionArray[_ringStart + Slot(index)];
    }

    /// <summary>Forgets every point, so a reused object does not streak from where it was before.</summary>
    public void Clear()
    {
        _newest = 0;
        _count = 0;
    }

    // The ring is made with the trail (a pooled shot's, when the pool grows), not in its first frame.
    protected internal override void Awake() => EnsureRing();

    protected internal override void OnEnable() => Clear();

    protected internal override void OnDisable() => Clear();

    protected internal override void OnDestroy()
    {
        _rings?.Return(_ringStart, _ringLength);
        _rings = null;
        _ringLength = 0;
        Clear();
    }

    public void Draw(DrawList drawList)
    {
        // Recorded as the frame is drawn, after every update and late update has moved the object, so
        // the point is where the object ended the frame, and a trail visits its data once a frame. One
        // made this frame records from its first started frame on, as one with a late update would.
        Vector3 head = Emitting ? SceneObject.Position : default;
        bool recorded = Started && Record(head);
        if (_count == 0)
        {
            return;
        }

        // While emitting the streak starts at the object itself, not at the last recorded point. A
        // point just recorded is the head itself, so the ring is not read back for it.
        bool withHead = Emitting && head != (recorded ? head : _rings!.PositionArray[_ringStart + _newest]);
        int n = _count + (withHead ? 1 : 0);
        if (n < 2)
        {
            return;
        }

        // The line is read from the ring where it lies, newest to oldest.
        ref LineDraw line = ref drawList.Lines.AddRef();
        line.FirstPoint = _ringStart;
        line.PointCount = n;
        line.Width = Width;
        line.StartColor = Color;
        line.EndColor = Color.WithAlpha(0f);
        line.InRing = true;
        line.RingLength = _ringLength;
        line.RingOffset = _newest;
        line.HasLead = withHead;
        line.Lead = head;
    }

    // Drops the points older than Time and, while emitting, records the object's place; true when
    // it recorded one.
    private bool Record(Vector3 position)
    {
        EnsureRing();
        int start = _ringStart;
        int length = _ringLength;
        Vector3[] positions = _rings!.PositionArray;
        double[] times = _rings.TimeArray;
        double now = UseRealTime ? Engine.Clock.RealTime : Engine.Clock.GameTime;
        while (_count > 0 && now - times[start + Slot(_count - 1)] >= Time)
        {
            _count--;
        }

        if (!Emitting || length == 0)
        {
            return false;
        }

        if (_count > 0 && Vector3.DistanceSquared(position, positions[start + _newest]) < MinVertexDistance * MinVertexDistance)
        {
            return false;
        }

        // A full ring gives up its oldest point, which lies in the slot before the newest.
        if (_count == length)
        {
            _count--;
        }

        _newest = _newest == 0 ? length - 1 : _newest - 1;
        positions[start + _newest] = position;
        times[start + _newest] = now;
        _count++;
        return true;
    }

    // A wrap rather than a remainder: a division per point adds up over a thousand trails a frame.
    private int Slot(int fromNewest)
    {
        int slot = _newest + fromNewest;
        return slot >= _ringLength ? slot - _ringLength : slot;
    }

    private void EnsureRing()
    {
        int max = Math.Max(0, MaxPoints);
        if (_rings == null || _ringLength != max)
        {
            _rings?.Return(_ringStart, _ringLength);
            _rings = Engine.DrawList.Rings;
            _ringStart = _rings.Rent(max);
            _ringLength = max;
            Clear();
        }
    }
}
