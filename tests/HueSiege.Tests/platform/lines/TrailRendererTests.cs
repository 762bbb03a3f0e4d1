/*
 * Checks how a TrailRenderer records the path of a moving object, drops old points and draws the
 * rest as a line. Make builds an engine with one trail, and Fly moves the object and runs a frame,
 * over and over, so distance and age grow together. Index 0 is the newest point, both in
 * GetPosition and along the drawn line. Points live in a ring of limited size inside a store
 * shared by the trails, so several tests wrap a ring, empty it or hand it to another trail.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Lines;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;

namespace HueSiege.Tests.Platform.Lines;

public class TrailRendererTests
{
    /// <summary>
    /// Exact in binary, so ages add up without rounding and 0.5 s is exactly four frames.
    /// </summary>
    private const double STEP = 0.125;

    /// <summary>
    /// The minimum vertex distance of 0.1 lies between the step sizes the tests use: moves of 1
    /// record a point, moves of 0.02 do not.
    /// </summary>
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

    /// <summary>
    /// The object moves before the frame runs, so that frame sees the new position. With unit steps
    /// from the origin, frame n records the point at distance n.
    /// </summary>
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
        // After ten steps the points left are x = 10, 9, 8 and 7. The one at x = 6 is exactly 0.5
        // s old and already gone.
        Assert.Equal(new Vector3(10f, 0f, 0f), trail.GetPosition(0));
        Assert.Equal(new Vector3(7f, 0f, 0f), trail.GetPosition(3));
        var draw = engine.DrawList.Lines[0];
        Assert.Equal(4, draw.PointCount);
        Assert.Equal(new Vector3(10f, 0f, 0f), engine.DrawList.PointsOf(draw)[0]);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), draw.StartColor);
        // The tail fades to fully transparent, while the head keeps the trail's own colour.
        Assert.Equal(0f, draw.EndColor.A);
    }

    [Fact]
    public void SmallMovesAddNoPointsButTheHeadFollowsTheObject()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 10f);
        Fly(engine, trail, 2, Vector3.UnitX);

        // Three moves of 0.02 add up to 0.06, still under the 0.1 needed for a new point. The line
        // is the two recorded points plus a live head at 2.06, so it has one point more than
        // PositionCount.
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

        // The points x = 1, 2 and 3 were recorded at 0.125, 0.25 and 0.375 s. Two frames later it
        // is 0.625 s and x = 1 has reached its 0.5 s; after two more it is 0.875 s and x = 3 has
        // too.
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
        // The first frame after the jump has a single point, too few for a line. Had the old
        // points survived, a line would stretch from x = 5 to x = 100.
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
        // The long lifetime rules out ageing, so the ring size is what removes points here.
        trail.MaxPoints = 8;

        Fly(engine, trail, 20, Vector3.UnitX);

        Assert.Equal(8, trail.PositionCount);
        // Twenty steps into eight slots leave x = 13 to 20, and the last index holds the oldest.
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
        // With eight slots, 3 frames leave the ring part full, 8 fill it exactly, 11 overwrite
        // three slots and 20 go round more than twice.
        trail.MaxPoints = 8;

        Fly(engine, trail, frames, Vector3.UnitX);

        LineDraw draw = engine.DrawList.Lines[engine.DrawList.Lines.Count - 1];
        Assert.Equal(trail.PositionCount, draw.PointCount);
        for (int i = 0; i < draw.PointCount; i++)
        {
            Assert.Equal(trail.GetPosition(i), engine.DrawList.PointsOf(draw)[i]);
        }
    }

    // A pooled shot is put away and handed out again elsewhere: its wrapped ring starts afresh, and
    // the line holds only what it recorded since, newest first.
    [Fact]
    public void AReusedTrailDrawsOnlyWhatItRecordedSinceItCameBack()
    {
        (Engine engine, TrailRenderer trail) = Make(time: 100f);
        trail.MaxPoints = 8;
        // Eleven points in eight slots leave the ring wrapped, so the restart has to reset where
        // it begins as well as its count.
        Fly(engine, trail, 11, Vector3.UnitX);

        trail.SceneObject.SetActive(false);
        engine.RunFrame();
        // The object is moved while inactive, so the jump itself is not recorded as part of the
        // flight.
        trail.SceneObject.Position = new Vector3(100f, 0f, 0f);
        trail.SceneObject.SetActive(true);
        Fly(engine, trail, 3, Vector3.UnitX);

        Assert.Equal(3, trail.PositionCount);
        LineDraw draw = Assert.Single(engine.DrawList.Lines.AsSpan().ToArray());
        LinePath path = engine.DrawList.PointsOf(draw);
        Assert.Equal(3, path.Count);
        for (int i = 0; i < path.Count; i++)
        {
            // The three steps after the return record x = 101, 102 and 103, read newest first.
            Assert.Equal(new Vector3(103f - i, 0f, 0f), path[i]);
        }
    }

    // The rings share one store: trails side by side keep apart, and a trail made after one went away
    // takes its ring without its points.
    [Fact]
    public void TrailsKeepTheirOwnRingsAndARingGivenBackComesEmpty()
    {
        (Engine engine, TrailRenderer first) = Make(time: 100f);
        var other = new SceneObject("other");
        TrailRenderer second = other.AddComponent<TrailRenderer>();
        second.Time = 100f;
        engine.MainScene.AddRoot(other);
        // The trails move along different axes, so a point that strayed into the wrong ring would
        // show up at once.
        for (int i = 0; i < 5; i++)
        {
            first.SceneObject.Position += Vector3.UnitX;
            other.Position += Vector3.UnitZ;
            engine.RunFrame();
        }

        Assert.Equal(new Vector3(5f, 0f, 0f), first.GetPosition(0));
        Assert.Equal(new Vector3(0f, 0f, 1f), second.GetPosition(4));
        // Kept to show later that the new trail's line starts at the same place in the shared
        // store.
        int firstRing = engine.DrawList.Lines[0].FirstPoint;

        first.SceneObject.Destroy();
        // A frame runs between the destruction and the new trail, so the ring has been given back
        // before another is asked for.
        engine.RunFrame();
        var late = new SceneObject("late") { Position = new Vector3(0f, 7f, 0f) };
        TrailRenderer third = late.AddComponent<TrailRenderer>();
        third.Time = 100f;
        engine.MainScene.AddRoot(late);
        // Starting at y = 7, the two steps record y = 8 and y = 9.
        Fly(engine, third, 2, Vector3.UnitY);

        Assert.Equal(2, third.PositionCount);
        LineDraw draw = engine.DrawList.Lines[engine.DrawList.Lines.Count - 1];
        Assert.Equal(firstRing, draw.FirstPoint);
        LinePath path = engine.DrawList.PointsOf(draw);
        Assert.Equal(new Vector3(0f, 9f, 0f), path[0]);
        Assert.Equal(new Vector3(0f, 8f, 0f), path[1]);
        // The second object has stood still since its fifth step, so its newest point must be
        // unchanged by the ring changing hands beside it.
        Assert.Equal(new Vector3(0f, 0f, 5f), second.GetPosition(0));
    }
}
