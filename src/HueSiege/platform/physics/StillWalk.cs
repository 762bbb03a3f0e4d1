using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Moving volumes against still ones: each mover walks the still grid's cells under its swept box
/// (and the slot of the volumes too big to file cell by cell), collects the still volumes it meets,
/// then hands them to the <see cref="PairMemory"/> in the order it met them.
/// <para>
/// A sphere that moved on from where its last sweep ended may leave behind, unread, the cells
/// wholly behind the plane through where it began (square to its way) whose plain boxes did not
/// change since the last walk: such a box is nearest to the sweep where it began, where the last
/// sweep ended, so it meets the sweep now only if it met the last one, and is no new partner. The
/// last step's partners in those cells are tested again as the walk would test them, and stay
/// partners when they still meet, after the walk's own. The rest of the walk goes as before, so the
/// new pairs come out as the whole walk finds them, in its order. Margins keep that true in floating
/// point (docs/performance.md, "The walk ahead of a sphere"): the plane's (a sixteenth of the
/// radius), the band just out of reach (a box found there keeps the mover to the whole walk for the
/// next step), and the world's extent.
/// </para>
/// </summary>
internal sealed class StillWalk(VolumeSets volumes, PairFilter filter, PairMemory pairs, WorkCount work)
{
    // The still volumes one mover's walk met, in the order it met them.
    private int[] _hits = new int[64];

    // The first nodes of the non-empty cell chains one mover's walk goes through, in walk order.
    private int[] _chains = new int[64];

    // Per cell, the mark of the last walk that left it behind unread.
    private int[] _behind = new int[64];

    // Cells the current walk left behind, and the stamp they carry in _behind.
    private int _leftBehind;
    private int _behindStamp;

    // The current walk tested a box just out of its reach where the sphere ended.
    private bool _nearMiss;

    // The walks of the last step: its number, and the pair filter's masks as the walks read them.
    private int _walkedStep = -1;
    private readonly uint[] _filterSeen = new uint[2 * PhysicsLayers.MAX_LAYERS];

    // The whole walk's hits, beside the walk ahead's, for the check.
    private int[] _checkHits = new int[64];

    /// <summary>
    /// Walks every mover that left cells behind a second time through all of them, and throws when
    /// the two walks' partners or the order of their new pairs differ: for tests.
    /// </summary>
    public bool CheckWalksAhead { get; set; }

    /// <summary>Walks that left cells behind, while <see cref="CheckWalksAhead"/> was on.</summary>
    public int WalksAheadChecked { get; private set; }

    /// <summary>Cells left behind over those walks.</summary>
    public int CellsLeftBehind { get; private set; }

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
            _behind = new int[grid.Head.Length];
        }

        // A mover meets each still volume once at most: room for all of them, made as they arrive.
        if (_hits.Length < volumes.Still.Count)
        {
            _hits = new int[volumes.Still.Count + (volumes.Still.Count / 2)];
            _checkHits = new int[_hits.Length];
        }

        // A mover may leave cells behind only when the last step's walks made its list, under the
        // same filter.
        bool steadyWorld = _walkedStep == pairs.StepNumber - 1 && FilterAsSeen();
        _walkedStep = pairs.StepNumber;
        grid.Ledger.BeginWalk();

        LargeLanes large = grid.Lanes();
        MovingSet moving = volumes.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            ref MovingEntry m = ref moving.Entries[i];
            if (!m.Finite || !grid.Query(m.Swept, out CellRange r))
            {
                continue;
            }

            bool ahead = steadyWorld && m.Steady && m.Kind == WorldShape.ShapeKind.Sphere && pairs.ListedLastStep(m);
            int metCount = Walk<TTally>(i, ref m, r, large, ahead);
            m.Steady = !_nearMiss;
            if (CheckWalksAhead && _leftBehind > 0)
            {
                CheckAgainstWholeWalk(i, ref m, r, large, metCount);
            }

            pairs.MeetStill(i, ref m, _hits.AsSpan(0, metCount), volumes.Still.Entries);
        }
    }

    // Whether the filter's masks are the ones the last step's walks read; keeps them for the next.
    private bool FilterAsSeen()
    {
        bool same = true;
        for (int g = 0; g < PhysicsLayers.MAX_LAYERS; g++)
        {
            uint group = filter.GroupMask(g);
            uint layer = filter.LayerMask(g);
            same &= _filterSeen[g] == group && _filterSeen[PhysicsLayers.MAX_LAYERS + g] == layer;
            _filterSeen[g] = group;
            _filterSeen[PhysicsLayers.MAX_LAYERS + g] = layer;
        }

        return same;
    }

    // One mover's walk through the chains under r: it only collects the still entries it meets
    // into the hit buffer and returns how many. Out of line for the physics benchmark's stepMs
    // (docs/performance.md).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int Walk<TTally>(int i, ref MovingEntry m, in CellRange r, LargeLanes large, bool ahead)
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

        _nearMiss = false;
        _leftBehind = 0;
        int chains = ahead ? GatherAhead(stills.Grid, r, sphereStart, m.Motion, radius, stamp) : GatherChains(stills.Grid, r);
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

        if (_leftBehind > 0)
        {
            metCount = KeepBehind(ref m, metCount, lo, hi, i, meets, self, sphere, stamp, ref tally);
        }

        tally.AddTo(work);
        return metCount;
    }

    // The last step's partners in the cells this walk left behind, tested as the walk would have
    // tested them there, after the walk's own hits. Out of line: most walks leave no cell behind.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int KeepBehind<TTally>(
        ref MovingEntry m, int metCount, Vector128<float> lo, Vector128<float> hi, int i, ulong meets, SceneObject self,
        in Sweep sphere, int stamp, ref TTally tally)
        where TTally : struct, WorkCount.ITally
    {
        StillSet stills = volumes.Still;
        CellLedger ledger = stills.Grid.Ledger;
        int[] plainCell = ledger.PlainCell;
        int[] plainNode = ledger.PlainNode;
        StillGrid.Node[] nodes = stills.Grid.Nodes;
        StillEntry[] still = stills.Entries;
        uint[] serials = pairs.PartnersBefore;
        int[] slots = pairs.PartnerSlotsBefore;
        int[] behind = _behind;
        int[] met = _hits;
        for (int k = m.PartnersStart, end = k + m.PartnersCount; k < end; k++)
        {
            int s = slots[k];
            int cell = s < plainCell.Length ? plainCell[s] : -1;
            if (cell < 0 || behind[cell] != stamp || still[s].Serial != serials[k])
            {
                continue;
            }

            tally.Visit();
            ref float corners = ref Unsafe.As<StillGrid.Node, float>(ref nodes[plainNode[s]]);
            Vector128<float> nodeMin = Vector128.LoadUnsafe(ref corners);
            Vector128<float> nodeMax = Vector128.LoadUnsafe(ref corners, 4);
            if ((Vector128.GreaterThan(nodeMin, hi) | Vector128.LessThan(nodeMax, lo)).ExtractMostSignificantBits() != 0)
            {
                continue;
            }

            if (Takes(ref still[s], nodeMin, nodeMax, i, s, meets, self, sphere, ref tally))
            {
                met[metCount++] = s;
            }
        }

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
    // the physics benchmark's stepMs. A box missed just out of reach of where the sphere ended is
    // noted: the next step's walk may not leave it behind untested.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private bool PathMeetsBox(in Sweep sphere, Vector3 min, Vector3 max)
    {
        Vector3 end = sphere.End.AsVector3();
        if (Overlap.WayBetweenMeetsAlignedBox(sphere.Start.AsVector3(), end, sphere.RadiusSqr, min, max))
        {
            return true;
        }

        Vector3 gap = Vector3.Max(Vector3.Max(min - end, end - max), Vector3.Zero);
        _nearMiss |= Vector3.Dot(gap, gap) <= sphere.RadiusSqr * NEAR_MISS;
        return false;
    }

    // How far past the squared reach a missed box still counts as just out of it: far more than the
    // rounding of any test of the walk, so a box outside the band stays out of reach where the next
    // sweep begins.
    private const float NEAR_MISS = 1f + (1f / 4096f);

    // The plane's margin, as a part of the radius: a cell left behind lies this far behind it, and
    // a world unit's thousandth more for the rounding of the cells' corners.
    private const float BEHIND_BY = 1f / 16f;
    private const float BEHIND_ROUNDING = 1f / 1024f;

    // Farther out from the origin than this, the coordinates' rounding outgrows the near-miss band.
    private const float AHEAD_REACH = 512f;

    // The sphere's step, squared, must be more than this part of its squared radius: the margin by
    // which a box behind the plane stays out of reach where the sphere ends.
    private const float LEAST_STEP = 1f / 65536f;

    // The first node of every non-empty cell under r, row after row, but for the settled cells of
    // plain boxes wholly behind the plane through where the sphere began, square to its motion:
    // those are marked with the walk's stamp and counted in _leftBehind.
    private int GatherAhead(StillGrid grid, in CellRange r, Vector3 start, Vector3 motion, float radius, int stamp)
    {
        float step = motion.LengthSquared();
        if (step <= LEAST_STEP * radius * radius
            || Vector128.GreaterThan(Vector128.Abs(start.AsVector128()), Vector128.Create(AHEAD_REACH)).ExtractMostSignificantBits() != 0)
        {
            return GatherChains(grid, r);
        }

        // A cell's corner farthest along the motion, measured along it from the start: the cell's
        // own corner plus a whole number of cells on each axis.
        var size = new Vector3(grid.CellSize, grid.CellHeight, grid.CellSize);
        var far = new Vector3(motion.X > 0f ? 1f : 0f, motion.Y > 0f ? 1f : 0f, motion.Z > 0f ? 1f : 0f);
        Vector3 along = size * motion;
        float first = Vector3.Dot(grid.Origin + (far * size) - start, motion);
        float limit = -((radius * BEHIND_BY) + BEHIND_ROUNDING) * MathF.Sqrt(step);

        int[] head = grid.Head;
        int nx = grid.Nx;
        int ny = grid.Ny;
        CellLedger ledger = grid.Ledger;
        int[] chains = _chains;
        int[] behind = _behind;
        int count = 0;
        int left = 0;
        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                float row = first + (y * along.Y) + (z * along.Z);
                int cell = ((z * ny) + y) * nx + r.MinX;
                for (int x = r.MinX; x <= r.MaxX; x++, cell++)
                {
                    int n = head[cell];
                    if (n < 0)
                    {
                        continue;
                    }

                    if (row + (x * along.X) <= limit && ledger.Settled(cell))
                    {
                        behind[cell] = stamp;
                        left++;
                        continue;
                    }

                    chains[count++] = n;
                }
            }
        }

        _leftBehind = left;
        _behindStamp = stamp;
        return count;
    }

    // The walk ahead's hits against the whole walk's, for the same mover and step: the same partners,
    // and the walk's own hits in the whole walk's order once the ones kept from behind are taken out
    // of it (those were partners of the last step, so no new pair is among them).
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void CheckAgainstWholeWalk(int i, ref MovingEntry m, in CellRange r, LargeLanes large, int metCount)
    {
        int left = _leftBehind;
        bool nearMiss = _nearMiss;
        int behindStamp = _behindStamp;
        (_hits, _checkHits) = (_checkHits, _hits);
        int wholeCount = Walk<WorkCount.Off>(i, ref m, r, large, ahead: false);
        (_hits, _checkHits) = (_checkHits, _hits);
        _leftBehind = left;
        _nearMiss = nearMiss;
        _behindStamp = behindStamp;

        ReadOnlySpan<int> ahead = _hits.AsSpan(0, metCount);
        ReadOnlySpan<int> whole = _checkHits.AsSpan(0, wholeCount);
        int[] sortedAhead = ahead.ToArray();
        int[] sortedWhole = whole.ToArray();
        Array.Sort(sortedAhead);
        Array.Sort(sortedWhole);
        string where = $"'{m.Object.Path}' at step {pairs.StepNumber}";
        if (!sortedAhead.AsSpan().SequenceEqual(sortedWhole))
        {
            throw new InvalidOperationException(
                $"the walk ahead of {where} met [{string.Join(", ", ahead.ToArray())}], the whole walk [{string.Join(", ", whole.ToArray())}]");
        }

        int[] plainCell = volumes.Still.Grid.Ledger.PlainCell;
        int own = 0;
        for (int k = 0; k < wholeCount; k++)
        {
            int s = whole[k];
            if (s < plainCell.Length && plainCell[s] >= 0 && _behind[plainCell[s]] == _behindStamp)
            {
                continue;
            }

            if (own >= metCount || ahead[own] != s)
            {
                throw new InvalidOperationException($"the walk ahead of {where} met slot {s} out of the whole walk's order");
            }

            own++;
        }

        WalksAheadChecked++;
        CellsLeftBehind += left;
    }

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
