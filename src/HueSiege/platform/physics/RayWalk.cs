/*
 * Finds the nearest volume along a ray by carrying one best distance through the still volumes and
 * then the moving ones. Each nearer hit shortens it, so later tests reach less far; only TryHit
 * changes the best distance, the found flag and the hit. The direction must have unit length,
 * because ray parameters are compared directly with the distance limit. The still set must be
 * synced beforehand, as PhysicsWorld.Raycast does, since only moving shapes are refreshed here.
 */
using System.Numerics;

namespace HueSiege.Platform.Physics;

/// <summary>
/// A ray against the volumes of a world: the still grid's cells along the ray, nearest first, until
/// a cell begins beyond the nearest hit so far, then every moving volume on a wanted layer.
/// </summary>
internal sealed class RayWalk(VolumeSets volumes)
{
    /// <summary>
    /// The nearest volume on a layer in <paramref name="mask"/> that the ray (with a unit direction)
    /// enters within <paramref name="maxDistance"/>.
    /// </summary>
    public bool Nearest(Ray ray, float maxDistance, LayerMask mask, out RaycastHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        if (volumes.Still.Grid.Built)
        {
            WalkStill(ray, mask, ref best, ref found, ref hit);
        }

        MovingSet moving = volumes.Moving;
        for (int i = 0; i < moving.Count; i++)
        {
            // The set's note of the layer spares a hop through the object for each of the many
            // movers the mask turns away.
            ref MovingEntry e = ref moving.Entries[i];
            if (!mask.Contains(moving.LayerNow(i)))
            {
                continue;
            }

            TriggerVolume v = e.Volume;
            // The object may have moved since the last step, so an outdated shape is recomputed
            // straight into the set's own storage, where the test below reads it.
            if (v.ShapeOutdated())
            {
                v.RefreshShape(out moving.ShapeAt(i));
            }

            TryHit(ray, v, moving.ShapeAt(i), ref best, ref found, ref hit);
        }

        return found;
    }

    private void WalkStill(Ray ray, LayerMask mask, ref float best, ref bool found, ref RaycastHit hit)
    {
        StillSet still = volumes.Still;
        StillGrid grid = still.Grid;
        // From here on, t is the distance at which the current cell begins; a ray that misses the
        // grid's box within best skips the large volumes too.
        if (!grid.Box.IntersectRay(ray, best, out float t))
        {
            return;
        }

        float size = grid.CellSize;
        float height = grid.CellHeight;
        Vector3 origin = grid.Origin;
        Vector3 o = ray.Origin;
        Vector3 d = ray.Direction;
        Vector3 p = (o + (d * t) - origin) / new Vector3(size, height, size);
        // Rounding can put an entry point on the box's face just outside the grid, so the cell is
        // clamped back in.
        int x = Math.Clamp((int)MathF.Floor(p.X), 0, grid.Nx - 1);
        int y = Math.Clamp((int)MathF.Floor(p.Y), 0, grid.Ny - 1);
        int z = Math.Clamp((int)MathF.Floor(p.Z), 0, grid.Nz - 1);
        int stepX = Math.Sign(d.X);
        int stepY = Math.Sign(d.Y);
        int stepZ = Math.Sign(d.Z);
        float nextX = NextBoundary(o.X, d.X, origin.X, x, stepX, size);
        float nextY = NextBoundary(o.Y, d.Y, origin.Y, y, stepY, height);
        float nextZ = NextBoundary(o.Z, d.Z, origin.Z, z, stepZ, size);
        // Distance along the ray between two boundaries of one axis: size 2 and d.X 0.5 give 4. An
        // axis the ray runs parallel to gets infinity and so is not chosen while another axis has
        // a finite boundary.
        float deltaX = stepX != 0 ? size / MathF.Abs(d.X) : float.PositiveInfinity;
        float deltaY = stepY != 0 ? height / MathF.Abs(d.Y) : float.PositiveInfinity;
        float deltaZ = stepZ != 0 ? size / MathF.Abs(d.Z) : float.PositiveInfinity;
        // A volume can be filed in several cells. Its test covers the whole ray, not just the
        // cell, so the stamp lets it be tested once per walk.
        int stamp = still.Marks.Next();
        int[] marks = still.Marks.Marks;

        // The volumes too big to file cell by cell are tried first, once each.
        for (int n = grid.Head[grid.LargeSlot]; n >= 0; n = grid.Nodes[n].Next)
        {
            int s = grid.Nodes[n].Owner;
            ref StillEntry e = ref still.Entries[s];
            if (mask.Contains(e.Layer))
            {
                TryHit(ray, e.Volume, still.Shapes[s].Shape, ref best, ref found, ref hit);
            }
        }

        // A hit may lie in a later cell than the one that listed its volume, so the walk goes on
        // until a cell begins beyond best. With an infinite limit and no hit, it ends by leaving
        // the grid.
        while (t <= best)
        {
            for (int n = grid.Head[grid.Cell(x, y, z)]; n >= 0; n = grid.Nodes[n].Next)
            {
                int s = grid.Nodes[n].Owner;
                if (marks[s] == stamp)
                {
                    continue;
                }

                marks[s] = stamp;
                ref StillEntry e = ref still.Entries[s];
                if (mask.Contains(e.Layer))
                {
                    TryHit(ray, e.Volume, still.Shapes[s].Shape, ref best, ref found, ref hit);
                }
            }

            if (nextX <= nextY && nextX <= nextZ)
            {
                x += stepX;
                t = nextX;
                nextX += deltaX;
                // The unsigned comparison catches both ends, as -1 becomes a huge number.
                if ((uint)x >= (uint)grid.Nx)
                {
                    break;
                }
            }
            else if (nextY <= nextZ)
            {
                y += stepY;
                t = nextY;
                nextY += deltaY;
                if ((uint)y >= (uint)grid.Ny)
                {
                    break;
                }
            }
            else
            {
                z += stepZ;
                t = nextZ;
                nextZ += deltaZ;
                if ((uint)z >= (uint)grid.Nz)
                {
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Distance to the cell's far face in the direction of travel: the upper face going up, the
    /// lower going down. With grid origin 0, cell 2 and size 1, o = 0.5 and d = 0.5 give (3 - 0.5)
    /// / 0.5 = 5.
    /// </summary>
    private static float NextBoundary(float o, float d, float gridOrigin, int cell, int step, float size) =>
        step == 0 ? float.PositiveInfinity : (gridOrigin + ((cell + (step > 0 ? 1 : 0)) * size) - o) / d;

    private static void TryHit(Ray ray, TriggerVolume volume, in WorldShape shape, ref float best, ref bool found, ref RaycastHit hit)
    {
        if (!shape.Bounds.IntersectRay(ray, best, out _))
        {
            return;
        }

        // Before the first hit, a distance equal to the limit is accepted; afterwards only a
        // strictly nearer one is, so on a tie the volume tested first stays.
        if (shape.Raycast(ray.Origin, ray.Direction, best, out float distance, out Vector3 normal) && (!found || distance < best))
        {
            best = distance;
            found = true;
            hit = new RaycastHit(ray.Origin + (ray.Direction * distance), normal, distance, volume);
        }
    }
}
