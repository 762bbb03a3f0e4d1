using System.Numerics;
using HueSiege.Platform.Physics;

namespace HueSiege.Tests.Platform.Physics;

public class StillGridTests
{
    // The order in which a walk meets a cell's volumes decides the order of the enters, and so what
    // a seed plays. Each cell's chain must hold its volumes newest filed first, then in the order
    // they were built in, whatever was moved, taken out (the last slot relabelled into its place) or
    // added in between. A floor too big to file cell by cell is among them.
    [Theory]
    [InlineData(1, 2f)]
    [InlineData(2, 2f)]
    [InlineData(3, 1f)]
    public void ChainsHoldEachCellsVolumesNewestFiledFirst(int seed, float cellSize)
    {
        var rng = new Random(seed);
        var entries = new StillEntry[400];
        var shapes = new StillShape[400];
        int count = 0;
        shapes[count++].Shape = BoxAt(new Vector3(0f, -1f, 0f), new Vector3(12f, 0.5f, 12f));
        while (count < 120)
        {
            shapes[count++].Shape = RandomBox(rng);
        }

        for (int i = 0; i < count; i++)
        {
            entries[i].Finite = true;
        }

        var grid = new StillGrid();
        grid.Build(entries, shapes, count, cellSize);
        var model = new Dictionary<int, List<int>>();
        for (int i = 0; i < count; i++)
        {
            foreach (int c in Slots(grid, shapes[i].Range))
            {
                Cell(model, c).Add(i);
            }
        }

        for (int op = 0; op < 1500; op++)
        {
            double roll = rng.NextDouble();
            int i = 1 + rng.Next(count - 1);
            if (roll < 0.45)
            {
                // Moved, mostly a little (within its cells), sometimes across the field.
                Vector3 offset = rng.NextDouble() < 0.7
                    ? new Vector3((rng.NextSingle() - 0.5f) * 0.2f, 0f, (rng.NextSingle() - 0.5f) * 0.2f)
                    : new Vector3((rng.NextSingle() - 0.5f) * 8f, 0f, (rng.NextSingle() - 0.5f) * 8f);
                WorldShape moved = BoxAt(shapes[i].Shape.Bounds.Center + offset, shapes[i].Shape.Bounds.Extents);
                if (!grid.Fits(moved.Bounds, out CellRange range))
                {
                    continue;
                }

                Remove(grid, model, i, shapes[i].Range);
                shapes[i].Shape = moved;
                shapes[i].Range = range;
                Insert(grid, model, i, range, moved.Bounds);
            }
            else if (roll < 0.6 && count > 20)
            {
                // Taken out: the last slot moves into its place.
                Remove(grid, model, i, shapes[i].Range);
                int last = --count;
                if (i != last)
                {
                    shapes[i] = shapes[last];
                    grid.Relabel(last, i, shapes[i].Range);
                    foreach (List<int> owners in model.Values)
                    {
                        int at = owners.IndexOf(last);
                        if (at >= 0)
                        {
                            owners[at] = i;
                        }
                    }
                }
            }
            else if (roll < 0.75 && count < entries.Length)
            {
                WorldShape added = RandomBox(rng);
                if (grid.Fits(added.Bounds, out CellRange range))
                {
                    shapes[count] = new StillShape { Shape = added, Range = range };
                    Insert(grid, model, count++, range, added.Bounds);
                }
            }
            else
            {
                AssertChainsMatch(grid, model);
            }
        }

        AssertChainsMatch(grid, model);
    }

    private static void Insert(StillGrid grid, Dictionary<int, List<int>> model, int owner, CellRange range, Bounds bounds)
    {
        grid.Insert(owner, range, bounds);
        foreach (int c in Slots(grid, range))
        {
            Cell(model, c).Insert(0, owner);
        }
    }

    private static void Remove(StillGrid grid, Dictionary<int, List<int>> model, int owner, CellRange range)
    {
        grid.Remove(owner, range);
        foreach (int c in Slots(grid, range))
        {
            Assert.True(Cell(model, c).Remove(owner));
        }
    }

    private static void AssertChainsMatch(StillGrid grid, Dictionary<int, List<int>> model)
    {
        for (int c = 0; c <= grid.LargeSlot; c++)
        {
            var owners = new List<int>();
            for (int n = grid.Head[c]; n >= 0; n = grid.Nodes[n].Next)
            {
                owners.Add(grid.Nodes[n].Owner);
            }

            Assert.Equal(Cell(model, c), owners);
        }
    }

    // The cells a volume is filed in, or the large slot.
    private static IEnumerable<int> Slots(StillGrid grid, CellRange r)
    {
        if (StillGrid.IsLarge(r))
        {
            yield return grid.LargeSlot;
            yield break;
        }

        for (int z = r.MinZ; z <= r.MaxZ; z++)
        {
            for (int y = r.MinY; y <= r.MaxY; y++)
            {
                for (int x = r.MinX; x <= r.MaxX; x++)
                {
                    yield return grid.Cell(x, y, z);
                }
            }
        }
    }

    private static List<int> Cell(Dictionary<int, List<int>> model, int c)
    {
        if (!model.TryGetValue(c, out List<int>? owners))
        {
            model[c] = owners = new List<int>();
        }

        return owners;
    }

    // Unit cubes on whole coordinates, or boxes off them that reach into several cells.
    private static WorldShape RandomBox(Random rng)
    {
        var corner = new Vector3(rng.Next(-10, 10), 0f, rng.Next(-10, 10));
        return rng.NextDouble() < 0.7
            ? BoxAt(corner + new Vector3(0.5f), new Vector3(0.5f))
            : BoxAt(corner + new Vector3(rng.NextSingle(), 0.5f, rng.NextSingle()), new Vector3(0.3f + rng.NextSingle(), 0.5f, 0.3f + rng.NextSingle()));
    }

    private static WorldShape BoxAt(Vector3 center, Vector3 halfExtents) => WorldShape.Box(center, Quaternion.Identity, halfExtents);
}
