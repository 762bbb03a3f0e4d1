/*
 * Checks where rects end up on screen, from anchors, pivot, size, scale and rotation, and how the
 * canvas scale fits the reference layout to the window. Tests place rects through UiRig, and those
 * that look at drawing attach an Image, run a frame and compare the one quad it yields in window
 * pixels. Rect sizes are in reference pixels, so they differ from quad sizes by the canvas scale.
 * AssertNear and the two comparers absorb rounding.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class UiRectTests
{
    /// <summary>
    /// Y grows downward. In the first row the pivot sits at the canvas center (540, 960), so the
    /// top-left is (440, 910) and at scale 0.5 becomes (220, 455). In the 1920 x 1080 corner row
    /// the scale is 0.5625 and the canvas 3413.33 wide, so x is (3413.33 - 10 - 100) * 0.5625 =
    /// 1858.125. A size delta is added to the span between the anchors, so -40 on a full stretch
    /// leaves a margin of 20 reference pixels on each side.
    /// </summary>
    public static TheoryData<int, int, float[], float[]> Placements => new()
    {
        // screen w, h; { anchorMin.xy, anchorMax.xy, pivot.xy, sizeDelta.xy, anchoredPosition.xy }; expected { x, y, w, h } in window pixels
        { 540, 960, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0], [220, 455, 100, 50] },
        { 1080, 1920, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 200, 100, 0, 0], [440, 910, 200, 100] },
        { 540, 960, [0, 0, 0, 0, 0, 0, 100, 50, 10, 20], [5, 10, 50, 25] },
        { 540, 960, [0, 0, 1, 1, 0.5f, 0.5f, -40, -40, 0, 0], [10, 10, 520, 940] },
        { 540, 960, [1, 1, 1, 1, 1, 1, 100, 100, -10, -10], [485, 905, 50, 50] },
        { 1920, 1080, [1, 1, 1, 1, 1, 1, 100, 100, -10, -10], [1858.125f, 1018.125f, 56.25f, 56.25f] },
        { 540, 960, [0, 0, 1, 0, 0.5f, 0, 0, 120, 0, 0], [0, 0, 540, 60] },
        { 1920, 1080, [0, 0, 1, 0, 0.5f, 0, 0, 120, 0, 0], [0, 0, 1920, 67.5f] },
        { 1920, 1080, [0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 1080, 1920, 0, 0], [656.25f, 0, 607.5f, 1080] },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void RectLandsWhereAnchorsPivotAndSizePutIt(int width, int height, float[] r, float[] expected)
    {
        using var rig = new UiRig(width, height);
        Canvas canvas = rig.AddCanvas();
        var rect = UiRig.AddRect(canvas.SceneObject, "R", new(r[0], r[1]), new(r[2], r[3]), new(r[4], r[5]), new(r[6], r[7]), new(r[8], r[9]));
        // The rect draws nothing by itself; the image gives it a quad to measure.
        rect.SceneObject.AddComponent<Image>();

        rig.Frame();

        UiQuad q = Assert.Single(rig.Quads.ToArray());
        AssertNear(new Vector2(expected[0], expected[1]), q.Position);
        AssertNear(new Vector2(expected[2], expected[3]), q.Size);
        // The quad is in window pixels and the rect in reference pixels, so the expected size is
        // divided by the scale: 56.25 / 0.5625 = 100.
        Assert.Equal(new Vector2(expected[2], expected[3]) / canvas.ScaleFactor, rect.Size, new Vector2Comparer());
    }

    /// <summary>
    /// The scale is the smaller of width / 1080 and height / 1920, and the canvas grows along the
    /// other axis. For 1920 x 1080 that is min(1.78, 0.5625), which gives a canvas 1920 / 0.5625 =
    /// 3413.33 wide.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 0.5f, 1080, 1920)]
    [InlineData(1080, 1920, 1f, 1080, 1920)]
    [InlineData(1920, 1080, 0.5625f, 3413.3333f, 1920)]
    [InlineData(1080, 1080, 0.5625f, 1920, 1920)]
    public void CanvasFitsTheReferenceLayoutInsideTheScreen(int width, int height, float scale, float canvasWidth, float canvasHeight)
    {
        using var rig = new UiRig(width, height);
        Canvas canvas = rig.AddCanvas();
        rig.Frame();

        Assert.Equal(scale, canvas.ScaleFactor, 5);
        Assert.Equal(new Vector3(scale), canvas.WorldScale);
        AssertNear(new Vector2(canvasWidth, canvasHeight), canvas.Size, 0.01f);
        AssertNear(new Vector2(canvasWidth, canvasHeight), canvas.Rect.Size, 0.01f);
    }

    [Fact]
    public void ChildFollowsItsParentsScaleAndClockwiseTurnAboutThePivot()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        var parent = UiRig.AddRect(canvas.SceneObject, "P", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), new(200, 100));
        parent.Rotation = 90f;
        parent.SceneObject.LocalScale = new Vector3(2f, 2f, 1f);
        // The child covers the parent's right half.
        var child = UiRig.AddRect(parent.SceneObject, "C", new(0.5f, 0), new(1, 1), new(0, 0), Vector2.Zero);
        child.SceneObject.AddComponent<Image>();

        rig.Frame();

        // Parent pivot at the canvas center (270, 480) px; the child's top-left is local (0, -50),
        // which a clockwise quarter turn takes to (50, 0), doubled and halved by the canvas: (50, 0) px.
        UiQuad q = Assert.Single(rig.Quads.ToArray());
        AssertNear(new Vector2(320, 480), q.Position);
        AssertNear(new Vector2(100, 100), q.Size);
        Assert.Equal(90f, q.Rotation, 3);
        // Scales multiply down the tree: 2 * 0.5 = 1 in x and y, and 1 * 0.5 in z because the
        // canvas scales all three axes.
        Assert.Equal(new Vector3(1f, 1f, 0.5f), child.WorldScale);
    }

    [Fact]
    public void WorldPositionRoundTripsThroughAScaledParentAndMovesTheDrawnPivot()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        // A stretched, shifted and unevenly scaled parent, so that a setter ignoring any of these
        // would put the child in the wrong place.
        var parent = UiRig.AddRect(canvas.SceneObject, "P", new(0, 0), new(1, 1), new(0.5f, 0.5f), new(-100, -100), new(30, -40));
        parent.SceneObject.LocalScale = new Vector3(1.5f, 0.5f, 1f);
        var child = UiRig.AddRect(parent.SceneObject, "C", new(0.2f, 0.7f), new(0.2f, 0.7f), new(0.5f, 1f), new(60, 40));
        child.SceneObject.AddComponent<Image>();

        // Assigned before any frame has run, and expected to hold after layout, including z, which
        // the canvas scales as well.
        child.WorldPosition = new Vector3(100, 200, -40);
        rig.Frame();

        Assert.Equal(new Vector3(100, 200, -40), child.WorldPosition, new Vector3Comparer());
        // Pivot (0.5, 1) is the bottom middle: the quad's top-left is half a width left and a height up.
        UiQuad q = Assert.Single(rig.Quads.ToArray());
        // Parent scale, then canvas scale: (45, 10) window pixels, which puts the top-left at
        // (77.5, 190).
        Vector2 size = new Vector2(60 * 1.5f, 40 * 0.5f) * 0.5f;
        AssertNear(new Vector2(100 - size.X / 2, 200 - size.Y), q.Position);
        AssertNear(size, q.Size);
    }

    [Fact]
    public void WidthSetterKeepsAnchorsAndReportsLocalUnits()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        var rect = UiRig.AddRect(canvas.SceneObject, "R", new(0.25f, 0), new(0.75f, 1), new(0.5f, 0.5f), Vector2.Zero);
        rig.Frame();
        // The anchors span half of the 1080 wide canvas.
        Assert.Equal(540f, rect.Width, 3);

        rect.Width = 600f;
        // The anchors already supply 540, so only 600 - 540 = 60 goes into the size delta.
        Assert.Equal(60f, rect.SizeDelta.X, 3);
        Assert.Equal(1920f, rect.Height, 3);
    }

    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 50f, 0f)]
    [InlineData(0.5f, 0.5f, 25f, 0f)]
    public void PreserveAspectFitsThePictureAndKeepsItAtThePivot(float pivotX, float pivotY, float x, float y)
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        // Position is the pivot's share of the size, so the rect covers the same (0, 0) to (200,
        // 100) in each case and only the picture moves inside it.
        var rect = UiRig.AddRect(canvas.SceneObject, "R", Vector2.Zero, Vector2.Zero, new(pivotX, pivotY), new(200, 100), new Vector2(200, 100) * new Vector2(pivotX, pivotY));
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Texture = Texture.Solid("square", 8, 8, Color.White);
        image.PreserveAspect = true;

        rig.Frame();

        // The rect is 100 x 50 window pixels and the square picture fits as 50 x 50. The 50 left
        // over in width is split by the pivot, so 0.5 gives x = 25, and no height is left to
        // split.
        UiQuad q = Assert.Single(rig.Quads.ToArray());
        AssertNear(new Vector2(x, y), q.Position);
        AssertNear(new Vector2(50, 50), q.Size);
    }

    /// <summary>
    /// Compares by distance, so both axes share one tolerance. A NaN in either vector fails, since
    /// the comparison is then false.
    /// </summary>
    internal static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f)
    {
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
    }

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which only a
        /// constant can ensure.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    /// <summary>
    /// Same tolerance rule for three axes, with a constant hash for the same reason.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 0.01f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
