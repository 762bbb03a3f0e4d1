using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A dense uniform grid over the still volumes. Each cell holds a chain of nodes, one per volume
/// whose bounds reach the cell, with a copy of those bounds so that a query rejects most volumes
/// without reading them. Built in one pass when volumes arrive (nodes laid out cell by cell); a
/// volume that moves is taken out of its old cells and put into its new ones; one that leaves the
/// grid's box makes it rebuild. A volume spanning a few cells sits in each of them; one spanning
/// many sits once in a slot after the cells that every query reads.
/// </summary>
/// <remarks>
/// The cell lines run through the faces most volumes share, and a volume whose upper face lies on
/// a cell line is not filed in the cell beyond it: a field of unit boxes on a unit grid files each
/// box in exactly one cell. Queries reach one cell lower when their own lower face lies on a line,
/// so a box and a query that merely touch still share a cell. Over a world only a few cells tall
/// the cells are taller than wide, so that a shot skimming a field of boxes reads one layer.
/// </remarks>
internal sealed class StillGrid
{
    // Caps memory for sprawling layouts; past it the cells grow instead.
    private const long MAX_CELLS = 1 << 21;

    // A volume over more cells than this (a floor under the whole field) is filed once, in a
    // slot of its own after the cells that every query looks at, instead of in each cell.
    private const long LARGE_CELLS = 64;

    // Lower faces within 1/PHASE_BINS of a cell of each other count as lying on one line.
    private const int PHASE_BINS = 256;

    // Volumes no more than this many cells tall all told (a field on a floor) get cells that many
    // times taller than wide: a box over the field then reads one layer of cells, not two or three.
    private const int FLAT_LAYERS = 8;

    public int[] Head = Array.Empty<int>();
    public Node[] Nodes = Array.Empty<Node>();

    private int[] _cursor = Array.Empty<int>();
    private readonly int[] _phaseVotes = new int[PHASE_BINS];
    private readonly float[] _phaseFirst = new float[PHASE_BINS];
    private int _nodeCount;
    private int _free = -1;

    private readonly LargeLanes _large = new();
    private bool _largeChanged = true;

    public bool Built { get; private set; }

    public Vector3 Origin { get; private set; }

    public float CellSize { get; private set; }

    /// <summary>Height of a cell: <see cref="CellSize"/>, or a multiple of it over a flat world.</summary>
    public float CellHeight { get; private set; }

    // One over the cell's width, height and depth, so a query multiplies instead of dividing.
    private Vector3 _inverseCell;

    // The last cell along each axis (and no bound in the fourth lane), where a query is clipped.
    private Vector128<int> _lastCell;

    public int Nx { get; private set; }

    public int Ny { get; private set; }

    public int Nz { get; private set; }

    public Bounds Box => Bounds.FromMinMax(Origin, Origin + new Vector3(Nx * CellSize, Ny * CellHeight, Nz * CellSize));

    /// <summary>The slot of <see cref="Head"/> after the cells, holding the volumes too big to file cell by cell.</summary>
    public int LargeSlot { get; private set; }

    /// <summary>The nodes of <see cref="LargeSlot"/> in chain order, copied again after the slot changed.</summary>
    public LargeLanes Lanes()
    {
        if (_largeChanged)
        {
            _large.Fill(Nodes, Built ? Head[LargeSlot] : -1);
            _largeChanged = false;
        }

        return _large;
    }

    /// <summary>Whether a volume filed over <paramref name="range"/> goes to <see cref="LargeSlot"/>.</summary>
    public static bool IsLarge(in CellRange range) => range.CellCount > LARGE_CELLS;

    /// <summary>Lays the grid over every finite entry and files them all.</summary>
    public void Build(StillEntry[] entries, StillShape[] shapes, int count, float cellSize)
    {
        Built = false;
        _largeChanged = true;
        _nodeCount = 0;
        _free = -1;
        bool any = false;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < count; i++)
        {
            ref StillEntry e = ref entries[i];
            e.InGrid = false;
            if (!e.Finite)
            {
                continue;
            }

            any = true;
            min = Vector3.Min(min, shapes[i].Shape.Bounds.Min);
            max = Vector3.Max(max, shapes[i].Shape.Bounds.Max);
        }

        if (!any)
        {
            return;
        }

        // One spare cell around the volumes absorbs small moves without a rebuild.
        float size = cellSize;
        bool flat = max.Y - min.Y <= FLAT_LAYERS * cellSize;
        long cells;
        int nx;
        int ny;
        int nz;
        Vector3 origin;
        while (true)
        {
            var cell = new Vector3(size, flat ? size * FLAT_LAYERS : size, size);
            var phase = new Vector3(
                SharedPhase(entries, shapes, count, cell.X, 0),
                SharedPhase(entries, shapes, count, cell.Y, 1),
                SharedPhase(entries, shapes, count, cell.Z, 2));
            origin = phase + cell * Floor((min - phase) / cell - Vector3.One);
            Vector3 span = max - origin + cell;
            nx = Math.Max(1, (int)MathF.Ceiling(span.X / cell.X));
            ny = Math.Max(1, (int)MathF.Ceiling(span.Y / cell.Y));
            nz = Math.Max(1, (int)MathF.Ceiling(span.Z / cell.Z));
            cells = (long)nx * ny * nz;
            if (cells <= MAX_CELLS)
            {
                break;
            }

            size *= 2f;
        }

        Origin = origin;
        CellSize = size;
        CellHeight = flat ? size * FLAT_LAYERS : size;
        _inverseCell = new Vector3(1f / size, 1f / CellHeight, 1f / size);
        Nx = nx;
        Ny = ny;
        Nz = nz;
        _lastCell = Vector128.Create(nx - 1, ny - 1, nz - 1, int.MaxValue);
        Built = true;

        LargeSlot = (int)cells;
        long slots = cells + 1;
        if (Head.Length < slots)
        {
            Head = new int[slots];
            _cursor = new int[slots + 1];
        }

        // Counting sort: each cell's nodes end up side by side, which keeps queries cache-friendly.
        Array.Clear(_cursor, 0, (int)slots + 1);
        int total = 0;
        for (int i = 0; i < count; i++)
        {
            ref StillEntry e = ref entries[i];
            if (!e.Finite)
            {
                continue;
            }

            // Clipped rather than trusted: rounding must never index past the grid.
            ref StillShape shape = ref shapes[i];
            shape.Range = Clip(FilingRange(shape.Shape.Bounds));
            e.InGrid = true;
            CellRange r = shape.Range;
            if (IsLarge(r))
            {
                _cursor[LargeSlot + 1]++;
                total++;
                continue;
            }

            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        _cursor[Cell(x, y, z) + 1]++;
                        total++;
                    }
                }
            }
        }

        for (int c = 0; c < slots; c++)
        {
            _cursor[c + 1] += _cursor[c];
        }

        EnsureNodes(total + total / 4 + 64);
        for (int c = 0; c < slots; c++)
        {
            int start = _cursor[c];
            int end = _cursor[c + 1];
            Head[c] = start < end ? start : -1;
            for (int n = start; n < end; n++)
            {
                Nodes[n].Next = n + 1 < end ? n + 1 : -1;
            }
        }

        for (int i = 0; i < count; i++)
        {
            ref StillEntry e = ref entries[i];
            if (!e.InGrid)
            {
                continue;
            }

            ref StillShape shape = ref shapes[i];
            CellRange r = shape.Range;
            Vector3 lo = shape.Shape.Bounds.Min;
            Vector3 hi = shape.Shape.Bounds.Max;
            if (IsLarge(r))
            {
                ref Node large = ref Nodes[_cursor[LargeSlot]++];
                large.Entry = i;
                large.Min = lo;
                large.Max = hi;
                continue;
            }

            int entry = Node.EntryOf(i, r);
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        ref Node node = ref Nodes[_cursor[Cell(x, y, z)]++];
                        node.Entry = entry;
                        node.Min = lo;
                        node.Max = hi;
                    }
                }
            }
        }

        _nodeCount = total;
    }

    public int Cell(int x, int y, int z) => (z * Ny + y) * Nx + x;

    /// <summary>The cells a still volume with <paramref name="bounds"/> is filed in; false when they are not all inside the grid.</summary>
    public bool Fits(in Bounds bounds, out CellRange range)
    {
        range = FilingRange(bounds);
        return Built && range.MinX >= 0 && range.MinY >= 0 && range.MinZ >= 0
            && range.MaxX < Nx && range.MaxY < Ny && range.MaxZ < Nz;
    }

    /// <summary>
    /// The grid cells holding every still volume that may meet <paramref name="bounds"/> (touching
    /// included), clipped to the grid; false when none.
    /// </summary>
    public bool Query(in Bounds bounds, out CellRange range)
    {
        // All three axes at once, as ToCellBelow and ToCell then Clip would take them one by one (a
        // finite mover's bounds hold no NaN, so the processor's own minimum, maximum and conversion
        // do: the clamped whole numbers are all far inside an int's range).
        Vector128<float> origin = Origin.AsVector128Unsafe();
        Vector128<float> inv = _inverseCell.AsVector128Unsafe();
        Vector128<float> reach = Vector128.Create(1e8f);
        Vector128<float> lo = Vector128.ClampNative((bounds.Min.AsVector128Unsafe() - origin) * inv, -reach, reach);
        Vector128<float> hi = Vector128.ClampNative((bounds.Max.AsVector128Unsafe() - origin) * inv, -reach, reach);
        Vector128<int> min = Vector128.Max(Vector128.ConvertToInt32Native(Vector128.Ceiling(lo)) - Vector128<int>.One, Vector128<int>.Zero);
        Vector128<int> max = Vector128.Min(Vector128.ConvertToInt32Native(Vector128.Floor(hi)), _lastCell);
        range = new CellRange(min.GetElement(0), min.GetElement(1), min.GetElement(2), max.GetElement(0), max.GetElement(1), max.GetElement(2));
        return Built && (Vector128.GreaterThan(min, max).ExtractMostSignificantBits() & 0b111) == 0;
    }

    public void Insert(int owner, CellRange r, in Bounds bounds)
    {
        Vector3 lo = bounds.Min;
        Vector3 hi = bounds.Max;
        if (IsLarge(r))
        {
            int n = AllocateNode();
            Nodes[n] = new Node { Entry = owner, Next = Head[LargeSlot], Min = lo, Max = hi };
            Head[LargeSlot] = n;
            _largeChanged = true;
            return;
        }

        int entry = Node.EntryOf(owner, r);
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    int c = Cell(x, y, z);
                    int n = AllocateNode();
                    Nodes[n] = new Node { Entry = entry, Next = Head[c], Min = lo, Max = hi };
                    Head[c] = n;
                }
            }
        }
    }

    public void Remove(int owner, CellRange r)
    {
        if (IsLarge(r))
        {
            Unlink(LargeSlot, owner);
            _largeChanged = true;
            return;
        }

        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    Unlink(Cell(x, y, z), owner);
                }
            }
        }
    }

    private void Unlink(int c, int owner)
    {
        int previous = -1;
        for (int n = Head[c]; n >= 0; previous = n, n = Nodes[n].Next)
        {
            if (Nodes[n].Owner != owner)
            {
                continue;
            }

            if (previous < 0)
            {
                Head[c] = Nodes[n].Next;
            }
            else
            {
                Nodes[previous].Next = Nodes[n].Next;
            }

            Nodes[n].Next = _free;
            _free = n;
            return;
        }
    }

    /// <summary>Files the nodes of entry <paramref name="from"/> under <paramref name="to"/> (the entry moved slot).</summary>
    public void Relabel(int from, int to, CellRange r)
    {
        if (IsLarge(r))
        {
            Relabel(LargeSlot, from, to);
            _largeChanged = true;
            return;
        }

        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    Relabel(Cell(x, y, z), from, to);
                }
            }
        }
    }

    private void Relabel(int c, int from, int to)
    {
        for (int n = Head[c]; n >= 0; n = Nodes[n].Next)
        {
            if (Nodes[n].Owner == from)
            {
                Nodes[n].Entry = (Nodes[n].Entry & Node.SHARED) | to;
                return;
            }
        }
    }

    // Closed below, open above: an upper face on a cell line stays out of the cell past it (a flat
    // volume on a line still gets the cell above the line).
    private CellRange FilingRange(in Bounds bounds)
    {
        Vector3 inv = _inverseCell;
        Vector3 lo = (bounds.Min - Origin) * inv;
        Vector3 hi = (bounds.Max - Origin) * inv;
        int minX = ToCell(lo.X);
        int minY = ToCell(lo.Y);
        int minZ = ToCell(lo.Z);
        return new CellRange(
            minX, minY, minZ,
            Math.Max(minX, ToCellBelow(hi.X)), Math.Max(minY, ToCellBelow(hi.Y)), Math.Max(minZ, ToCellBelow(hi.Z)));
    }

    private CellRange Clip(CellRange r) => new(
        Math.Max(r.MinX, 0), Math.Max(r.MinY, 0), Math.Max(r.MinZ, 0),
        Math.Min(r.MaxX, Nx - 1), Math.Min(r.MaxY, Ny - 1), Math.Min(r.MaxZ, Nz - 1));

    // Clamped before the cast so that far-off coordinates cannot wrap around.
    private static int ToCell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f));

    // The cell just below v: the one holding v, or the one before it when v lies on a cell line.
    private static int ToCellBelow(float v) => (int)MathF.Ceiling(Math.Clamp(v, -1e8f, 1e8f)) - 1;

    private static Vector3 Floor(Vector3 v) => new(MathF.Floor(v.X), MathF.Floor(v.Y), MathF.Floor(v.Z));

    // Where along one axis, within a cell, the most volumes have their lower face: the grid's lines
    // go through it. Faces falling in one bin take the position of the first of them.
    private float SharedPhase(StillEntry[] entries, StillShape[] shapes, int count, float size, int axis)
    {
        Array.Clear(_phaseVotes);
        int bestBin = -1;
        for (int i = 0; i < count; i++)
        {
            if (!entries[i].Finite)
            {
                continue;
            }

            Vector3 min = shapes[i].Shape.Bounds.Min;
            float v = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float phase = v - size * MathF.Floor(v / size);
            int bin = Math.Clamp((int)(phase / size * PHASE_BINS), 0, PHASE_BINS - 1);
            if (_phaseVotes[bin]++ == 0)
            {
                _phaseFirst[bin] = phase;
            }

            if (bestBin < 0 || _phaseVotes[bin] > _phaseVotes[bestBin])
            {
                bestBin = bin;
            }
        }

        return bestBin < 0 ? 0f : _phaseFirst[bestBin];
    }

    private int AllocateNode()
    {
        if (_free >= 0)
        {
            int n = _free;
            _free = Nodes[n].Next;
            return n;
        }

        if (_nodeCount == Nodes.Length)
        {
            EnsureNodes(Math.Max(64, _nodeCount * 2));
        }

        return _nodeCount++;
    }

    private void EnsureNodes(int capacity)
    {
        if (Nodes.Length < capacity)
        {
            Array.Resize(ref Nodes, capacity);
        }
    }

    /// <summary>
    /// One volume in one cell: the volume's bounds, which entry, the next node of the cell. Laid out
    /// so that each corner and the int after it make one 16-byte vector, which a walk reads whole.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    internal struct Node
    {
        /// <summary>Set in <see cref="Entry"/> when the volume is filed in more than one cell.</summary>
        public const int SHARED = int.MinValue;

        public Vector3 Min;

        // The entry's slot, and SHARED for a volume that a walk may meet in several cells.
        public int Entry;
        public Vector3 Max;
        public int Next;

        public readonly int Owner => Entry & ~SHARED;

        public static int EntryOf(int owner, in CellRange r) => r.CellCount > 1 && !IsLarge(r) ? owner | SHARED : owner;
    }
}
