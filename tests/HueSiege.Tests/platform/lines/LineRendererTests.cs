/*
 * Checks what a LineRenderer adds to the engine's draw list for the points it holds. Make puts one
 * renderer on an object in the main scene; each test changes its points, runs a frame and reads
 * the result. A draw entry stores a start index and a count, while the points themselves lie in
 * the shared LinePoints list.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Lines;

public class LineRendererTests
{
    /// <summary>
    /// The object position matters when worldSpace is false, since the points are then offset by
    /// it.
    /// </summary>
    private static (Engine Engine, LineRenderer Line) Make(Vector3 objectPosition, bool worldSpace)
    {
        var engine = new Engine(new ManualTimeSource());
        var obj = new SceneObject("line") { LocalPosition = objectPosition };
        LineRenderer line = obj.AddComponent<LineRenderer>();
        line.UseWorldSpace = worldSpace;
        line.Width = 0.25f;
        line.StartColor = Color.White;
        line.EndColor = Color.Black;
        engine.MainScene.AddRoot(obj);
        return (engine, line);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 10f)]
    public void DrawsItsPointsInItsSpace(bool worldSpace, float offsetX)
    {
        (Engine engine, LineRenderer line) = Make(new Vector3(10f, 0f, 0f), worldSpace);
        line.SetPositions([new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1f, 0f, 2f)]);

        engine.RunFrame();

        var draw = Assert.Single(engine.DrawList.Lines.AsSpan().ToArray());
        Assert.Equal(3, draw.PointCount);
        Assert.Equal(0.25f, draw.Width);
        Assert.Equal(Color.Black, draw.EndColor);
        // FirstPoint + 2 is the third point. In local space the object's X of 10 is added, so 1
        // becomes 11; in world space it stays 1.
        Assert.Equal(new Vector3(1f + offsetX, 0f, 2f), engine.DrawList.LinePoints[draw.FirstPoint + 2]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void TooFewPointsDrawNothing(int count)
    {
        (Engine engine, LineRenderer line) = Make(Vector3.Zero, worldSpace: true);
        // A line needs two points for a segment, so a count of 0 or 1 must leave the list empty.
        line.PositionCount = count;

        engine.RunFrame();

        Assert.Equal(0, engine.DrawList.Lines.Count);
    }

    [Fact]
    public void ClearDrawsNothingUntilNewPoints()
    {
        (Engine engine, LineRenderer line) = Make(Vector3.Zero, worldSpace: true);
        line.SetPositions([Vector3.Zero, Vector3.UnitX]);
        engine.RunFrame();
        Assert.Equal(1, engine.DrawList.Lines.Count);

        line.Clear();
        engine.RunFrame();
        Assert.Equal(0, line.PositionCount);
        Assert.Equal(0, engine.DrawList.Lines.Count);

        // Raising the count after Clear makes slots that can be set by index, and two of them are
        // enough to draw again.
        line.PositionCount = 2;
        line.SetPosition(1, Vector3.UnitZ);
        engine.RunFrame();
        Assert.Equal(Vector3.UnitZ, line.GetPosition(1));
        Assert.Equal(1, engine.DrawList.Lines.Count);
    }
}
