using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The still volumes: their entries and shapes slot for slot, and the <see cref="StillGrid"/> they
/// are filed in. Nothing here costs per still volume and step: an entry is looked at again only
/// when its settings, its object's layer or its transform said they changed.
/// </summary>
internal sealed class StillSet
{
    private StillEntry[] _entries = new StillEntry[64];
    private StillShape[] _shapes = new StillShape[64];
    private VolumeMark[] _volumeMarks = new VolumeMark[64];

    // Slots of entries that may have changed since the last pass, in no order and maybe twice
    // (an entry's Dirty flag says whether it is really due).
    private readonly List<int> _dirty = new();
    private bool _gridDirty = true;
    private float _cellSize = PhysicsSettings.DEFAULT_CELL_SIZE;

    // The fewest still volumes there were since the grid was last laid out.
    private int _fewestSinceLayout;

    public StillEntry[] Entries => _entries;

    public StillShape[] Shapes => _shapes;

    /// <summary>Each entry's volume's serial and contact mark, slot for slot; the volume keeps its mark here as it takes one.</summary>
    public VolumeMark[] VolumeMarks => _volumeMarks;

    public int Count { get; private set; }

    public StillGrid Grid { get; } = new();

    /// <summary>Marks of the still slots, for walks through the grid's cells.</summary>
    public VisitMarks Marks { get; } = new();

    /// <summary>Edge of a grid cell; a new one lays the grid out again in the next pass.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (value != _cellSize)
            {
                _cellSize = value;
                _gridDirty = true;
            }
        }
    }

    public void Add(TriggerVolume volume, PhysicsWorld world)
    {
        if (Count == _entries.Length)
        {
            Array.Resize(ref _entries, _entries.Length * 2);
            Array.Resize(ref _shapes, _entries.Length);
            Array.Resize(ref _volumeMarks, _entries.Length);
            Marks.Grow(_entries.Length);
        }

        volume.Slot = Count;
        volume.InStillSet = true;
        volume.ShapeVersion = -1;

        // A component never changes object, so the entry takes it once; the object tells the world
        // when its layer or transform changes, so the pass never reads it otherwise.
        SceneObject obj = volume.SceneObject;
        obj.StillWorld = world;
        obj.StillVolumeCount++;
        _shapes[Count] = default;
        _volumeMarks[Count] = new VolumeMark(volume.Serial, volume.Mark);
        _entries[Count] = new StillEntry { Volume = volume, Object = obj, Serial = volume.Serial, ObjectChanged = true, Dirty = true };
        _dirty.Add(Count++);
    }

    public void TakeOut(int i)
    {
        ref StillEntry e = ref _entries[i];
        if (e.InGrid)
        {
            Grid.Remove(i, _shapes[i].Range);
        }

        if (--e.Object.StillVolumeCount == 0)
        {
            e.Object.StillWorld = null;
        }

        int last = --Count;
        if (i != last)
        {
            _entries[i] = _entries[last];
            _shapes[i] = _shapes[last];
            _volumeMarks[i] = _volumeMarks[last];
            _entries[i].Volume.Slot = i;
            if (_entries[i].Dirty)
            {
                _dirty.Add(i);
            }

            if (_entries[i].InGrid)
            {
                Grid.Relabel(last, i, _shapes[i].Range);
            }
        }

        _entries[last] = default;
        _shapes[last] = default;
        _volumeMarks[last] = default;
    }

    /// <summary>The object of the entry at <paramref name="slot"/> changed its layer or transform.</summary>
    public void MarkObjectChanged(int slot)
    {
        _entries[slot].ObjectChanged = true;
        MarkChanged(slot);
    }

    /// <summary>The entry at <paramref name="slot"/> is looked at in the next pass.</summary>
    public void MarkChanged(int slot)
    {
        ref StillEntry e = ref _entries[slot];
        if (!e.Dirty)
        {
            e.Dirty = true;
            _dirty.Add(slot);
        }
    }

    /// <summary>
    /// Brings the entries that said they changed up to date and refiles them in the grid; the volumes
    /// that stopped being still go to <paramref name="leaving"/>. Returns how many were refiled.
    /// </summary>
    /// <remarks>
    /// Entries are taken in slot order, as a walk over all of them would meet them, so the grid's
    /// chains come out the same.
    /// </remarks>
    public int Refresh(List<TriggerVolume> leaving)
    {
        if (_dirty.Count > 1)
        {
            _dirty.Sort();
        }

        int refiled = 0;
        for (int k = 0; k < _dirty.Count; k++)
        {
            int i = _dirty[k];
            if (i >= Count || !_entries[i].Dirty)
            {
                continue;
            }

            ref StillEntry e = ref _entries[i];
            e.Dirty = false;
            TriggerVolume v = e.Volume;
            if (!v.IsStill)
            {
                leaving.Add(v);
                continue;
            }

            e.Group = (byte)(v.Group & (PhysicsLayers.MAX_LAYERS - 1));
            bool moved = false;
            if (e.ObjectChanged)
            {
                e.ObjectChanged = false;
                e.Layer = (byte)e.Object.Layer;
                moved = v.TransformOutdated();
            }

            if (moved || v.FieldsOutdated())
            {
                refiled += Reshape(i) ? 1 : 0;
            }

            if (!e.InGrid && e.Finite && !_gridDirty)
            {
                File(i);
            }
        }

        _dirty.Clear();
        return refiled;
    }

    /// <summary>
    /// Lays the grid out again when it was told to, or when it no longer fits its volumes: a grid
    /// laid out over a few volumes (a scene before a level's field arrived) once the newcomers
    /// outnumber those it was laid out for, and one whose volumes mostly moved at once (a field
    /// placed after it was filed), so its lines keep following the faces most volumes share.
    /// Volumes moving now and then never cause it.
    /// </summary>
    public void LayOutGridIfDue(int refiled)
    {
        _fewestSinceLayout = Math.Min(_fewestSinceLayout, Count);
        if (Count > (2 * _fewestSinceLayout) + 16 || refiled > (Count / 2) + 16)
        {
            _gridDirty = true;
        }

        if (_gridDirty)
        {
            Grid.Build(_entries, _shapes, Count, _cellSize);
            _gridDirty = false;
            _fewestSinceLayout = Count;
        }
    }

    // A fresh shape for the entry; one filed in the grid is refiled, or left out (and the grid laid
    // out again) when it no longer fits. True when it was filed before.
    private bool Reshape(int i)
    {
        ref StillEntry e = ref _entries[i];
        ref StillShape shape = ref _shapes[i];
        e.Volume.RefreshShape(out shape.Shape);
        e.Finite = WorldReach.Holds(shape.Shape.Bounds);
        e.AlignedBox = shape.Shape.Kind == WorldShape.ShapeKind.Box && shape.Shape.AxisAligned;
        if (!e.InGrid)
        {
            return false;
        }

        Grid.Remove(i, shape.Range);
        if (e.Finite && Grid.Fits(shape.Shape.Bounds, out CellRange range))
        {
            shape.Range = range;
            Grid.Insert(i, range, shape.Shape.Bounds);
        }
        else
        {
            e.InGrid = false;
            _gridDirty |= e.Finite;
        }

        return true;
    }

    // Files an entry that is not in the grid, or marks the grid for a new layout when it does not fit.
    private void File(int i)
    {
        ref StillShape shape = ref _shapes[i];
        if (Grid.Fits(shape.Shape.Bounds, out CellRange range))
        {
            shape.Range = range;
            _entries[i].InGrid = true;
            Grid.Insert(i, range, shape.Shape.Bounds);
        }
        else
        {
            _gridDirty = true;
        }
    }
}
