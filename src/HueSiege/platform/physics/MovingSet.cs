using System.Numerics;
using System.Runtime.CompilerServices;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The moving volumes: their entries, refreshed every step, and their full shapes slot for slot
/// apart from the entries (the still walk needs only a sphere's center and radius, and the entries
/// it reads stay two cache lines long). Each step a volume is swept from where it was on the step
/// before, so nothing fast slips through something thin.
/// <para>
/// A volume and its object tell the set when they change (<see cref="ObjectChanged"/>,
/// <see cref="ObjectMoved"/>, <see cref="VolumeChanged"/>), so a step reads them only for the
/// entries that changed other than by a move; a sphere that only moved is placed from what its
/// <see cref="MovingPlacement"/> holds, in its entry alone, and its full shape catches up when
/// <see cref="ShapeAt"/> is asked for it.
/// </para>
/// </summary>
internal sealed class MovingSet
{
    private MovingEntry[] _entries = new MovingEntry[64];
    private WorldShape[] _shapes = new WorldShape[64];
    private MovingPlacement[] _placements = new MovingPlacement[64];
    private VolumeMark[] _volumeMarks = new VolumeMark[64];

    // Cells of the moving grid per world unit, as the last refresh took them.
    private float _perCell = 1f;

    public MovingEntry[] Entries => _entries;

    /// <summary>
    /// The full shape of the entry at <paramref name="i"/> as the last refresh placed it. A sphere
    /// that only moved is placed in its entry alone (its center and radius are there); its shape
    /// here takes them when first asked for.
    /// </summary>
    public ref WorldShape ShapeAt(int i)
    {
        ref MovingPlacement p = ref _placements[i];
        if (p.ShapeBehind)
        {
            p.ShapeBehind = false;
            ref MovingEntry e = ref _entries[i];
            ref WorldShape shape = ref _shapes[i];
            shape.Center = e.Previous;
            shape.Bounds = new Bounds(e.Previous, new Vector3(e.Radius));
        }

        return ref _shapes[i];
    }

    /// <summary>Each entry's volume's serial and contact mark, slot for slot; the volume keeps its mark here as it takes one.</summary>
    public VolumeMark[] VolumeMarks => _volumeMarks;

    public int Count { get; private set; }

    public void Add(TriggerVolume volume)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _shapes, _entries.Length);
            Array.Resize(ref _placements, _entries.Length);
            Array.Resize(ref _volumeMarks, _entries.Length);
        }

        volume.Slot = Count;
        volume.InStillSet = false;
        volume.ShapeVersion = -1;

        // A component never changes object, so the entry takes it once; the object tells the set when
        // its layer or placement changes, straight to the slot of its only moving volume.
        SceneObject obj = volume.SceneObject;
        obj.MovingSet = this;
        obj.MovingSlot = obj.MovingVolumeCount++ == 0 ? Count : -1;
        _shapes[Count] = default;
        _placements[Count] = new MovingPlacement { Changed = true };
        _volumeMarks[Count] = new VolumeMark(volume.Serial, volume.Mark);
        _entries[Count++] = new MovingEntry { Volume = volume, Object = obj, Serial = volume.Serial, Fresh = true };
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
            Array.Resize(ref _placements, length);
            Array.Resize(ref _volumeMarks, length);
        }
    }

    public void TakeOut(int i)
    {
        SceneObject leaving = _entries[i].Object;
        int last = --Count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _shapes[i] = _shapes[last];
            _placements[i] = _placements[last];
            _volumeMarks[i] = _volumeMarks[last];
            _entries[i].Volume.Slot = i;
            SceneObject moved = _entries[i].Object;
            if (moved.MovingSlot == last)
            {
                moved.MovingSlot = i;
            }
        }

        _entries[last] = default;
        _shapes[last] = default;
        _placements[last] = default;
        _volumeMarks[last] = default;
        Forget(leaving);
    }

    /// <summary>The next step takes the volume where it is, without a sweep from where it was.</summary>
    public void ResetMotion(int slot) => _entries[slot].Fresh = true;

    /// <summary>The volume at <paramref name="slot"/> changed a setting: the next step looks at it again.</summary>
    public void VolumeChanged(int slot) => _placements[slot].Changed = true;

    /// <summary>
    /// The layer or the placement of <paramref name="obj"/>, one of whose volumes is here, changed
    /// other than by a move alone: the next step looks at its volumes and at it again.
    /// </summary>
    public void ObjectChanged(SceneObject obj)
    {
        int slot = obj.MovingSlot;
        if (slot >= 0)
        {
            _placements[slot].Changed = true;
        }
        else
        {
            MarkEach(obj);
        }
    }

    /// <summary>
    /// <paramref name="obj"/> moved and nothing else changed: only its world matrix's translation is
    /// new, and now <paramref name="translation"/>.
    /// </summary>
    public void ObjectMoved(SceneObject obj, Vector3 translation)
    {
        int slot = obj.MovingSlot;
        if (slot < 0)
        {
            MarkEach(obj);
            return;
        }

        ref MovingPlacement p = ref _placements[slot];
        if (p.TakesMoves)
        {
            p.Translation = translation;
            p.Moved = true;
        }
        else
        {
            p.Changed = true;
        }
    }

    /// <summary>
    /// The layer of the object of the entry at <paramref name="slot"/> now: the one the last step
    /// took while the object has told of no change since.
    /// </summary>
    public int LayerNow(int slot) => _placements[slot].Changed ? _entries[slot].Object.Layer : _entries[slot].Layer;

    /// <summary>Refreshes every entry; the volumes that became still go to <paramref name="leaving"/> instead.</summary>
    public void Refresh(List<TriggerVolume> leaving, float cellSize)
    {
        _perCell = 1f / cellSize;
        for (int i = 0; i < Count; i++)
        {
            // A volume turns still only through its settings, which mark it changed.
            if (_placements[i].Changed && _entries[i].Volume.IsStill)
            {
                leaving.Add(_entries[i].Volume);
                continue;
            }

            Place(i);
        }
    }

    /// <summary>
    /// The entry's layer, group, shape and the box swept since the last step (for a moving grid of
    /// <paramref name="cellSize"/>).
    /// </summary>
    public void Refresh(int i, float cellSize)
    {
        _perCell = 1f / cellSize;
        Place(i);
    }

    /// <summary>
    /// The cells of the moving grid under the finite entry's swept box, and whether they are too
    /// many to file it. Only the pass that pairs movers with movers asks, and only for the movers
    /// whose groups could meet another: most steps no mover meets a mover.
    /// </summary>
    public void FileCells(int i)
    {
        ref MovingEntry e = ref _entries[i];
        e.Range = MovingHash.CellsBetween(e.Swept.Min, e.Swept.Max, _perCell);
        e.Large = MovingHash.IsLarge(e.Range);
    }

    // Refresh of one entry. Out of line for the physics benchmark's stepMs (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Place(int i)
    {
        ref MovingEntry e = ref _entries[i];
        ref MovingPlacement p = ref _placements[i];
        Vector3 center;
        Bounds b;
        if (p.Changed)
        {
            ref WorldShape shape = ref ShapeAt(i);
            Look(ref e, ref shape, ref p);
            center = shape.Center;
            b = shape.Bounds;
        }
        else if (p.Moved)
        {
            // What the sphere's own refresh makes of the same matrix and center; the shape beside
            // the entry takes it only when asked for.
            center = p.Offset + p.Translation;
            b = new Bounds(center, new Vector3(e.Radius));
            p.ShapeBehind = true;
        }
        else
        {
            ref WorldShape shape = ref ShapeAt(i);
            center = shape.Center;
            b = shape.Bounds;
        }

        p.Changed = false;
        p.Moved = false;
        Vector3 motion = e.Fresh ? Vector3.Zero : center - e.Previous;
        Bounds swept = motion == Vector3.Zero ? b : b.Encapsulate(new Bounds(b.Center - motion, b.Extents));
        e.Motion = motion;
        e.Previous = center;
        e.Fresh = false;
        e.Swept = swept;
        Vector3 lo = swept.Min;
        Vector3 hi = swept.Max;
        e.Finite = WorldReach.Holds(lo, hi);
    }

    // The volume and its object as they are now: layer, group and shape, and for a sphere what
    // places it after a move.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void Look(ref MovingEntry e, ref WorldShape shape, ref MovingPlacement p)
    {
        TriggerVolume v = e.Volume;
        SceneObject obj = e.Object;
        e.Layer = obj.Layer;
        e.Group = v.Group & (PhysicsLayers.MAX_LAYERS - 1);

        // Shots are spheres: asked as the sealed type, the checks and the refresh are direct calls.
        if (v is SphereTrigger sphere)
        {
            if (sphere.ShapeOutdated())
            {
                sphere.RefreshShape(out shape);
            }

            p.Take(sphere.Center, obj.WorldMatrix);
            p.TakesMoves = true;
        }
        else
        {
            if (v.ShapeOutdated())
            {
                v.RefreshShape(out shape);
            }

            p.TakesMoves = false;
        }

        e.Kind = shape.Kind;
        e.Radius = shape.Radius;
    }

    // Marks every moving volume of an object with several here.
    private void MarkEach(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is TriggerVolume v && Holds(v))
            {
                _placements[v.Slot].Changed = true;
            }
        }
    }

    // The object of a volume that left no longer tells this set of its changes once it has no
    // volume here, and tells the slot of the one left straight away.
    private void Forget(SceneObject obj)
    {
        int count = --obj.MovingVolumeCount;
        obj.MovingSlot = -1;
        if (count == 0)
        {
            obj.MovingSet = null;
            return;
        }

        if (count > 1)
        {
            return;
        }

        List<Component> components = obj.ComponentList;
        for (int c = 0; c < components.Count; c++)
        {
            if (components[c] is TriggerVolume v && Holds(v))
            {
                obj.MovingSlot = v.Slot;
                return;
            }
        }
    }

    private bool Holds(TriggerVolume v) => !v.InStillSet && (uint)v.Slot < (uint)Count && _entries[v.Slot].Volume == v;
}
