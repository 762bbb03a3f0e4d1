using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Lines;

public class TrailRendererTests
{
    private const double STEP = 0.125;

    private static (Engine Engine, TrailRenderer Trail) Make(float time = 0.5f)
    {
        var engine = new Engine(new ManualTimeSource { Step = STEP });
        var obj = new SceneObject("shot");
        TrailRenderer trail = obj.AddComponent<TrailRenderer>();
        trail.Time = time;
        trail.MinVertexDistance = 0.1f;
        trail.Color = new Color(1f, 0f, 0f, 1f);
        engine.MainScene.AddRoot(obj);
        return (engine, trail);
    }

    private static void Fly(Engine engine, TrailRenderer trail, int frames, Vector3 step)
    {
        for (int i = 0; i < frames; i++)
        {
            trail.SceneObject.Position += step;
            engine.RunFrame();
        }
    }

    [Fact]
    public void PointsOlderThanItsTimeDropOff()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 0.5f);

        Fly(engine, trail, 10, Vector3.UnitX);

        // One point a frame, each kept for 0.5 s: the last four, the newest at the object.
        Assert.Equal(4, trail.PositionCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), trail.GetPosition(0));
        Assert.Equal(new Vector3(7f, 0f, 0f), trail.GetPosition(3));
        var draw = engine.DrawList.Lines[0];
        Assert.Equal(4, draw.PointCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), engine.DrawList.PointsOf(draw)[0]);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), draw.StartColor);
        Assert.Equal(0f, draw.EndColor.A);
    }

    [Fact]
    public void SmallMovesAddNoPointsButTheHeadFollowsTheObject()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 10f);
        Fly(engine, trail, 2, Vector3.UnitX);

        Fly(engine, trail, 3, new Vector3(0.02f, 0f, 0f));

        Assert.Equal(2, trail.PositionCount);
        var draw = engine.DrawList.Lines[0];
        Assert.Equal(3, draw.PointCount);
        Assert.Equal(2.06f, engine.DrawList.PointsOf(draw)[0].X, 4);
    }

    [Fact]
    public void NotEmittingRecordsNothingAndLetsTheTrailRunOut()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 0.5f);
        Fly(engine, trail, 3, Vector3.UnitX);

        trail.Emitting = false;
        Fly(engine, trail, 2, Vector3.UnitX);
        Assert.Equal(2, trail.PositionCount);
        var draw = engine.DrawList.Lines[0];
        Assert.Equal(2, draw.PointCount); // left behind: no head at the object
        Assert.Equal(new Vector3(3f, 0f, 0f), engine.DrawList.PointsOf(draw)[0]);

        Fly(engine, trail, 2, Vector3.UnitX);
        Assert.Equal(0, trail.PositionCount);
        Assert.Equal(0, engine.DrawList.Lines.Count);
    }

    [Fact]
    public void ClearForgetsEveryPointSoAReusedObjectDoesNotStreak()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 10f);
        Fly(engine, trail, 5, Vector3.UnitX);

        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.SceneObject.Position = new Vector3(100f, 0f, 0f);
        engine.RunFrame();
        Assert.Equal(0, engine.DrawList.Lines.Count);

        Fly(engine, trail, 1, Vector3.UnitX);
        var draw = engine.DrawList.Lines[0];
        Assert.Equal(2, draw.PointCount);
        for (int i = 0; i < draw.PointCount; i++)
        {
            Assert.True(engine.DrawList.PointsOf(draw)[i].X >= 100f);
        }
    }

    [Fact]
    public void AFullRingDropsTheOldestPoints()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 100f);
        trail.MaxPoints = 8;

        Fly(engine, trail, 20, Vector3.UnitX);

        Assert.Equal(8, trail.PositionCount);
        Assert.Equal(new Vector3(13f, 0f, 0f), trail.GetPosition(7));
    }

    // The line runs newest to oldest wherever the ring happens to wrap.
    [Theory]
    [InlineData(3)]
    [InlineData(8)]
    [InlineData(11)]
    [InlineData(20)]
    public void TheDrawnLineRunsFromTheNewestPointToTheOldest(int frames)
    {
        (Engine engine, TrailRenderer trail) = Make(time: 100f);
        trail.MaxPoints = 8;

        Fly(engine, trail, frames, Vector3.UnitX);

        LineDraw draw = engine.DrawList.Lines[engine.DrawList.Lines.Count - 1];
        Assert.Equal(trail.PositionCount, draw.PointCount);
        for (int i = 0; i < draw.PointCount; i++)
        {
            Assert.Equal(trail.GetPosition(i), engine.DrawList.PointsOf(draw)[i]);
        }
    }
}
