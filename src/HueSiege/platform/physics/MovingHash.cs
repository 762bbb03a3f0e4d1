using System.Numerics;
using System.Runtime.Intrinsics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A uniform grid of the moving volumes, remade every step because they all move. The cells are
/// hashed with the volume's group, so a query for one group only walks that group's entries (and
/// the odd hash neighbour). Unbounded: moving volumes may go anywhere.
/// </summary>
internal sealed class MovingHash
{
    private const int MIN_BUCKETS = 1024;

    // A moving volume over more cells than this is not filed: it is tested against the other
    // moving volumes directly.
    private const long MAX_FILED_CELLS = 64;

    private int[] _start = new int[MIN_BUCKETS + 1];
    private int[] _cursor = new int[MIN_BUCKETS];
    private int[] _items = new int[256];
    private uint _mask = MIN_BUCKETS - 1;

    public int[] Start => _start;

    public int[] Items => _items;

    public static uint Hash(int x, int y, int z, int group)
    {
        uint h = unchecked((uint)x * 73856093u ^ (uint)y * 19349663u ^ (uint)z * 83492791u ^ (uint)group * 2654435761u);
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        return h ^ (h >> 15);
    }

    /// <summary>The cells of a grid of 1 / <paramref name="perCell"/> under the box from <paramref name="min"/> to <paramref name="max"/>.</summary>
    public static CellRange CellsBetween(Vector3 min, Vector3 max, float perCell)
    {
        Vector128<int> lo = ToCells(min * perCell);
        Vector128<int> hi = ToCells(max * perCell);
        return new CellRange(lo[0], lo[1], lo[2], hi[0], hi[1], hi[2]);
    }

    /// <summary>Whether a moving volume over <paramref name="range"/> is too big to be filed.</summary>
    public static bool IsLarge(in CellRange range) => range.CellCount > MAX_FILED_CELLS;

    public uint Bucket(int x, int y, int z, int group) => Hash(x, y, z, group) & _mask;

    /// <summary>Files every small moving volume whose group is in <paramref name="groups"/>.</summary>
    public void Build(MovingEntry[] entries, int count, uint groups)
    {
        long total = 0;
        for (int i = 0; i < count; i++)
        {
            ref MovingEntry e = ref entries[i];
            if (Files(e, groups))
            {
                total += e.Range.CellCount;
            }
        }

        int buckets = MIN_BUCKETS;
        while (buckets < total * 2 && buckets < 1 << 24)
        {
            buckets <<= 1;
        }

        if (_start.Length < buckets + 1)
        {
            _start = new int[buckets + 1];
            _cursor = new int[buckets];
        }

        if (_items.Length < total)
        {
            _items = new int[Math.Max(total, _items.Length * 2L)];
        }

        _mask = (uint)buckets - 1;
        Array.Clear(_start, 0, buckets + 1);
        for (int i = 0; i < count; i++)
        {
            ref MovingEntry e = ref entries[i];
            if (!Files(e, groups))
            {
                continue;
            }

            CellRange r = e.Range;
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        _start[Bucket(x, y, z, e.Group) + 1]++;
                    }
                }
            }
        }

        for (int b = 0; b < buckets; b++)
        {
            _start[b + 1] += _start[b];
        }

        Array.Copy(_start, _cursor, buckets);
        for (int i = 0; i < count; i++)
        {
            ref MovingEntry e = ref entries[i];
            if (!Files(e, groups))
            {
                continue;
            }

            CellRange r = e.Range;
            for (int z = r.MinZ; z <= r.MaxZ; z++)
            {
                for (int y = r.MinY; y <= r.MaxY; y++)
                {
                    for (int x = r.MinX; x <= r.MaxX; x++)
                    {
                        _items[_cursor[Bucket(x, y, z, e.Group)]++] = i;
                    }
                }
            }
        }
    }

    // Clamped so that cell counts of absurdly fine grids cannot overflow; the three axes at once.
    private static Vector128<int> ToCells(Vector3 v) =>
        Vector128.ConvertToInt32(Vector128.Floor(Vector128.Clamp(v.AsVector128(), Vector128.Create(-1e9f), Vector128.Create(1e9f))));

    private static bool Files(in MovingEntry e, uint groups) => e.Finite && !e.Large && (groups & (1u << e.Group)) != 0;
}
