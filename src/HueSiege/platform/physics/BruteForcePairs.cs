using System.Numerics;
using System.Runtime.InteropServices;
using HueSiege.Platform.Scenes;

namespace HueSiege.Platform.Physics;

/// <summary>
/// The reference the grids are checked against: every moving volume is tested against every still
/// one and every other moving one, with the same filters and the same pair memory, so that the
/// contacts of a step come out as the grids find them.
/// </summary>
internal sealed class BruteForcePairs(VolumeSets volumes, PairFilter filter, PairMemory pairs, MoverPairs moverPairs, WorkCount work)
{
    private readonly List<int> _hits = new();

    public void MeetAll<TTally>()
        where TTally : struct, WorkCount.ITally
    {
        TTally tally = default;
        MovingSet moving = volumes.Moving;
        StillSet still = volumes.Still;
        for (int i = 0; i < moving.Count; i++)
        {
            ref MovingEntry m = ref moving.Entries[i];
            if (!m.Finite)
            {
                continue;
            }

            uint groups = filter.GroupMask(m.Group);
            uint layers = filter.LayerMask(m.Layer);
            SceneObject self = m.Object;
            _hits.Clear();
            for (int s = 0; s < still.Count; s++)
            {
                ref StillEntry other = ref still.Entries[s];
                ref WorldShape otherShape = ref still.Shapes[s].Shape;
                tally.Visit();
                if (!other.Finite || (groups & (1u << other.Group)) == 0 || (layers & (1u << other.Layer)) == 0
                    || !m.Swept.Intersects(otherShape.Bounds) || other.Object == self)
                {
                    continue;
                }

                tally.Test();
                if (Overlap.Meet(moving.ShapeAt(i), m.Motion, otherShape, Vector3.Zero))
                {
                    _hits.Add(s);
                }
            }

            pairs.MeetStill(i, ref m, CollectionsMarshal.AsSpan(_hits), still.Entries);

            for (int u = i + 1; u < moving.Count; u++)
            {
                ref MovingEntry other = ref moving.Entries[u];
                tally.Visit();
                if (other.Finite && (groups & (1u << other.Group)) != 0)
                {
                    moverPairs.Test(i, u, layers, self, ref tally);
                }
            }
        }

        tally.AddTo(work);
    }
}
