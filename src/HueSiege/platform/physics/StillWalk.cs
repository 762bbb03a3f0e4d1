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

        MovingSet moving = volumes.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            ref MovingEntry m = ref moving.Entries[i];
            if (!m.Finite || !grid.Query(m.Swept, out CellRange r))
            {
                continue;
            }

            int metCount = Walk<TTally>(i, ref m, r);
            pairs.MeetStill(ref m, _hits.AsSpan(0, metCount), volumes.Still.Entries);
        }
    }

    // One mover's walk through the chains under r: it only collects the still entries it meets
    // into the hit buffer and returns how many. Out of line for the physics benchmark's stepMs
    // (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Walk<TTally>(int i, ref MovingEntry m, in CellRange r)
        where TTally : struct, WorkCount.ITally
    {
        TTally tally = default;
        SceneObject self = m.Object;
        StillSet stills = volumes.Still;
        int stamp = stills.Marks.Next();

        // The groups and the layers the mover meets, in one word: the low half by group, the high
        // half by layer.
        ulong meets = filter.GroupMask(m.Group) | ((ulong)filter.LayerMask(m.Layer) << 32);
        Vector128<float> lo = m.Swept.Min.AsVector128();
        Vector128<float> hi = m.Swept.Max.AsVector128();

        // A sphere against a square box is what a shot crossing the field is: the same answer
        // Overlap.Meet gives, from the node's bounds. A mover of another shape has a radius below
        // zero here.
        Vector3 sphereEnd = m.Previous;
        float radius = m.Kind == WorldShape.ShapeKind.Sphere ? m.Radius : -1f;
        Vector3 sphereStart = Overlap.SweptStart(sphereEnd, m.Motion);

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
                if ((Vector128.GreaterThan(node.Min.AsVector128(), hi) | Vector128.LessThan(node.Max.AsVector128(), lo))
                    != Vector128<float>.Zero)
                {
                    continue;
                }

                int s = node.Owner;
                if (marks[s] == stamp)
                {
                    continue;
                }

                marks[s] = stamp;
                ref StillEntry other = ref still[s];
                if (((meets >> other.Group) & (meets >> (32 + other.Layer)) & 1) == 0 || other.Object == self)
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
                        met = GrowHits();
                    }

                    met[metCount++] = s;
                }
            }
        }

        tally.AddTo(work);
        return metCount;
    }

    // The first node of every non-empty cell under r, row after row, then of the large slot.
    private int GatherChains(StillGrid grid, in CellRange r)
    {
        int[] head = grid.Head;
        int nx = grid.Nx;
        int ny = grid.Ny;
        // Room for every cell of the grid and its large slot was made when the walk first met the grid.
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

        int large = head[grid.LargeSlot];
        if (large >= 0)
        {
            chains[count++] = large;
        }

        return count;
    }

    // Any other pair of shapes: the rare case, out of line for the physics benchmark's stepMs.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool MeetsStillShape(int i, int s)
    {
        MovingSet moving = volumes.Moving;
        return Overlap.Meet(moving.Shapes[i], moving.Entries[i].Motion, volumes.Still.Shapes[s].Shape, Vector3.Zero);
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private int[] GrowHits()
    {
        Array.Resize(ref _hits, _hits.Length * 2);
        return _hits;
    }
}
