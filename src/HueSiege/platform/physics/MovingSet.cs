using System.Numerics;
using System.Runtime.CompilerServices;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The moving volumes: their entries, refreshed every step, and their full shapes slot for slot
/// apart from the entries (the still walk needs only a sphere's center and radius, and the entries
/// it reads stay two cache lines long). Each step a volume is swept from where it was on the step
/// before, so nothing fast slips through something thin.
/// </summary>
internal sealed class MovingSet
{
    private MovingEntry[] _entries = new MovingEntry[64];
    private WorldShape[] _shapes = new WorldShape[64];

    public MovingEntry[] Entries => _entries;

    public WorldShape[] Shapes => _shapes;

    public int Count { get; private set; }

    public void Add(TriggerVolume volume)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _shapes, _entries.Length);
        }

        volume.Slot = Count;
        volume.InStillSet = false;
        volume.ShapeVersion = -1;
        _shapes[Count] = default;
        _entries[Count++] = new MovingEntry { Volume = volume, Object = volume.SceneObject, Serial = volume.Serial, Fresh = true };
    }

    /// <summary>Room for <paramref name="count"/> entries, grown by doubling as <see cref="Add"/> would.</summary>
    public void Reserve(int count)
    {
        int length = _entries.Length;
        while (length < count)
        {
            length *= 2;
        }

        if (length != _entries.Length)
        {
            Array.Resize(ref _entries, length);
            Array.Resize(ref _shapes, length);
        }
    }

    public void TakeOut(int i)
    {
        int last = --Count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _shapes[i] = _shapes[last];
            _entries[i].Volume.Slot = i;
        }

        _entries[last] = default;
        _shapes[last] = default;
    }

    /// <summary>The next step takes the volume where it is, without a sweep from where it was.</summary>
    public void ResetMotion(int slot) => _entries[slot].Fresh = true;

    /// <summary>Refreshes every entry; the volumes that became still go to <paramref name="leaving"/> instead.</summary>
    public void Refresh(List<TriggerVolume> leaving, float cellSize)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_entries[i].Volume.IsStill)
            {
                leaving.Add(_entries[i].Volume);
                continue;
            }

            Refresh(i, cellSize);
        }
    }

    /// <summary>
    /// The entry's layer, group, shape and the box swept since the last step, and the cells of the
    /// moving grid under that box (for a grid of <paramref name="cellSize"/>).
    /// </summary>
    /// <remarks>Out of line for the physics benchmark's stepMs (docs/performance.md).</remarks>
    [MethodImpl(MethodImplOptions.NoInlining)]
    public void Refresh(int i, float cellSize)
    {
        ref MovingEntry e = ref _entries[i];
        ref WorldShape shape = ref _shapes[i];
        TriggerVolume v = e.Volume;
        e.Layer = e.Object.Layer;
        e.Group = v.Group & (PhysicsLayers.MAX_LAYERS - 1);

        // Shots are spheres: asked as the sealed type, the checks and the refresh are direct calls.
        if (v is SphereTrigger sphere)
        {
            if (sphere.ShapeOutdated())
            {
                sphere.RefreshShape(out shape);
            }
        }
        else if (v.ShapeOutdated())
        {
            v.RefreshShape(out shape);
        }

        e.Kind = shape.Kind;
        e.Radius = shape.Radius;
        Vector3 center = shape.Center;
        e.Motion = e.Fresh ? Vector3.Zero : center - e.Previous;
        e.Previous = center;
        e.Fresh = false;
        Bounds b = shape.Bounds;
        e.Swept = e.Motion == Vector3.Zero ? b : b.Encapsulate(new Bounds(b.Center - e.Motion, b.Extents));
        e.Finite = WorldReach.Holds(e.Swept);
        if (e.Finite)
        {
            e.Range = MovingHash.CellsUnder(e.Swept, cellSize);
            e.Large = MovingHash.IsLarge(e.Range);
        }
    }
}
