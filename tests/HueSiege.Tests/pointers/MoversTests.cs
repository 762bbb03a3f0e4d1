/*
 * Checks the objects that move UI elements, UIFollow, UIMovement and CameraUIMovement, and the
 * curves MinMaxCurve and KeyframeCurve. Time comes from a hand-set source, so tests call Follow or
 * Move themselves and know the result of each call. Both return true while they run and false on
 * the call that ends them, which also raises the end callback. The curve tests need no engine and
 * only compare evaluated values.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Cameras;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;
using HueSiege.Pointers;

namespace HueSiege.Tests.Pointers;

public sealed class MoversTests : IDisposable
{
    /// <summary>
    /// Each frame advances the time by half a second unless a test sets another step.
    /// </summary>
    private readonly Engine _engine = new(new ManualTimeSource { Step = 0.5 }, new HeadlessRenderBackend(1080, 1920));

    [Fact]
    public void AFollowerOfOneSecondAtSixteenStepsASecondRunsSixteenStepsAndEndsOnTheSeventeenth()
    {
        // One sixteenth is exact in binary, so sixteen steps add up to exactly 1 and rounding
        // cannot shift the end by a call.
        _engine.Clock.FixedDeltaTime = 0.0625f;
        int ended = 0;
        UIFollow follow = new UIFollow(_engine.Clock, [Element()]) { Duration = 1f, TargetPoint = new Vector3(1f, 2f, 0f) }.OnComplete(() => ended++);

        var results = new List<bool>();
        for (int i = 0; i < 17; i++)
        {
            results.Add(follow.Follow());
            Assert.Equal(i == 16 ? 1 : 0, ended);
        }

        Assert.Equal(Enumerable.Repeat(true, 16).Append(false), results);
    }

    [Fact]
    public void AFollowerPlacesItsElementsOnTheTargetPlusTheOffsetAndAZeroPointWithoutTargetAtZero()
    {
        UiRect a = Element(), b = Element();
        SceneObject target = _engine.MainScene.CreateObject("Target");
        // The depth of 5 must not reach the elements: (3, 4, 5) plus the offset (1, 0, 0) places
        // them at (4, 4, 0).
        target.Position = new Vector3(3f, 4f, 5f);
        var follow = new UIFollow(_engine.Clock, [a, b]) { Duration = 1f, Target = target, Offset = new Vector3(1f, 0f, 0f) };

        follow.Follow();
        Assert.Equal(new Vector3(4f, 4f, 0f), a.WorldPosition);
        Assert.Equal(new Vector3(4f, 4f, 0f), b.WorldPosition);
        Assert.Equal(new Vector2(4f, 4f), follow.ScreenPos);

        // Fixes the target where it stands now, so moving the object to zero afterwards no longer
        // moves the elements.
        follow.SnapshotTarget();
        target.Position = Vector3.Zero;
        follow.Follow();
        Assert.Equal(new Vector3(4f, 4f, 0f), a.WorldPosition);

        // With neither a target nor a point, the offset is not applied either: the element goes to
        // zero, not to (7, 7, 0).
        var still = new UIFollow(_engine.Clock, [a]) { Duration = 1f, Offset = new Vector3(7f, 7f, 0f) };
        still.Follow();
        Assert.Equal(Vector3.Zero, a.WorldPosition);
    }

    [Theory]
    [InlineData(1200f, 1000f)]
    [InlineData(400f, 400f)]
    [InlineData(-300f, 0f)]
    public void ABorderKeepsTheElementsWithinItsShareOfTheRectangle(float x, float placed)
    {
        UiRect border = Element(new Vector2(1000f, 600f));
        // Centred at 500 and 1000 wide, with a share of 0.5 to each side, the border lets X run
        // from 0 to 1000. So 1200 becomes 1000, -300 becomes 0 and 400 stays.
        border.WorldPosition = new Vector3(500f, 300f, 0f);
        UiRect element = Element();
        var follow = new UIFollow(_engine.Clock, [element]) { Duration = 1f, TargetPoint = new Vector3(x, 300f, 0f) }
            .SetBorder(new UIBorder { MaxRect = border, XMax = 0.5f, YMax = 0.5f });

        follow.Follow();

        Assert.Equal(new Vector3(placed, 300f, 0f), element.WorldPosition);
    }

    [Fact]
    public void ScalingByDistanceAndARendererOutOfSightShapeTheElements()
    {
        UiRect element = Element();
        element.SceneObject.SetActive(false);
        element.SceneObject.LocalScale = new Vector3(2f, 2f, 1f);
        SceneObject target = _engine.MainScene.CreateObject("Target");
        SceneObject reference = _engine.MainScene.CreateObject("Reference");
        reference.Position = new Vector3(0f, 0f, 4f);
        target.Position = new Vector3(0f, 1f, 0f);
        MeshRenderer hidden = _engine.MainScene.CreateObject("Renderer").AddComponent<MeshRenderer>();
        hidden.Enabled = false;
        var follow = new UIFollow(_engine.Clock, [element]) { Duration = 1f, Target = target, Offset = new Vector3(8f, 0f, 0f) }
            .ScaleByDistance(reference, 2f);

        follow.Follow();
        // Target and reference are 1 apart in Y and 4 in Z, so the distance is the root of 17,
        // about 4.12. The factor 2 / 4.12 turns the scale of 2 into about 0.97 and the offset of 8
        // into about 3.88.
        float d = MathF.Sqrt(17f);
        // The element was switched off above, so Follow itself must have shown it.
        Assert.True(element.SceneObject.ActiveSelf);
        Assert.Equal(2f * 2f / d, element.SceneObject.LocalScale.X, 5);
        Assert.Equal(8f * 2f / d, follow.Offset.X, 5);

        follow.ShowIfRenderer([hidden]).Follow();
        // The only renderer given is disabled, so the same call now hides the element.
        Assert.False(element.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AFlightOfTwoSecondsMovesTheStraightWayInItsFirstSecondAndEndsOnTheFifthHalfSecondStep()
    {
        UiRect element = Element();
        element.WorldPosition = new Vector3(100f, 200f, 0f);
        UiRect goal = Element();
        goal.WorldPosition = new Vector3(300f, 600f, 0f);
        // Run before the flight is made, so the clock already has its half-second step; no frame
        // runs between the Move calls.
        _engine.RunFrame();
        UIMovement? ended = null;
        UIMovement flight = new UIMovement(_engine.Clock, new RandomSource(1), goal.SceneObject, 2f, Vector2.Zero, [element]).OnEndMove(m => ended = m);

        var ways = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            Assert.True(flight.Move());
            ways.Add((element.WorldPosition.X - 100f) / 200f);
        }

        // The calls stand for 0, 0.5, 1 and 1.5 s. The whole way is covered in the first half of
        // the duration, then the element waits at the goal.
        Assert.Equal([0f, 0.5f, 1f, 1f], ways);
        Assert.Equal(new Vector3(300f, 600f, 0f), element.WorldPosition);
        // Arriving is not ending: the callback comes only with the fifth call, the one that
        // returns false.
        Assert.Null(ended);
        Assert.False(flight.Move());
        Assert.Same(flight, ended);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnElementWaitsOutItsDelayAtItsStartThenJumpsToTheStraightWay(bool throughCamera)
    {
        UiRect element = Element();
        element.WorldPosition = new Vector3(100f, 100f, 0f);
        element.SceneObject.SetActive(false);
        UiRect goal = Element();
        goal.WorldPosition = new Vector3(500f, 100f, 0f);
        Camera camera = _engine.MainScene.CreateObject("Camera").AddComponent<Camera>();
        SceneObject worldGoal = _engine.MainScene.CreateObject("Goal");
        worldGoal.Position = new Vector3(0f, 0f, 10f);
        Vector3 onScreen = camera.WorldToScreenPoint(worldGoal.Position, _engine.Screen);
        _engine.Clock.FixedDeltaTime = 0.25f;
        ManualTimeSource time = (ManualTimeSource)_engine.Clock.Source;
        time.Step = 0.25;
        _engine.RunFrame();
        // Both ends of the interval are equal, so the delay is 0.5 s whatever the random source
        // gives.
        var interval = new Vector2(0.5f, 0.5f);
        UIMovement flight = throughCamera
            ? new CameraUIMovement(_engine.Clock, new RandomSource(1), camera, worldGoal, 2f, interval, [element])
            : new UIMovement(_engine.Clock, new RandomSource(1), goal.SceneObject, 2f, interval, [element]);
        Vector3 target = throughCamera ? onScreen : goal.WorldPosition;

        flight.Move();
        flight.Move();
        // While waiting, the plain flight already shows its element and the camera flight keeps it
        // hidden. Neither has moved it yet.
        Assert.Equal(!throughCamera, element.SceneObject.ActiveSelf);
        Assert.Equal(new Vector3(100f, 100f, 0f), element.WorldPosition);

        flight.Move();
        Assert.True(element.SceneObject.ActiveSelf);
        // The third call stands for 0.5 s, half of the first second, and the delay is not taken
        // off. For the plain flight the element jumps from 100 straight to 300.
        Assert.Equal(100f + (target.X - 100f) * 0.5f, element.WorldPosition.X, 3);
    }

    [Fact]
    public void ClearDropsOnlyWhatIsStillInTheListAndAlwaysEmptiesTheRequests()
    {
        UiRect a = Element(), b = Element();
        var flight = new UIMovement(_engine.Clock, new RandomSource(1), b.SceneObject, 1f, Vector2.Zero, [a, b]);
        ElementSnapshot first = flight.Elements[0];

        flight.ElementsToRemove.Add(first);
        flight.Clear();
        // Asks again for a snapshot that has already gone: the list must stay as it is, and the
        // request must still be cleared.
        flight.ElementsToRemove.Add(first);
        flight.Clear();

        Assert.Equal([b], flight.Elements.Select(s => s.ElementRect));
        Assert.False(a.SceneObject.ActiveSelf);
        Assert.Empty(flight.ElementsToRemove);
        var follow = new UIFollow(_engine.Clock, [a, b]);
        // A follower's requests name the UiRect itself, where a flight's name its snapshot.
        follow.ElementsToRemove.Add(a);
        follow.Clear();
        Assert.Equal([b], follow.Elements);
    }

    [Theory]
    [InlineData(MinMaxCurveMode.Constant, 0.25f, 0.5f, 3f)]
    [InlineData(MinMaxCurveMode.Curve, 0.25f, 0.5f, 10f)]
    [InlineData(MinMaxCurveMode.Curve, 2f, 0.5f, 0f)]
    [InlineData(MinMaxCurveMode.TwoConstants, 0.25f, 0.25f, 2f)]
    [InlineData(MinMaxCurveMode.TwoCurves, 0.25f, 0.5f, 6.875f)]
    [InlineData(MinMaxCurveMode.TwoCurves, -1f, 1f, 0f)]
    public void AMinMaxCurveGivesItsConstantItsCurveOrTheBlendOfItsBounds(MinMaxCurveMode mode, float time, float blend, float expected)
    {
        // A rise to 20 at a quarter and back to 0 at the end, against a line falling from 10 to 0.
        KeyframeCurve peak = KeyframeCurve.Linear((0f, 0f), (0.25f, 20f), (1f, 0f));
        KeyframeCurve falling = KeyframeCurve.Linear((0f, 10f), (1f, 0f));
        // The 0.5 given with the curves scales their values. At time 0.25 the falling curve gives
        // 7.5, halved to 3.75, and the peak 20, halved to 10; a blend of 0.5 lands between them at
        // 6.875.
        MinMaxCurve curve = mode switch
        {
            MinMaxCurveMode.Constant => MinMaxCurve.Constant(3f),
            MinMaxCurveMode.Curve => MinMaxCurve.Curve(peak, 0.5f),
            MinMaxCurveMode.TwoConstants => MinMaxCurve.TwoConstants(1f, 5f),
            _ => MinMaxCurve.TwoCurves(falling, peak, 0.5f),
        };

        Assert.Equal(expected, curve.Evaluate(time, blend), 4);
    }

    [Fact]
    public void AKeyframedCurveHoldsItsEndsAndEasesBetweenFlatKeys()
    {
        KeyframeCurve smooth = KeyframeCurve.Smooth((0f, 0f), (1f, 8f));

        Assert.Equal(0f, smooth.Evaluate(-5f));
        Assert.Equal(8f, smooth.Evaluate(3f));
        Assert.Equal(4f, smooth.Evaluate(0.5f), 5);
        // A straight line would give 0.8 at 0.1, so the upper bound checks that the curve leaves
        // its first key no faster than that.
        Assert.InRange(smooth.Evaluate(0.1f), 0f, 0.8f);
        // A curve without keys gives 0, and keys whose times go backwards are refused on
        // construction.
        Assert.Equal(0f, new KeyframeCurve().Evaluate(1f));
        Assert.Throws<ArgumentException>(() => new KeyframeCurve(new Keyframe(1f, 0f), new Keyframe(0.5f, 1f)));
    }

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Makes a new object in the main scene on each call, 50 x 50 unless the test gives a size.
    /// </summary>
    private UiRect Element(Vector2? size = null)
    {
        SceneObject obj = _engine.MainScene.CreateObject("Element");
        UiRect rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = size ?? new Vector2(50f, 50f);
        return rect;
    }
}
