using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Trigger physics of one engine. Every step it finds the pairs of volumes that meet, and for each
/// pair that did not meet on the step before it calls <see cref="Component.OnTriggerEnter"/> on every
/// live component of both objects. A pair that stops meeting can enter again later; a pair whose
/// volume left (disabled, deactivated, destroyed) is forgotten, so coming back is a new enter.
/// <para>
/// Which pairs are looked at: layers must meet in <see cref="Layers"/>; groups must not ignore each
/// other (<see cref="IgnoreGroups"/>); still volumes meet moving ones, never each other; two volumes
/// of one object never meet. Still volumes sit in a dense grid built once; moving volumes go into a
/// hashed grid per step, filed by group, so a group that ignores itself (projectiles) is never walked
/// by its own members: the cost grows with each moving volume times what lies near it.
/// </para>
/// <para>
/// Nothing in a step costs per still volume: a still volume is looked at again only when its settings,
/// its object's layer or its transform said they changed. A moving volume keeps the still ones it
/// met in a short list of its own for the next step; pairs of two moving volumes are kept in a table.
/// </para>
/// <para>
/// Moving volumes are swept from where they were on the previous step, so nothing fast slips through
/// something thin. The sweep is a translation of the current shape; turning and resizing are taken as
/// they are at the end of the step.
/// </para>
/// </summary>
public sealed class PhysicsWorld
{
    // A moving volume covering more grid cells than this is tested against the other movers directly.
    private const int LARGE_CELLS = 64;

    // Beyond this distance from the origin a place is taken as broken and the volume meets nothing.
    private const float FAR = 1e7f;

    // A moving volume's list of still partners longer than this is sorted before it is asked.
    private const int SORTED_PARTNERS = 16;

    private readonly Engine _engine;
    private readonly uint[] _groupMeet = new uint[PhysicsLayers.MAX_LAYERS];
    private readonly StillGrid _grid = new();
    private readonly MovingHash _hash = new();
    private readonly List<EnterEvent> _enters = new();
    private readonly List<TriggerVolume> _transfers = new();

    private PhysicsLayers _layers = PhysicsLayers.CreateDefault();
    private float _cellSize = PhysicsSettings.DEFAULT_CELL_SIZE;

    private StillEntry[] _still = new StillEntry[64];
    private StillShape[] _stillShapes = new StillShape[64];

    // Slots of still entries that may have changed since the last pass, in no order and maybe twice
    // (an entry's Dirty flag says whether it is really due).
    private readonly List<int> _stillDirty = new();
    private int[] _stillStamp = new int[64];
    private int _stillCount;
    private int _stillStampValue;
    private bool _gridDirty = true;

    // The fewest still volumes there were since the grid was last laid out.
    private int _fewestSinceLayout;

    private MovingEntry[] _moving = new MovingEntry[64];

    // The movers' full shapes, slot for slot, apart from the entries: the still walk needs only a
    // sphere's center and radius, and the entries it reads stay two cache lines long.
    private WorldShape[] _movingShapes = new WorldShape[64];
    private int[] _movingStamp = new int[64];

    // The still volumes one mover's walk met, in the order it met them.
    private int[] _walkHits = new int[64];

    // The first nodes of the non-empty cell chains one mover's walk goes through, in walk order.
    private int[] _walkChains = new int[64];
    private int _movingCount;
    private int _movingStampValue;

    // Pairs of two moving volumes that met on the last step and the ones found in this one, in one table.
    private readonly PairTable _pairs = new();

    // A moving volume keeps the serials of the still ones it met, side by side in these buffers (the
    // last step's and this one's): a shot asks its own short list, read in step with the walk over the
    // shots, rather than a big table at random. Both buffers have one length.
    private uint[] _partnersBefore = new uint[256];
    private uint[] _partnersNow = new uint[256];
    private int _partnersNowCount;
    private int _stillPairCount;
    private int _stepNumber;

    // The step whose lists cannot be trusted alone: a volume changed sets since the last one, so
    // its still pairs were copied into the table, which is asked as well.
    private int _stillPairsInTableFor = -1;

    private uint _nextSerial = 1;
    private bool _stepping;

    public PhysicsWorld(Engine engine)
    {
        _engine = engine;
        Array.Fill(_groupMeet, uint.MaxValue);
    }

    /// <summary>Layer names and the matrix of layers that meet; every layer meets every other until set.</summary>
    public PhysicsLayers Layers
    {
        get => _layers;
        set => _layers = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Edge of a broadphase grid cell in world units; about the size of the common volumes works best.</summary>
    public float CellSize
    {
        get => _cellSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "cell size must be a positive number");
            }

            if (value != _cellSize)
            {
                _cellSize = value;
                _gridDirty = true;
            }
        }
    }

    public int StillVolumeCount => _stillCount;

    public int MovingVolumeCount => _movingCount;

    /// <summary>Pairs of volumes that met on the last step.</summary>
    public int OverlapCount => _pairs.Count + _stillPairCount;

    /// <summary>
    /// Grid entries and direct pairs looked at in the last step: the broadphase's work. Counted only
    /// while <see cref="CountWork"/> is on, and 0 otherwise.
    /// </summary>
    internal int CandidatesVisited { get; private set; }

    /// <summary>Pairs whose shapes were tested in the last step; counted as <see cref="CandidatesVisited"/> is.</summary>
    internal int PairsTested { get; private set; }

    /// <summary>
    /// Makes steps count <see cref="CandidatesVisited"/> and <see cref="PairsTested"/>, for tests and
    /// benchmarks. Off in play: the still walk's loop is short of registers, and two counters more
    /// crowd it.
    /// </summary>
    internal bool CountWork { get; set; }

    /// <summary>Tests every pair instead of using the grids; the reference the grids are checked against.</summary>
    internal bool BruteForce { get; set; }

    /// <summary>Takes the layers and the cell size of a settings file.</summary>
    public void Configure(PhysicsSettings settings)
    {
        Layers = settings.Layers;
        CellSize = settings.CellSize;
    }

    /// <summary>Sets whether volumes of groups <paramref name="a"/> and <paramref name="b"/> (0..31) ever meet.</summary>
    public void IgnoreGroups(int a, int b, bool ignore = true)
    {
        if ((uint)a >= PhysicsLayers.MAX_LAYERS || (uint)b >= PhysicsLayers.MAX_LAYERS)
        {
            throw new ArgumentOutOfRangeException(nameof(a), $"groups must be 0..31, got {a} and {b}");
        }

        if (ignore)
        {
            _groupMeet[a] &= ~(1u << b);
            _groupMeet[b] &= ~(1u << a);
        }
        else
        {
            _groupMeet[a] |= 1u << b;
            _groupMeet[b] |= 1u << a;
        }
    }

    public bool GroupsMeet(int a, int b) =>
        (uint)a < PhysicsLayers.MAX_LAYERS && (uint)b < PhysicsLayers.MAX_LAYERS && (_groupMeet[a] & (1u << b)) != 0;

    // ---- Volumes come and go ----

    internal void Add(TriggerVolume volume)
    {
        if (volume.World == this)
        {
            return;
        }

        if ((uint)volume.Group >= PhysicsLayers.MAX_LAYERS)
        {
            throw new ArgumentOutOfRangeException(
                nameof(volume), volume.Group, $"{volume.GetType().Name} on '{volume.SceneObject.Path}': Group must be 0..31");
        }

        volume.World = this;
        volume.Serial = _nextSerial++;
        if (_nextSerial == 0)
        {
            _nextSerial = 1;
        }

        if (volume.IsStill)
        {
            AddStill(volume);
        }
        else
        {
            AddMoving(volume);
        }
    }

    internal void Remove(TriggerVolume volume)
    {
        if (volume.World != this)
        {
            return;
        }

        TakeOut(volume);
        volume.World = null;
        volume.Serial = 0;
    }

    internal void ResetMotion(TriggerVolume volume)
    {
        if (volume.World == this && !volume.InStillSet)
        {
            _moving[volume.Slot].Fresh = true;
        }
    }

    private void AddStill(TriggerVolume volume)
    {
        if (_stillCount == _still.Length)
        {
            Array.Resize(ref _still, _still.Length * 2);
            Array.Resize(ref _stillShapes, _still.Length);
            Array.Resize(ref _stillStamp, _still.Length);
        }

        volume.Slot = _stillCount;
        volume.InStillSet = true;
        volume.ShapeVersion = -1;

        // A component never changes object, so the entry takes it once; the object tells the world
        // when its layer or transform changes, so the pass never reads it otherwise.
        SceneObject obj = volume.SceneObject;
        obj.StillWorld = this;
        obj.StillVolumeCount++;
        _stillShapes[_stillCount] = default;
        _still[_stillCount] = new StillEntry { Volume = volume, Object = obj, Serial = volume.Serial, ObjectChanged = true, Dirty = true };
        _stillDirty.Add(_stillCount++);
    }

    private void AddMoving(TriggerVolume volume)
    {
        if (_movingCount == _moving.Length)
        {
            Array.Resize(ref _moving, _moving.Length * 2);
            Array.Resize(ref _movingShapes, _moving.Length);
            Array.Resize(ref _movingStamp, _moving.Length);
        }

        volume.Slot = _movingCount;
        volume.InStillSet = false;
        volume.ShapeVersion = -1;
        _movingShapes[_movingCount] = default;
        _moving[_movingCount++] = new MovingEntry { Volume = volume, Object = volume.SceneObject, Serial = volume.Serial, Fresh = true };
    }

    // Takes a volume out of its set, keeping its serial (and so its pairs) for a move to the other set.
    private void TakeOut(TriggerVolume volume)
    {
        int i = volume.Slot;
        if (volume.InStillSet)
        {
            ref StillEntry e = ref _still[i];
            if (e.InGrid)
            {
                _grid.Remove(i, _stillShapes[i].Range);
            }

            if (--e.Object.StillVolumeCount == 0)
            {
                e.Object.StillWorld = null;
            }

            int last = --_stillCount;
            if (i != last)
            {
                _still[i] = _still[last];
                _stillShapes[i] = _stillShapes[last];
                _still[i].Volume.Slot = i;
                if (_still[i].Dirty)
                {
                    _stillDirty.Add(i);
                }

                if (_still[i].InGrid)
                {
                    _grid.Relabel(last, i, _stillShapes[i].Range);
                }
            }

            _still[last] = default;
            _stillShapes[last] = default;
        }
        else
        {
            int last = --_movingCount;
            if (i != last)
            {
                _moving[i] = _moving[last];
                _movingShapes[i] = _movingShapes[last];
                _moving[i].Volume.Slot = i;
            }

            _moving[last] = default;
            _movingShapes[last] = default;
        }

        volume.Slot = -1;
    }

    // ---- The step ----

    /// <summary>Finds this step's new overlaps and calls the contact handlers of both objects.</summary>
    public void Step()
    {
        if (_stepping)
        {
            throw new InvalidOperationException("a physics step cannot start from inside a contact handler");
        }

        _stepping = true;
        try
        {
            SyncMoving();
            SyncStill();
            CandidatesVisited = 0;
            PairsTested = 0;
            _pairs.BeginStep();
            _stepNumber++;
            (_partnersBefore, _partnersNow) = (_partnersNow, _partnersBefore);
            _partnersNowCount = 0;
            _stillPairCount = 0;
            if (BruteForce)
            {
                FindPairsBruteForce();
            }
            else
            {
                FindPairs();
            }

            Dispatch();
        }
        finally
        {
            _enters.Clear();
            _stepping = false;
        }
    }

    private void SyncMoving()
    {
        for (int i = 0; i < _movingCount; i++)
        {
            if (_moving[i].Volume.IsStill)
            {
                _transfers.Add(_moving[i].Volume);
                continue;
            }

            SyncMovingEntry(i);
        }

        if (_transfers.Count > 0)
        {
            KeepStillPairsInTable();
        }

        for (int t = 0; t < _transfers.Count; t++)
        {
            TakeOut(_transfers[t]);
            AddStill(_transfers[t]);
        }

        _transfers.Clear();
    }

    // Out of line: inlined, its shape refresh would crowd the registers of the loop over the entries.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SyncMovingEntry(int i)
    {
        ref MovingEntry e = ref _moving[i];
        ref WorldShape shape = ref _movingShapes[i];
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
        e.Finite = Usable(e.Swept);
        if (e.Finite)
        {
            e.Range = HashRange(e.Swept);
            e.Large = e.Range.CellCount > LARGE_CELLS;
        }
    }

    /// <summary>Marks the still entries of <paramref name="obj"/> for a fresh look at its layer and transform.</summary>
    internal void OnStillObjectChanged(SceneObject obj)
    {
        List<Component> components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is TriggerVolume { InStillSet: true, Slot: >= 0 } v && v.World == this)
            {
                _still[v.Slot].ObjectChanged = true;
                MarkStillDirty(v.Slot);
            }
        }
    }

    /// <summary>A volume's own settings changed: a still one is looked at in the next pass (moving ones are every step).</summary>
    internal void OnVolumeChanged(TriggerVolume volume)
    {
        if (volume.World == this && volume.InStillSet && volume.Slot >= 0)
        {
            MarkStillDirty(volume.Slot);
        }
    }

    private void MarkStillDirty(int slot)
    {
        ref StillEntry e = ref _still[slot];
        if (!e.Dirty)
        {
            e.Dirty = true;
            _stillDirty.Add(slot);
        }
    }

    // Only the entries that said they changed are looked at, in slot order as a walk over all of them
    // would meet them, so the grid's chains come out the same.
    private void SyncStill()
    {
        if (_stillDirty.Count > 1)
        {
            _stillDirty.Sort();
        }

        int refiled = 0;
        for (int k = 0; k < _stillDirty.Count; k++)
        {
            int i = _stillDirty[k];
            if (i >= _stillCount || !_still[i].Dirty)
            {
                continue;
            }

            ref StillEntry e = ref _still[i];
            e.Dirty = false;
            TriggerVolume v = e.Volume;
            if (!v.IsStill)
            {
                _transfers.Add(v);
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
                ref StillShape shape = ref _stillShapes[i];
                v.RefreshShape(out shape.Shape);
                e.Finite = Usable(shape.Shape.Bounds);
                e.AlignedBox = shape.Shape.Kind == WorldShape.ShapeKind.Box && shape.Shape.AxisAligned;
                if (e.InGrid)
                {
                    _grid.Remove(i, shape.Range);
                    refiled++;
                    if (e.Finite && _grid.Fits(shape.Shape.Bounds, out CellRange range))
                    {
                        shape.Range = range;
                        _grid.Insert(i, range, shape.Shape.Bounds);
                    }
                    else
                    {
                        e.InGrid = false;
                        _gridDirty |= e.Finite;
                    }
                }
            }

            if (!e.InGrid && e.Finite && !_gridDirty)
            {
                ref StillShape shape = ref _stillShapes[i];
                if (_grid.Fits(shape.Shape.Bounds, out CellRange range))
                {
                    shape.Range = range;
                    e.InGrid = true;
                    _grid.Insert(i, range, shape.Shape.Bounds);
                }
                else
                {
                    _gridDirty = true;
                }
            }
        }

        _stillDirty.Clear();
        if (_transfers.Count > 0)
        {
            KeepStillPairsInTable();
        }

        for (int t = 0; t < _transfers.Count; t++)
        {
            TakeOut(_transfers[t]);
            AddMoving(_transfers[t]);
            SyncMovingEntry(_movingCount - 1);
        }

        _transfers.Clear();

        // A grid laid out over a few volumes (a scene before a level's field arrived) is laid out
        // again once the newcomers outnumber those it was laid out for, and so is one whose volumes
        // mostly moved at once (a field placed after it was filed): its lines keep following the
        // faces most volumes share. Volumes moving now and then never cause it.
        _fewestSinceLayout = Math.Min(_fewestSinceLayout, _stillCount);
        if (_stillCount > 2 * _fewestSinceLayout + 16 || refiled > _stillCount / 2 + 16)
        {
            _gridDirty = true;
        }

        if (_gridDirty)
        {
            _grid.Build(_still, _stillShapes, _stillCount, _cellSize);
            _gridDirty = false;
            _fewestSinceLayout = _stillCount;
        }
    }

    private void FindPairs()
    {
        uint present = 0;
        for (int i = 0; i < _movingCount; i++)
        {
            ref MovingEntry m = ref _moving[i];
            if (m.Finite && !m.Large)
            {
                present |= 1u << m.Group;
            }
        }

        if (_grid.Built)
        {
            for (int i = 0; i < _movingCount; i++)
            {
                if (_moving[i].Finite)
                {
                    MeetStill(i);
                }
            }
        }

        // Each group asks only the groups at or above it that it meets, so every pair of groups is
        // walked from one side and a group that ignores itself never walks its own entries.
        uint wanted = 0;
        for (uint rest = present; rest != 0; rest &= rest - 1)
        {
            int g = BitOperations.TrailingZeroCount(rest);
            wanted |= Asks(g, present);
        }

        if (wanted != 0)
        {
            _hash.Build(_moving, _movingCount, wanted);
            for (int i = 0; i < _movingCount; i++)
            {
                ref MovingEntry m = ref _moving[i];
                if (m.Finite && !m.Large)
                {
                    uint asks = Asks(m.Group, present);
                    if (asks != 0)
                    {
                        MeetMoving(i, asks);
                    }
                }
            }
        }

        for (int i = 0; i < _movingCount; i++)
        {
            if (_moving[i].Finite && _moving[i].Large)
            {
                MeetMovingDirect(i);
            }
        }
    }

    private uint Asks(int group, uint present) => _groupMeet[group] & present & (uint.MaxValue << group);

    private void MeetStill(int i)
    {
        ref MovingEntry m = ref _moving[i];
        if (!_grid.Query(m.Swept, out CellRange r))
        {
            return;
        }

        // A mover whose object has no still volumes (every shot) cannot meet one of its own, and its
        // walk is compiled without that check.
        SceneObject self = m.Object;
        int metCount = self.StillWorld == null
            ? CountWork ? WalkStill<Tally, NoOwnStills>(i, ref m, r, default) : WalkStill<NoTally, NoOwnStills>(i, ref m, r, default)
            : CountWork ? WalkStill<Tally, OwnStills>(i, ref m, r, new(self)) : WalkStill<NoTally, OwnStills>(i, ref m, r, new(self));
        MeetStillPartners(ref m, metCount);
    }

    // The mover's walk through the cells under its swept box, then the slot of the volumes too big
    // to file cell by cell: it only collects the still entries it meets into the walk buffer, so the
    // loop keeps its arrays in registers. The bookkeeping of the meetings follows apart. Out of
    // line: inlined into the loop over the movers, it shared that loop's registers and spilled.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int WalkStill<TTally, TOwn>(int i, ref MovingEntry m, in CellRange r, TOwn own)
        where TTally : struct, IWalkTally
        where TOwn : struct, IOwnFilter
    {
        TTally tally = default;
        int stamp = NextStamp(ref _stillStampValue, _stillStamp);

        // The groups and the layers the mover meets, in one word: the low half by group, the high
        // half by layer. One register for both in the loop.
        ulong meets = _groupMeet[m.Group] | ((ulong)(uint)_layers.MeetMask(m.Layer).Value << 32);
        Vector128<float> lo = m.Swept.Min.AsVector128();
        Vector128<float> hi = m.Swept.Max.AsVector128();

        // A sphere against a square box is what a shot crossing the field is: the same answer
        // Overlap.Meet gives, from the node's bounds. A mover of another shape has a radius below
        // zero here, which keeps one more register free in the loop than a flag would.
        Vector3 sphereEnd = m.Previous;
        float radius = m.Kind == WorldShape.ShapeKind.Sphere ? m.Radius : -1f;
        Vector3 sphereStart = Overlap.SweptStart(sphereEnd, m.Motion);

        // First the chains to walk: the non-empty cells under the box, row by row, then the slot of
        // the volumes too big to file cell by cell. Gathered apart, the walk below keeps only what
        // it needs in registers.
        int chains = GatherChains(r);
        int[] heads = _walkChains;
        StillGrid.Node[] nodes = _grid.Nodes;
        int[] stamps = _stillStamp;
        StillEntry[] still = _still;
        int[] met = _walkHits;
        int metCount = 0;
        for (int c = 0; c < chains; c++)
        {
            for (int n = heads[c]; n >= 0;)
            {
                ref StillGrid.Node node = ref nodes[n];

                // A cell's nodes mostly lie one after another: guessing the next one lets the
                // loads of several nodes overlap instead of each waiting for the one before.
                int next = node.Next;
                n = next == n + 1 ? n + 1 : next;
                tally.Visit();

                // The node's copy of the bounds turns most neighbours away without touching
                // them, all six faces compared at once.
                if ((Vector128.GreaterThan(node.Min.AsVector128(), hi) | Vector128.LessThan(node.Max.AsVector128(), lo))
                    != Vector128<float>.Zero)
                {
                    continue;
                }

                int s = node.Owner;
                if (stamps[s] == stamp)
                {
                    continue;
                }

                stamps[s] = stamp;
                ref StillEntry other = ref still[s];
                if (((meets >> other.Group) & (meets >> (32 + other.Layer)) & 1) == 0 || own.Holds(other.Object))
                {
                    continue;
                }

                tally.Test();
                bool hit = other.AlignedBox && radius >= 0f
                    ? Overlap.SweptSphereAlignedBox(sphereStart, sphereEnd, radius, node.Min, node.Max)
                    : MeetsStillShape(i, s);
                if (hit)
                {
                    if (metCount == met.Length)
                    {
                        met = GrowWalkHits();
                    }

                    met[metCount++] = s;
                }
            }
        }

        tally.AddTo(this);
        return metCount;
    }

    private void CountVisit()
    {
        if (CountWork)
        {
            CandidatesVisited++;
        }
    }

    private void CountTest()
    {
        if (CountWork)
        {
            PairsTested++;
        }
    }

    // How the still walk counts its work: not at all, or into the world's counters. As a struct
    // type argument each kind gets its own compiled walk, so the uncounted one carries nothing.
    private interface IWalkTally
    {
        void Visit();

        void Test();

        void AddTo(PhysicsWorld world);
    }

    private struct NoTally : IWalkTally
    {
        public readonly void Visit()
        {
        }

        public readonly void Test()
        {
        }

        public readonly void AddTo(PhysicsWorld world)
        {
        }
    }

    private struct Tally : IWalkTally
    {
        private int _visited;
        private int _tested;

        public void Visit() => _visited++;

        public void Test() => _tested++;

        public readonly void AddTo(PhysicsWorld world)
        {
            world.CandidatesVisited += _visited;
            world.PairsTested += _tested;
        }
    }

    // Whether a still volume is one of the mover's own object's, which it never meets.
    private interface IOwnFilter
    {
        bool Holds(SceneObject obj);
    }

    private readonly struct NoOwnStills : IOwnFilter
    {
        public bool Holds(SceneObject obj) => false;
    }

    private readonly struct OwnStills(SceneObject self) : IOwnFilter
    {
        public bool Holds(SceneObject obj) => obj == self;
    }

    // The first node of every non-empty cell under r, row after row, then of the large slot.
    private int GatherChains(in CellRange r)
    {
        int[] head = _grid.Head;
        int nx = _grid.Nx;
        int ny = _grid.Ny;
        int cells = (r.MaxX - r.MinX + 1) * (r.MaxY - r.MinY + 1) * (r.MaxZ - r.MinZ + 1) + 1;
        if (_walkChains.Length < cells)
        {
            _walkChains = new int[Math.Max(cells, _walkChains.Length * 2)];
        }

        int[] chains = _walkChains;
        int count = 0;
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                int first = (z * ny + y) * nx + r.MinX;
                int last = first + r.MaxX - r.MinX;
                for (int cell = first; cell <= last; cell++)
                {
                    int n = head[cell];
                    if (n >= 0)
                    {
                        chains[count++] = n;
                    }
                }
            }
        }

        int large = head[_grid.LargeSlot];
        if (large >= 0)
        {
            chains[count++] = large;
        }

        return count;
    }

    // The rare cases kept out of the walk, so they do not crowd its registers.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool MeetsStillShape(int i, int s) => Overlap.Meet(_movingShapes[i], _moving[i].Motion, _stillShapes[s].Shape, Vector3.Zero);

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int[] GrowWalkHits()
    {
        Array.Resize(ref _walkHits, _walkHits.Length * 2);
        return _walkHits;
    }

    // What FoundStill does for each meeting of the walk, with the buffers grown once up front and
    // held in locals, and the rare lookups (a long or a changed list of partners) out of the loop.
    private void MeetStillPartners(ref MovingEntry m, int metCount)
    {
        BeginStillPairs(ref m, out int beforeStart, out int beforeCount);
        EnsurePartnerRoom(metCount);

        int[] met = _walkHits;
        StillEntry[] still = _still;
        uint[] before = _partnersBefore;
        uint[] now = _partnersNow;
        int nowCount = _partnersNowCount;
        bool plain = beforeCount <= SORTED_PARTNERS && _stillPairsInTableFor != _stepNumber;
        for (int k = 0; k < metCount; k++)
        {
            ref StillEntry other = ref still[met[k]];
            uint serial = other.Serial;
            bool isNew = plain ? !ListHolds(before, beforeStart, beforeCount, serial) : IsNewStillPair(ref m, serial, beforeStart, beforeCount);
            now[nowCount++] = serial;
            if (isNew)
            {
                AddEnter(m.Volume, m.Serial, other.Volume, serial);
            }
        }

        _partnersNowCount = nowCount;
        _stillPairCount += metCount;
        EndStillPairs(ref m);
    }

    // Room for this many more partners of this step; both lists grow together, doubling.
    private void EnsurePartnerRoom(int more)
    {
        while (_partnersNowCount + more > _partnersNow.Length)
        {
            Array.Resize(ref _partnersNow, _partnersNow.Length * 2);
            Array.Resize(ref _partnersBefore, _partnersNow.Length);
        }
    }

    // New unless it is on the mover's list of the last step (or, just after a volume changed sets,
    // in the table).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool IsNewStillPair(ref MovingEntry m, uint serial, int beforeStart, int beforeCount)
    {
        bool isNew = beforeCount <= SORTED_PARTNERS
            ? !ListHolds(_partnersBefore, beforeStart, beforeCount, serial)
            : Array.BinarySearch(_partnersBefore, beforeStart, beforeCount, serial) < 0;
        return isNew && _stillPairsInTableFor == _stepNumber ? !_pairs.MetBefore(m.Serial, serial) : isNew;
    }

    private void MeetMoving(int i, uint asks)
    {
        ref MovingEntry m = ref _moving[i];
        CellRange r = m.Range;
        int[] start = _hash.Start;
        int[] items = _hash.Items;
        uint layers = (uint)_layers.MeetMask(m.Layer).Value;
        SceneObject self = m.Object;
        for (uint rest = asks; rest != 0; rest &= rest - 1)
        {
            int h = BitOperations.TrailingZeroCount(rest);
            int stamp = NextStamp(ref _movingStampValue, _movingStamp);
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        uint bucket = _hash.Bucket(x, y, z, h);
                        int end = start[bucket + 1];
                        for (int k = start[bucket]; k < end; k++)
                        {
                            int u = items[k];
                            CountVisit();
                            if (u == i || _movingStamp[u] == stamp)
                            {
                                continue;
                            }

                            _movingStamp[u] = stamp;
                            ref MovingEntry other = ref _moving[u];

                            // Within one group the lower slot asks, so each pair comes up once.
                            if (other.Group != h || (h == m.Group && u < i))
                            {
                                continue;
                            }

                            TestMoving(i, u, layers, self);
                        }
                    }
                }
            }
        }
    }

    private void MeetMovingDirect(int i)
    {
        ref MovingEntry m = ref _moving[i];
        uint groups = _groupMeet[m.Group];
        uint layers = (uint)_layers.MeetMask(m.Layer).Value;
        SceneObject self = m.Object;
        for (int u = 0; u < _movingCount; u++)
        {
            ref MovingEntry other = ref _moving[u];
            if (u == i || !other.Finite || (other.Large && u < i) || (groups & (1u << other.Group)) == 0)
            {
                continue;
            }

            CountVisit();
            TestMoving(i, u, layers, self);
        }
    }

    private void TestMoving(int i, int u, uint layers, SceneObject self)
    {
        ref MovingEntry m = ref _moving[i];
        ref MovingEntry other = ref _moving[u];
        if ((layers & (1u << other.Layer)) == 0 || !m.Swept.Intersects(other.Swept) || other.Object == self)
        {
            return;
        }

        CountTest();

        // One order for a pair however it was found, so every way of finding it gives the same answer.
        if (m.Serial < other.Serial)
        {
            if (Overlap.Meet(_movingShapes[i], m.Motion, _movingShapes[u], other.Motion))
            {
                Found(m.Volume, m.Serial, other.Volume, other.Serial);
            }
        }
        else if (Overlap.Meet(_movingShapes[u], other.Motion, _movingShapes[i], m.Motion))
        {
            Found(other.Volume, other.Serial, m.Volume, m.Serial);
        }
    }

    private void FindPairsBruteForce()
    {
        for (int i = 0; i < _movingCount; i++)
        {
            ref MovingEntry m = ref _moving[i];
            if (!m.Finite)
            {
                continue;
            }

            uint groups = _groupMeet[m.Group];
            uint layers = (uint)_layers.MeetMask(m.Layer).Value;
            SceneObject self = m.Object;
            BeginStillPairs(ref m, out int beforeStart, out int beforeCount);
            for (int s = 0; s < _stillCount; s++)
            {
                ref StillEntry other = ref _still[s];
                ref WorldShape otherShape = ref _stillShapes[s].Shape;
                CountVisit();
                if (!other.Finite || (groups & (1u << other.Group)) == 0 || (layers & (1u << other.Layer)) == 0
                    || !m.Swept.Intersects(otherShape.Bounds) || other.Object == self)
                {
                    continue;
                }

                CountTest();
                if (Overlap.Meet(_movingShapes[i], m.Motion, otherShape, Vector3.Zero))
                {
                    FoundStill(ref m, ref other, beforeStart, beforeCount);
                }
            }

            EndStillPairs(ref m);

            for (int u = i + 1; u < _movingCount; u++)
            {
                ref MovingEntry other = ref _moving[u];
                CountVisit();
                if (other.Finite && (groups & (1u << other.Group)) != 0)
                {
                    TestMoving(i, u, layers, self);
                }
            }
        }
    }

    private void Found(TriggerVolume a, uint serialA, TriggerVolume b, uint serialB)
    {
        if (_pairs.Touch(serialA, serialB, out bool isNew) && isNew)
        {
            AddEnter(a, serialA, b, serialB);
        }
    }

    // A step's enters are at most the pairs it finds: the table's three quarters and the partner
    // buffer's length. Sized with them, the enter list grows only when one of them does.
    private void AddEnter(TriggerVolume a, uint serialA, TriggerVolume b, uint serialB)
    {
        int most = _pairs.Capacity / 4 * 3 + _partnersNow.Length;
        if (_enters.Capacity < most)
        {
            _enters.Capacity = most;
        }

        _enters.Add(new EnterEvent(a, serialA, b, serialB));
    }

    // The moving volume's still partners of the last step, when it has a list from then; a long one
    // is sorted so that asking it stays cheap.
    private void BeginStillPairs(ref MovingEntry m, out int beforeStart, out int beforeCount)
    {
        beforeStart = m.PartnersStart;
        beforeCount = m.PartnersStep == _stepNumber - 1 ? m.PartnersCount : 0;
        if (beforeCount > SORTED_PARTNERS)
        {
            Array.Sort(_partnersBefore, beforeStart, beforeCount);
        }

        m.PartnersStart = _partnersNowCount;
        m.PartnersCount = 0;
        m.PartnersStep = _stepNumber;
    }

    private void EndStillPairs(ref MovingEntry m) => m.PartnersCount = _partnersNowCount - m.PartnersStart;

    // A moving volume met a still one: new unless it is on the mover's list of the last step (or, just
    // after a volume changed sets, in the table).
    private void FoundStill(ref MovingEntry m, ref StillEntry other, int beforeStart, int beforeCount)
    {
        uint serial = other.Serial;
        bool isNew = IsNewStillPair(ref m, serial, beforeStart, beforeCount);
        EnsurePartnerRoom(1);

        _partnersNow[_partnersNowCount++] = serial;
        _stillPairCount++;
        if (isNew)
        {
            AddEnter(m.Volume, m.Serial, other.Volume, serial);
        }
    }

    // A plain walk: a mover meets a handful of still volumes, fewer than the general search's set-up costs.
    private static bool ListHolds(uint[] list, int start, int count, uint serial)
    {
        for (int k = start, end = start + count; k < end; k++)
        {
            if (list[k] == serial)
            {
                return true;
            }
        }

        return false;
    }

    // Before a volume changes sets, its pairs must survive the move: a still pair that becomes a moving
    // one is looked up in the table, and a moving one that becomes still is found in it too. So every
    // list of the step just over goes into the table, as pairs met in that step, once per change.
    private void KeepStillPairsInTable()
    {
        if (_stillPairsInTableFor == _stepNumber + 1)
        {
            return;
        }

        _stillPairsInTableFor = _stepNumber + 1;
        for (int i = 0; i < _movingCount; i++)
        {
            ref MovingEntry m = ref _moving[i];
            if (m.PartnersStep != _stepNumber)
            {
                continue;
            }

            for (int k = 0; k < m.PartnersCount; k++)
            {
                _pairs.Remember(m.Serial, _partnersNow[m.PartnersStart + k]);
            }
        }
    }

    private void Dispatch()
    {
        for (int k = 0; k < _enters.Count; k++)
        {
            EnterEvent e = _enters[k];

            // A handler earlier in this step may have taken one of the two away: the pair is gone then.
            if (e.A.Serial != e.SerialA || e.B.Serial != e.SerialB)
            {
                continue;
            }

            Deliver(e.A.SceneObject, e.B);
            Deliver(e.B.SceneObject, e.A);
        }
    }

    // Kept out of Dispatch: with the handlers inlined into it the loop would spill its registers
    // on every contact.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Deliver(SceneObject target, TriggerVolume other)
    {
        Component[]? handlers = target.TriggerHandlers;
        if (handlers == null)
        {
            return;
        }

        // Read again each round: a handler may add another.
        for (int i = 0; i < (handlers = target.TriggerHandlers!).Length; i++)
        {
            Component c = handlers[i];
            if (!c.Live)
            {
                continue;
            }

            try
            {
                c.OnTriggerEnter(other);
            }
            catch (Exception e)
            {
                _engine.ReportException(e);
            }
        }
    }

    // ---- Rays ----

    /// <summary>
    /// The nearest volume on a layer in <paramref name="mask"/> that the ray enters within
    /// <paramref name="maxDistance"/>, still and moving volumes alike. A volume holding the ray's
    /// origin is not hit.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        float len = ray.Direction.Length();
        if (len < 1e-12f || !(maxDistance >= 0f) || mask.Value == 0 || !Usable(new Bounds(ray.Origin, Vector3.Zero)))
        {
            return false;
        }

        Vector3 direction = ray.Direction / len;
        var unit = new Ray(ray.Origin, direction);
        float best = maxDistance;
        bool found = false;

        // Still volumes may have come, gone or moved since the last step.
        SyncStill();
        if (_grid.Built)
        {
            RaycastStill(unit, mask, ref best, ref found, ref hit);
        }

        for (int i = 0; i < _movingCount; i++)
        {
            // The entry's own note of the object spares a hop through the volume for each of the
            // many movers the mask turns away.
            ref MovingEntry e = ref _moving[i];
            if (!mask.Contains(e.Object.Layer))
            {
                continue;
            }

            TriggerVolume v = e.Volume;

            if (v.ShapeOutdated())
            {
                v.RefreshShape(out _movingShapes[i]);
            }

            TryHit(unit, v, _movingShapes[i], ref best, ref found, ref hit);
        }

        return found;
    }

    /// <summary>The nearest volume in <paramref name="mask"/> under a screen point (pixels from the top-left) of a camera.</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, LayerMask mask, out RaycastHit hit) =>
        Raycast(camera.ScreenPointToRay(screenPoint, _engine.Screen), float.PositiveInfinity, mask, out hit);

    private void RaycastStill(Ray ray, LayerMask mask, ref float best, ref bool found, ref RaycastHit hit)
    {
        if (!_grid.Box.IntersectRay(ray, best, out float t))
        {
            return;
        }

        // Walk the cells along the ray; stop once a cell begins beyond the nearest hit so far.
        float size = _grid.CellSize;
        float height = _grid.CellHeight;
        Vector3 origin = _grid.Origin;
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        Vector3 p = (o + d * t - origin) / new Vector3(size, height, size);
        int x = Math.Clamp((int)MathF.Floor(p.X), 0, _grid.Nx - 1);
        int y = Math.Clamp((int)MathF.Floor(p.Y), 0, _grid.Ny - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Z), 0, _grid.Nz - 1);
        int stepX = Math.Sign(d.X);
        int stepY = Math.Sign(d.Y);
        int stepZ = Math.Sign(d.Z);
        float nextX = NextBoundary(o.X, d.X, origin.X, x, stepX, size);
        float nextY = NextBoundary(o.Y, d.Y, origin.Y, y, stepY, height);
        float nextZ = NextBoundary(o.Z, d.Z, origin.Z, z, stepZ, size);
        float deltaX = stepX != 0 ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? height / MathF.Abs(d.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? size / MathF.Abs(d.Z) : float.PositiveInfinity;
        int stamp = NextStamp(ref _stillStampValue, _stillStamp);

        // The volumes too big to file cell by cell are tried first, once each.
        for (int n = _grid.Head[_grid.LargeSlot]; n >= 0; n = _grid.Nodes[n].Next)
        {
            int s = _grid.Nodes[n].Owner;
            ref StillEntry e = ref _still[s];
            if (mask.Contains(e.Layer))
            {
                TryHit(ray, e.Volume, _stillShapes[s].Shape, ref best, ref found, ref hit);
            }
        }

        while (t <= best)
        {
            for (int n = _grid.Head[_grid.Cell(x, y, z)]; n >= 0; n = _grid.Nodes[n].Next)
            {
                int s = _grid.Nodes[n].Owner;
                if (_stillStamp[s] == stamp)
                {
                    continue;
                }

                _stillStamp[s] = stamp;
                ref StillEntry e = ref _still[s];
                if (mask.Contains(e.Layer))
                {
                    TryHit(ray, e.Volume, _stillShapes[s].Shape, ref best, ref found, ref hit);
                }
            }

            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                t = nextX;
                nextX += deltaX;
                if ((uint)x >= (uint)_grid.Nx)
                {
                    break;
                }
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                t = nextY;
                nextY += deltaY;
                if ((uint)y >= (uint)_grid.Ny)
                {
                    break;
                }
            }
            else
            {
                z += stepZ;
                t = nextZ;
                nextZ += deltaZ;
                if ((uint)z >= (uint)_grid.Nz)
                {
                    break;
                }
            }
        }
    }

    private static float NextBoundary(float o, float d, float gridOrigin, int cell, int step, float size) =>
        step == 0 ? float.PositiveInfinity : (gridOrigin + (cell + (step > 0 ? 1 : 0)) * size - o) / d;

    private static void TryHit(Ray ray, TriggerVolume volume, in WorldShape shape, ref float best, ref bool found, ref RaycastHit hit)
    {
        if (!shape.Bounds.IntersectRay(ray, best, out _))
        {
            return;
        }

        if (shape.Raycast(ray.Origin, ray.Direction, best, out float distance, out Vector3 normal) && (!found || distance < best))
        {
            best = distance;
            found = true;
            hit = new RaycastHit(ray.Origin + ray.Direction * distance, normal, distance, volume);
        }
    }

    // ---- Helpers ----

    private CellRange HashRange(in Bounds b)
    {
        float inv = 1f / _cellSize;
        Vector3 lo = b.Min * inv;
        Vector3 hi = b.Max * inv;
        return new CellRange(ToCell(lo.X), ToCell(lo.Y), ToCell(lo.Z), ToCell(hi.X), ToCell(hi.Y), ToCell(hi.Z));
    }

    // Clamped so that cell counts of absurdly fine grids cannot overflow.
    private static int ToCell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e9f, 1e9f));

    private static bool Usable(in Bounds b)
    {
        Vector3 lo = b.Min;
        Vector3 hi = b.Max;
        return lo.X >= -FAR && lo.Y >= -FAR && lo.Z >= -FAR && hi.X <= FAR && hi.Y <= FAR && hi.Z <= FAR;
    }

    private static int NextStamp(ref int value, int[] stamps)
    {
        if (++value == int.MaxValue)
        {
            Array.Clear(stamps);
            value = 1;
        }

        return value;
    }

    private readonly record struct EnterEvent(TriggerVolume A, uint SerialA, TriggerVolume B, uint SerialB);
}
