using System.Numerics;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// Pairs of two moving volumes. The small movers are filed in a <see cref="MovingHash"/> by group,
/// and each group asks only the groups at or above it that it meets: every pair of groups is walked
/// from one side, and a group that ignores itself (projectiles) never walks its own entries. Movers
/// too big for the hash are tested against every other mover directly.
/// </summary>
internal sealed class MoverPairs(MovingSet moving, PairFilter filter, PairMemory pairs, WorkCount work)
{
    private readonly MovingHash _hash = new();
    private readonly VisitMarks _marks = new();

    public void MeetAll<TTally>()
        where TTally : struct, WorkCount.ITally
    {
        TTally tally = default;
        MovingEntry[] entries = moving.Entries;
        int count = moving.Count;
        uint finite = 0;
        for (int i = 0; i < count; i++)
        {
            if (entries[i].Finite)
            {
                finite |= 1u << entries[i].Group;
            }
        }

        // Only the groups that meet a group with a mover can pair: their movers' cells are worked
        // out here, and every other mover is passed over (a group meets another both ways).
        uint taking = 0;
        for (uint rest = finite; rest != 0; rest &= rest - 1)
        {
            int g = BitOperations.TrailingZeroCount(rest);
            if ((filter.GroupMask(g) & finite) != 0)
            {
                taking |= 1u << g;
            }
        }

        if (taking == 0)
        {
            return;
        }

        uint present = 0;
        for (int i = 0; i < count; i++)
        {
            ref MovingEntry m = ref entries[i];
            if (m.Finite && Takes(taking, m.Group))
            {
                moving.FileCells(i);
                if (!m.Large)
                {
                    present |= 1u << m.Group;
                }
            }
        }

        uint wanted = 0;
        for (uint rest = present; rest != 0; rest &= rest - 1)
        {
            int g = BitOperations.TrailingZeroCount(rest);
            wanted |= Asks(g, present);
        }

        if (wanted != 0)
        {
            _hash.Build(entries, count, wanted);
            _marks.Grow(count);
            for (int i = 0; i < count; i++)
            {
                ref MovingEntry m = ref entries[i];
                if (m.Finite && Takes(taking, m.Group) && !m.Large)
                {
                    uint asks = Asks(m.Group, present);
                    if (asks != 0)
                    {
                        MeetHashed(i, asks, ref tally);
                    }
                }
            }
        }

        for (int i = 0; i < count; i++)
        {
            if (entries[i].Finite && Takes(taking, entries[i].Group) && entries[i].Large)
            {
                MeetDirect(i, ref tally);
            }
        }

        tally.AddTo(work);
    }

    /// <summary>
    /// Tests movers <paramref name="i"/> and <paramref name="u"/>, whose groups meet, when their layers
    /// (<paramref name="layers"/>: those <paramref name="i"/> meets) meet and their swept boxes touch.
    /// </summary>
    public void Test<TTally>(int i, int u, uint layers, SceneObject self, ref TTally tally)
        where TTally : struct, WorkCount.ITally
    {
        ref MovingEntry m = ref moving.Entries[i];
        ref MovingEntry other = ref moving.Entries[u];
        if ((layers & (1u << other.Layer)) == 0 || !m.Swept.Intersects(other.Swept) || other.Object == self)
        {
            return;
        }

        tally.Test();

        // One order for a pair however it was found, so every way of finding it gives the same answer.
        ref WorldShape mine = ref moving.ShapeAt(i);
        ref WorldShape theirs = ref moving.ShapeAt(u);
        if (m.Serial < other.Serial)
        {
            if (Overlap.Meet(mine, m.Motion, theirs, other.Motion))
            {
                pairs.MeetMoving(m.Volume, m.Serial, other.Volume, other.Serial);
            }
        }
        else if (Overlap.Meet(theirs, other.Motion, mine, m.Motion))
        {
            pairs.MeetMoving(other.Volume, other.Serial, m.Volume, m.Serial);
        }
    }

    private static bool Takes(uint taking, int group) => ((taking >> group) & 1) != 0;

    // The groups at or above this one that it meets and that have movers in the hash.
    private uint Asks(int group, uint present) => filter.GroupMask(group) & present & (uint.MaxValue << group);

    private void MeetHashed<TTally>(int i, uint asks, ref TTally tally)
        where TTally : struct, WorkCount.ITally
    {
        ref MovingEntry m = ref moving.Entries[i];
        CellRange r = m.Range;
        int[] start = _hash.Start;
        int[] items = _hash.Items;
        uint layers = filter.LayerMask(m.Layer);
        SceneObject self = m.Object;
        for (uint rest = asks; rest != 0; rest &= rest - 1)
        {
            int h = BitOperations.TrailingZeroCount(rest);
            int stamp = _marks.Next();
            int[] marks = _marks.Marks;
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
                            tally.Visit();
                            if (u == i || marks[u] == stamp)
                            {
                                continue;
                            }

                            marks[u] = stamp;
                            ref MovingEntry other = ref moving.Entries[u];

                            // Within one group the lower slot asks, so each pair comes up once.
                            if (other.Group != h || (h == m.Group && u < i))
                            {
                                continue;
                            }

                            Test(i, u, layers, self, ref tally);
                        }
                    }
                }
            }
        }
    }

    private void MeetDirect<TTally>(int i, ref TTally tally)
        where TTally : struct, WorkCount.ITally
    {
        ref MovingEntry m = ref moving.Entries[i];
        uint groups = filter.GroupMask(m.Group);
        uint layers = filter.LayerMask(m.Layer);
        SceneObject self = m.Object;
        for (int u = 0; u < moving.Count; u++)
        {
            ref MovingEntry other = ref moving.Entries[u];
            if (u == i || !other.Finite || (other.Large && u < i) || (groups & (1u << other.Group)) == 0)
            {
                continue;
            }

            tally.Visit();
            Test(i, u, layers, self, ref tally);
        }
    }
}
