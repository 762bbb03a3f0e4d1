using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Moving volumes against still ones: each mover walks the still grid's cells under its swept box
/// (and the slot of the volumes too big to file cell by cell), collects the still volumes it meets,
/// then hands them to the <see cref="PairMemory"/> in the order it met them.
/// </summary>
internal sealed class StillWalk(VolumeSets volumes, PairFilter filter, PairMemory pairs, WorkCount work)
{
    // The still volumes one mover's walk met, in the order it met them.
    private int[] _hits = new int[64];

    // The first nodes of the non-empty cell chains one mover's walk goes through, in walk order.
    private int[] _chains = new int[64];

    /// <summary>Every finite mover meets the still volumes under its swept box.</summary>
    public void MeetAll<TTally>()
        where TTally : struct, WorkCount.ITally
    {
        StillGrid grid = volumes.Still.Grid;
        if (!grid.Built)
        {
            return;
        }

        // Room for the chains of every cell, made when the grid is first seen at this size: a mover as
        // large as the field (a capture's zone flooding it) then takes nothing new in play.
        if (_chains.Length < grid.Head.Length)
        {
            _chains = new int[grid.Head.Length];
        }

        // A mover meets each still volume once at most: room for all of them, made as they arrive.
        if (_hits.Length < volumes.Still.Count)
        {
            _hits = new int[volumes.Still.Count + (volumes.Still.Count / 2)];
        }

        LargeLanes large = grid.Lanes();
        MovingSet moving = volumes.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            ref MovingEntry m = ref moving.Entries[i];
            if (!m.Finite || !grid.Query(m.Swept, out CellRange r))
            {
                continue;
            }

            int metCount = Walk<TTally>(i, ref m, r, large);
            pairs.MeetStill(i, ref m, _hits.AsSpan(0, metCount), volumes.Still.Entries);
        }
    }

    // One mover's walk through the chains under r: it only collects the still entries it meets
    // into the hit buffer and returns how many. Out of line for the physics benchmark's stepMs
    // (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Walk<TTally>(int i, ref MovingEntry m, in CellRange r, LargeLanes large)
        where TTally : struct, WorkCount.ITally
    {
        TTally tally = default;
        SceneObject self = m.Object;
        StillSet stills = volumes.Still;
        int stamp = stills.Marks.Next();

        // The groups and the layers the mover meets, in one word: the low half by group, the high
        // half by layer.
        ulong meets = filter.GroupMask(m.Group) | ((ulong)filter.LayerMask(m.Layer) << 32);
        // The swept box's corners with NaN in the fourth lane: a node's corners are read with the int
        // after each, and no comparison with NaN holds.
        Vector128<float> lo = m.Swept.Min.AsVector128().WithElement(3, float.NaN);
        Vector128<float> hi = m.Swept.Max.AsVector128().WithElement(3, float.NaN);

        // A sphere against a square box is what a shot crossing the field is: the same answer
        // Overlap.Meet gives, from the node's bounds. A mover of another shape has a radius below
        // zero here.
        Vector3 sphereEnd = m.Previous;
        float radius = m.Kind == WorldShape.ShapeKind.Sphere ? m.Radius : -1f;
        Vector3 sphereStart = Overlap.SweptStart(sphereEnd, m.Motion);
        var sphere = new Sweep(sphereStart, sphereEnd, radius);

        int chains = GatherChains(stills.Grid, r);
        int[] heads = _chains;
        StillGrid.Node[] nodes = stills.Grid.Nodes;
        int[] marks = stills.Marks.Marks;
        StillEntry[] still = stills.Entries;
        int[] met = _hits;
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
                ref float corners = ref Unsafe.As<StillGrid.Node, float>(ref node);
                Vector128<float> nodeMin = Vector128.LoadUnsafe(ref corners);
                Vector128<float> nodeMax = Vector128.LoadUnsafe(ref corners, 4);
                if ((Vector128.GreaterThan(nodeMin, hi) | Vector128.LessThan(nodeMax, lo)).ExtractMostSignificantBits() != 0)
                {
                    continue;
                }

                // Only a volume filed in several cells can be met twice: it is marked as taken.
                int s = node.Entry;
                if (s < 0)
                {
                    s &= ~StillGrid.Node.SHARED;
                    if (marks[s] == stamp)
                    {
                        continue;
                    }

                    marks[s] = stamp;
                }

                if (Takes(ref still[s], nodeMin, nodeMax, i, s, meets, self, sphere, ref tally))
                {
                    met[metCount++] = s;
                }
            }
        }

        // The large slot, four volumes at a time; each sits there alone, so no marks are needed.
        if (large.Count > 0)
        {
            Vector128<float> loX = Vector128.Create(m.Swept.Min.X);
            Vector128<float> loY = Vector128.Create(m.Swept.Min.Y);
            Vector128<float> loZ = Vector128.Create(m.Swept.Min.Z);
            Vector128<float> hiX = Vector128.Create(m.Swept.Max.X);
            Vector128<float> hiY = Vector128.Create(m.Swept.Max.Y);
            Vector128<float> hiZ = Vector128.Create(m.Swept.Max.Z);
            LargeLanes.Block[] blocks = large.Blocks;
            for (int b = 0, count = large.BlockCount; b < count; b++)
            {
                // A block of four is one look, as the work counters count it.
                ref LargeLanes.Block block = ref blocks[b];
                tally.Visit();
                Vector128<float> apart = Vector128.GreaterThan(block.MinX, hiX) | Vector128.GreaterThan(block.MinY, hiY)
                    | Vector128.GreaterThan(block.MinZ, hiZ) | Vector128.LessThan(block.MaxX, loX)
                    | Vector128.LessThan(block.MaxY, loY) | Vector128.LessThan(block.MaxZ, loZ);
                uint near = ~apart.ExtractMostSignificantBits() & ((1u << LargeLanes.WIDTH) - 1);
                for (; near != 0; near &= near - 1)
                {
                    ref StillGrid.Node node = ref large.Nodes[(b * LargeLanes.WIDTH) + BitOperations.TrailingZeroCount(near)];
                    int s = node.Owner;
                    ref float corners = ref Unsafe.As<StillGrid.Node, float>(ref node);
                    if (Takes(ref still[s], Vector128.LoadUnsafe(ref corners), Vector128.LoadUnsafe(ref corners, 4), i, s, meets, self, sphere, ref tally))
                    {
                        met[metCount++] = s;
                    }
                }
            }
        }

        tally.AddTo(work);
        return metCount;
    }

    // Whether the still entry met near the mover (its node's bounds overlapping the swept box) is
    // one its groups and layers meet, of another object, and whose shape the mover's sweep touches.
    // The node's corners come as loaded, with its two ints in the fourth lanes.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Takes<TTally>(
        ref StillEntry other, Vector128<float> nodeMin, Vector128<float> nodeMax, int i, int s, ulong meets,
        SceneObject self, in Sweep sphere, ref TTally tally)
        where TTally : struct, WorkCount.ITally
    {
        if (((meets >> other.Group) & (meets >> (32 + other.Layer)) & 1) == 0 || other.Object == self)
        {
            return false;
        }

        tally.Test();
        if (!other.AlignedBox || sphere.Radius < 0f)
        {
            return MeetsStillShape(i, s);
        }

        // Mostly the sphere ends or begins the step near the box; the way between is the rare case.
        Vector128<float> min = nodeMin & Sweep.XYZ;
        Vector128<float> max = nodeMax & Sweep.XYZ;
        return Overlap.EndsNearAlignedBox(sphere.Start, sphere.End, sphere.RadiusSqr, min, max)
            || PathMeetsBox(sphere, min.AsVector3(), max.AsVector3());
    }

    // The sphere's way between where it began and where it ended, against a box square to the world
    // neither end is near (a start and an end that are one point are one near miss): out of line for
    // the physics benchmark's stepMs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static bool PathMeetsBox(in Sweep sphere, Vector3 min, Vector3 max) =>
        Overlap.WayBetweenMeetsAlignedBox(sphere.Start.AsVector3(), sphere.End.AsVector3(), sphere.RadiusSqr, min, max);

    // The first node of every non-empty cell under r, row after row.
    private int GatherChains(StillGrid grid, in CellRange r)
    {
        int[] head = grid.Head;
        int nx = grid.Nx;
        int ny = grid.Ny;
        // Room for every cell of the grid was made when the walk first met the grid.
        int[] chains = _chains;
        int count = 0;
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                int first = ((z * ny) + y) * nx + r.MinX;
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

        return count;
    }

    // A sphere mover's sweep, as the walk tests it against boxes square to the world: where its
    // center began and ended the step (zero in the fourth lanes), and its radius, below zero for a
    // mover of another shape.
    private readonly struct Sweep(Vector3 start, Vector3 end, float radius)
    {
        // Keeps the first three lanes of a vector, zeroing the fourth.
        public static readonly Vector128<float> XYZ = Vector128.Create(-1, -1, -1, 0).AsSingle();

        public readonly Vector128<float> Start = start.AsVector128();
        public readonly Vector128<float> End = end.AsVector128();
        public readonly float Radius = radius;
        public readonly float RadiusSqr = radius * radius;
    }

    // Any other pair of shapes: the rare case, out of line for the physics benchmark's stepMs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool MeetsStillShape(int i, int s)
    {
        MovingSet moving = volumes.Moving;
        return Overlap.Meet(moving.ShapeAt(i), moving.Entries[i].Motion, volumes.Still.Shapes[s].Shape, Vector3.Zero);
    }

}
