using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A dense uniform grid over the still volumes. Each cell holds a chain of nodes, one per volume
/// whose bounds reach the cell, with a copy of those bounds so that a query rejects most volumes
/// without reading them. Built in one pass when volumes arrive (nodes laid out cell by cell); a
/// volume that moves is taken out of its old cells and put into its new ones; one that leaves the
/// grid's box makes it rebuild. A volume spanning many cells sits in each of them.
/// </summary>
internal sealed class StillGrid
{
    // Caps memory for sprawling layouts; past it the cells grow instead.
    private const long MAX_CELLS = 1 << 21;

    // Laid out layouts put faces on round numbers; walls a fraction of a cell off them keep a cube
    // from being filed in both cells its face touches.
    private const float WALL_SHIFT = 0.382f;

    public int[] Head = Array.Empty<int>();
    public Node[] Nodes = Array.Empty<Node>();

    private int[] _cursor = Array.Empty<int>();
    private int _nodeCount;
    private int _free = -1;

    public bool Built { get; private set; }

    public Vector3 Origin { get; private set; }

    public float CellSize { get; private set; }

    public int Nx { get; private set; }

    public int Ny { get; private set; }

    public int Nz { get; private set; }

    public Bounds Box => Bounds.FromMinMax(Origin, Origin + new Vector3(Nx, Ny, Nz) * CellSize);

    /// <summary>Lays the grid over every finite entry and files them all.</summary>
    public void Build(StillEntry[] entries, StillShape[] shapes, int count, float cellSize)
    {
        Built = false;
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
        long cells;
        int nx;
        int ny;
        int nz;
        while (true)
        {
            Vector3 span = max - min + new Vector3((2f + 2f * WALL_SHIFT) * size);
            nx = Math.Max(1, (int)MathF.Ceiling(span.X / size));
            ny = Math.Max(1, (int)MathF.Ceiling(span.Y / size));
            nz = Math.Max(1, (int)MathF.Ceiling(span.Z / size));
            cells = (long)nx * ny * nz;
            if (cells <= MAX_CELLS)
            {
                break;
            }

            size *= 2f;
        }

        Origin = min - new Vector3((1f + WALL_SHIFT) * size);
        CellSize = size;
        Nx = nx;
        Ny = ny;
        Nz = nz;
        Built = true;

        if (Head.Length < cells)
        {
            Head = new int[cells];
            _cursor = new int[cells + 1];
        }

        // Counting sort: each cell's nodes end up side by side, which keeps queries cache-friendly.
        Array.Clear(_cursor, 0, (int)cells + 1);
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
            Query(shape.Shape.Bounds, out shape.Range);
            e.InGrid = true;
            CellRange r = shape.Range;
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

        for (int c = 0; c < cells; c++)
        {
            _cursor[c + 1] += _cursor[c];
        }

        EnsureNodes(total + total / 4 + 64);
        for (int c = 0; c < cells; c++)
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
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        ref Node node = ref Nodes[_cursor[Cell(x, y, z)]++];
                        node.Owner = i;
                        node.Min = lo;
                        node.Max = hi;
                    }
                }
            }
        }

        _nodeCount = total;
    }

    public int Cell(int x, int y, int z) => (z * Ny + y) * Nx + x;

    /// <summary>The cells under <paramref name="bounds"/>; false when they are not all inside the grid.</summary>
    public bool Fits(in Bounds bounds, out CellRange range)
    {
        range = RangeOf(bounds);
        return Built && range.MinX >= 0 && range.MinY >= 0 && range.MinZ >= 0
            && range.MaxX < Nx && range.MaxY < Ny && range.MaxZ < Nz;
    }

    /// <summary>The grid cells under <paramref name="bounds"/>, clipped to the grid; false when none.</summary>
    public bool Query(in Bounds bounds, out CellRange range)
    {
        CellRange r = RangeOf(bounds);
        range = new CellRange(
            Math.Max(r.MinX, 0), Math.Max(r.MinY, 0), Math.Max(r.MinZ, 0),
            Math.Min(r.MaxX, Nx - 1), Math.Min(r.MaxY, Ny - 1), Math.Min(r.MaxZ, Nz - 1));
        return Built && range.MinX <= range.MaxX && range.MinY <= range.MaxY && range.MinZ <= range.MaxZ;
    }

    public void Insert(int owner, CellRange r, in Bounds bounds)
    {
        Vector3 lo = bounds.Min;
        Vector3 hi = bounds.Max;
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    int c = Cell(x, y, z);
                    int n = AllocateNode();
                    Nodes[n] = new Node { Owner = owner, Next = Head[c], Min = lo, Max = hi };
                    Head[c] = n;
                }
            }
        }
    }

    public void Remove(int owner, CellRange r)
    {
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    int c = Cell(x, y, z);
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
                        break;
                    }
                }
            }
        }
    }

    /// <summary>Files the nodes of entry <paramref name="from"/> under <paramref name="to"/> (the entry moved slot).</summary>
    public void Relabel(int from, int to, CellRange r)
    {
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    for (int n = Head[Cell(x, y, z)]; n >= 0; n = Nodes[n].Next)
                    {
                        if (Nodes[n].Owner == from)
                        {
                            Nodes[n].Owner = to;
                            break;
                        }
                    }
                }
            }
        }
    }

    private CellRange RangeOf(in Bounds bounds)
    {
        float inv = 1f / CellSize;
        Vector3 lo = (bounds.Min - Origin) * inv;
        Vector3 hi = (bounds.Max - Origin) * inv;
        return new CellRange(ToCell(lo.X), ToCell(lo.Y), ToCell(lo.Z), ToCell(hi.X), ToCell(hi.Y), ToCell(hi.Z));
    }

    // Clamped before the cast so that far-off coordinates cannot wrap around.
    private static int ToCell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f));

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

    /// <summary>One volume in one cell: which entry, the next node of the cell, the volume's bounds.</summary>
    internal struct Node
    {
        public int Owner;
        public int Next;
        public Vector3 Min;
        public Vector3 Max;
    }
}
