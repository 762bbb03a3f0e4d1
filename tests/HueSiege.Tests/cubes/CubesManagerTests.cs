/*
 * Covers how CubesManager builds its cubes and how a touch spreads through them. Fields come from
 * CubeFieldRig, either from a map written to disk or as a plain rectangle, and cubes are found by
 * list position, by cell index or by place. A touch enters through OnTriggered, which starts jumps
 * but does not paint; frames must then run before heights in CurrentPosition change. Map x and y
 * become world x and z, leaving world y for the jump.
 */
using System.Numerics;
using HueSiege.Cubes;
using HueSiege.Platform;
using HueSiege.Platform.Physics;

namespace HueSiege.Tests.Cubes;

public class CubesManagerTests
{
    private static readonly Color Blue = new(0.2f, 0.4f, 0.9f);

    [Fact]
    public void TheMapsFarRowAndColumnMarkItsEdgeAndHoldNoCubes()
    {
        using var rig = new CubeFieldRig();
        // Fills five columns by four rows. The highest cell, (4, 3), gives the size, so 4 × 3 = 12
        // cubes remain.
        var cells = new List<(int, int, int)>();
        for (int y = 0; y <= 3; y++)
        {
            for (int x = 0; x <= 4; x++)
            {
                cells.Add((x, y, 1));
            }
        }

        rig.WriteFilled(1, cells.ToArray());
        CubesManager field = rig.Field(1);

        Assert.Equal((4, 3), (field.Width, field.Height));
        Assert.Equal(12, field.Cubes.Count);
        Assert.All(field.Cubes, c => Assert.True(c.SceneObject.Position.X < 4 && c.SceneObject.Position.Z < 3));
        // Row y = 0 first, x ascending; each cube's index is its cell.
        Assert.Equal(Enumerable.Range(0, 12), field.Cubes.Select(c => c.Index));
        // Index 9 is row 2, column 1, since 2 × 4 + 1 = 9.
        Assert.Equal(new Vector3(1, 0, 2), field.Cubes[9].SceneObject.Position);
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    public void TheOriginCellWithColorZeroReadsAsEmpty(int colorIndex, int cubesAtOrigin)
    {
        using var rig = new CubeFieldRig();
        // The edge cell (2, 1) leaves a field of two cells in one row: the origin and (1, 0).
        rig.WriteFilled(1, (0, 0, colorIndex), (1, 0, 2), (2, 1, 0));

        CubesManager field = rig.Field(1);

        Assert.Equal(cubesAtOrigin, field.Cubes.Count(c => c.SceneObject.Position == Vector3.Zero));
        Assert.Equal(cubesAtOrigin == 1, field.GetCubeByIndex(0, out _));
        // Cell 1 keeps its index even when the origin is empty, because indexes count cells and
        // not cubes. It would otherwise move to 0.
        Assert.True(field.GetCubeByIndex(1, out CubeController? second));
        Assert.Equal(2, second!.ColorIndex);
    }

    [Fact]
    public void WithoutAMapEveryCellOfTheRectangleGetsANeutralStillCube()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 3, y: 2);

        Assert.Equal(6, field.Cubes.Count);
        // Index 4 in rows of three is row 1, column 1.
        CubeController cube = field.Cubes[4];
        Assert.Equal(new Vector3(1, 0, 1), cube.CurrentPosition);
        Assert.Equal(field.CubeTemplate!.InitialColor, cube.Color);
        Assert.True(cube.SceneObject.GetComponent<BoxTrigger>()!.IsStill);
        Assert.Equal(field.SceneObject, cube.SceneObject.Parent);
    }

    [Fact]
    public void AMissingMapBuildsNoField()
    {
        using var rig = new CubeFieldRig();
        // A missing map is reported through the engine's log, not thrown, and leaves the cube list
        // empty.
        Assert.Empty(rig.Field(7).Cubes);
        Assert.Contains("Level 7 does not exist.", rig.Errors.ToString());
    }

    [Fact]
    public void ATouchLiftsTheCubeAndLaterItsSideNeighboursWhoKeepTheirColors()
    {
        using var rig = new CubeFieldRig();
        // Row 0: a b . ; row 1: c d e ; the map's edge is at (3, 2).
        rig.WriteFilled(1, (0, 0, 1), (1, 0, 1), (0, 1, 1), (1, 1, 1), (2, 1, 1), (3, 2, 0));
        CubesManager field = rig.Field(1, nearDelay: 0.1f);
        CubeController a = rig.Cube(field, 0, 0), b = rig.Cube(field, 1, 0), c = rig.Cube(field, 0, 1);
        CubeController d = rig.Cube(field, 1, 1), e = rig.Cube(field, 2, 1);

        field.OnTriggered(b, Blue);
        rig.Engine.RunFrames(6); // 0.1 s: the neighbours are still waiting

        Assert.True(b.CurrentPosition.Y > 0.1f);
        Assert.Equal(0f, a.CurrentPosition.Y);
        Assert.Equal(0f, d.CurrentPosition.Y);

        // Now 18 frames, 0.3 s, have passed since the touch, well beyond the 0.1 s the neighbours
        // wait.
        rig.Engine.RunFrames(12);
        Assert.True(a.CurrentPosition.Y > 0f && d.CurrentPosition.Y > 0f);
        Assert.Equal(0f, c.CurrentPosition.Y); // diagonal
        Assert.Equal(0f, e.CurrentPosition.Y); // diagonal
        // OnTriggered takes the color only to decide who jumps; painting is left to the caller, so
        // even the touched cube is still neutral.
        Assert.All(field.Cubes, cube => Assert.Equal(field.CubeTemplate!.InitialColor, cube.Color));

        // Another second is enough for the late jumps to land. The tolerance of five decimals
        // leaves room for rounding.
        rig.Engine.RunFrames(60);
        Assert.All(field.Cubes, cube => Assert.Equal(0f, cube.CurrentPosition.Y, 5));
    }

    [Fact]
    public void EdgesAndEmptyCellsHaveNoNeighbourToLift()
    {
        using var rig = new CubeFieldRig();
        // Row 0: a . b ; row 1: c . d ; edge at (3, 2). a is in the first column, c and d in the last row.
        rig.WriteFilled(1, (0, 0, 1), (2, 0, 1), (0, 1, 1), (2, 1, 1), (3, 2, 0));
        CubesManager field = rig.Field(1);
        CubeController a = rig.Cube(field, 0, 0), b = rig.Cube(field, 2, 0), c = rig.Cube(field, 0, 1), d = rig.Cube(field, 2, 1);

        // The touched cube is in the last column and last row, so it has no cell to its right or
        // below, and the cell to its left is empty. Only b, one row up, can be lifted.
        field.OnTriggered(d, Blue);
        rig.Engine.RunFrames(10);

        Assert.True(b.CurrentPosition.Y > 0f); // previous row
        Assert.Equal(0f, c.CurrentPosition.Y); // across the empty middle column
        Assert.Equal(0f, a.CurrentPosition.Y);
    }

    [Fact]
    public void ACubeAlreadyOfTheColorStaysStillButItsNeighboursJumpLower()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 2, y: 1);
        CubeController left = field.Cubes[0], right = field.Cubes[1];
        // Painted before the touch, so that the touch finds the cube already in its color.
        left.Color = Blue;

        field.OnTriggered(left, Blue);
        float top = 0f;
        for (int i = 0; i < 40; i++)
        {
            rig.Engine.RunFrame();
            // The peak is sampled frame by frame and may fall between two frames, hence only two
            // decimals below. The left cube is checked on every frame as well, since a short hop
            // would be over by the end.
            top = Math.Max(top, right.CurrentPosition.Y);
            Assert.Equal(0f, left.CurrentPosition.Y);
        }

        Assert.Equal(0.6f, top, 2);
    }

    [Fact]
    public void ANeighbourAlreadyOfTheColorStaysStillWhileTheOtherJumps()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 3, y: 1);
        CubeController left = field.Cubes[0], middle = field.Cubes[1], right = field.Cubes[2];
        // Only the right neighbour matches the color of the touch, so a decision made once for
        // both sides would fail here.
        right.Color = Blue;

        field.OnTriggered(middle, Blue);
        rig.Engine.RunFrames(10);

        Assert.True(left.CurrentPosition.Y > 0f);
        Assert.Equal(0f, right.CurrentPosition.Y);
    }

    [Fact]
    public void WhetherAllNeighboursShareACubesColorFollowsEveryPaint()
    {
        using var rig = new CubeFieldRig();
        // Four by three with a hole at (1, 1); the map's edge is at (4, 3).
        var cells = new List<(int X, int Y, int ColorIndex)>();
        for (int y = 0; y < 3; y++)
        {
            for (int x = 0; x < 4; x++)
            {
                if ((x, y) != (1, 1))
                {
                    cells.Add((x, y, 1));
                }
            }
        }

        rig.WriteFilled(1, [.. cells, (4, 3, 0)]);
        CubesManager field = rig.Field(1);
        Color neutral = field.CubeTemplate!.InitialColor;
        // The second paint differs from Blue in its bits but by only 1e-7 in red, so a check by
        // exact bits and one by ApproximatelyEquals may disagree on it.
        Color[] paints = [Blue, Blue with { R = Blue.R + 1e-7f }, new Color(0.9f, 0.2f, 0.1f), neutral];
        var random = new Random(17);
        for (int step = 0; step < 200; step++)
        {
            field.Cubes[random.Next(field.Cubes.Count)].Color = paints[random.Next(paints.Length)];
            // One cube is painted per step but all are checked, because a paint can change the
            // answer for its neighbours too.
            foreach (CubeController cube in field.Cubes)
            {
                // Works out the expected answer by plain search. A squared distance of 1 picks
                // side neighbours only, as diagonals are at 2. Cells off the edge or in the hole
                // find no cube and so cannot spoil the match.
                Vector3 p = cube.SceneObject.Position;
                bool alike = field.Cubes.Where(n => Vector3.DistanceSquared(n.SceneObject.Position, p) == 1f)
                    .All(n => n.Color.ApproximatelyEquals(cube.Color));
                Assert.Equal(alike, field.NeighboursStill(cube, cube.Color));
            }
        }
    }

    [Fact]
    public void ATouchMidJumpSnapsBackToWhereThatJumpBeganAndStartsAfresh()
    {
        using var rig = new CubeFieldRig();
        CubesManager field = rig.Field(null, x: 1, y: 1);
        CubeController cube = field.Cubes[0];

        cube.Jump(0f, Blue, 0.8f);
        rig.Engine.RunFrames(12);
        Assert.True(cube.CurrentPosition.Y > 0.5f);

        // The height is asserted with no frame in between, so the snap back must happen inside
        // Jump itself and not when the new delay ends.
        cube.Jump(0.5f, Blue, 0.4f);
        Assert.Equal(0f, cube.CurrentPosition.Y);
        // 20 frames are about 0.33 s of the 0.5 s delay.
        rig.Engine.RunFrames(20); // still waiting out the new delay
        Assert.Equal(0f, cube.CurrentPosition.Y);

        float top = 0f;
        for (int i = 0; i < 60; i++)
        {
            rig.Engine.RunFrame();
            top = Math.Max(top, cube.CurrentPosition.Y);
        }

        // A top of 0.4 shows that the new jump is measured from the resting place; started from
        // where the cube was caught, above 0.5, it would have gone higher.
        Assert.Equal(0.4f, top, 2);
        Assert.Equal(0f, cube.CurrentPosition.Y, 5);
    }
}
