/*
 * Checks how HorizontalLayout shares out a bar 1000 units wide and places the children from left
 * to right. AddBar builds the bar on a fresh canvas, AddSegment hangs children under it, and
 * rig.Frame applies the layout before anything is read back. AssertSegment then compares left edge
 * and width in reference units, which are two to a screen pixel here. Settings have to be made
 * before the frame whose result is checked.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class HorizontalLayoutTests
{
    /// <summary>
    /// In the three-child row, padding of 50 and 50 and two gaps of 20 leave 860, which weights 1,
    /// 1 and 2 split into 215, 215 and 430. Where two children have min 100 and preferred 600, the
    /// 800 left after the mins covers 0.8 of the 1000 they still want, so each gets 100 + 0.8 * 500
    /// = 500. Mins of 700 hold even though they overrun the bar.
    /// </summary>
    [Theory]
    // padding left, right, spacing; per child { min, preferred, flexible } (a negative min: no LayoutElement, own width = preferred); expected lefts and widths
    [InlineData(0, 0, 0, new float[] { 0, 0, 1, 0, 0, 1 }, new float[] { 0, 500 }, new float[] { 500, 500 })]
    [InlineData(0, 0, 0, new float[] { 0, 0, 1, 0, 0, 3 }, new float[] { 0, 250 }, new float[] { 250, 750 })]
    [InlineData(0, 0, 0, new float[] { 0, 0, 0, 0, 0, 0 }, new float[] { 0, 0 }, new float[] { 0, 0 })]
    [InlineData(0, 0, 0, new float[] { 0, 0, 0, 0, 0, 1 }, new float[] { 0, 0 }, new float[] { 0, 1000 })]
    [InlineData(20, 30, 10, new float[] { 0, 100, 0, 0, 100, 0 }, new float[] { 20, 130 }, new float[] { 100, 100 })]
    [InlineData(0, 0, 0, new float[] { 0, 100, 1, 0, 300, 1 }, new float[] { 0, 400 }, new float[] { 400, 600 })]
    [InlineData(0, 0, 0, new float[] { 100, 600, 1, 100, 600, 1 }, new float[] { 0, 500 }, new float[] { 500, 500 })]
    [InlineData(0, 0, 0, new float[] { 700, 0, 1, 700, 0, 1 }, new float[] { 0, 700 }, new float[] { 700, 700 })]
    [InlineData(50, 50, 20, new float[] { 0, 0, 1, 0, 0, 1, 0, 0, 2 }, new float[] { 50, 285, 520 }, new float[] { 215, 215, 430 })]
    [InlineData(0, 0, 0, new float[] { -1, 200, 0, 0, 0, 1 }, new float[] { 0, 200 }, new float[] { 200, 800 })]
    public void WidthsComeFromMinThenPreferredThenFlexibleShare(float padLeft, float padRight, float spacing, float[] children, float[] lefts, float[] widths)
    {
        using var rig = new UiRig();
        HorizontalLayout layout = AddBar(rig, out SceneObject bar);
        layout.PaddingLeft = padLeft;
        layout.PaddingRight = padRight;
        layout.Spacing = spacing;
        var rects = new List<UiRect>();
        for (int i = 0; i < children.Length / 3; i++)
        {
            rects.Add(AddSegment(bar, children[3 * i], children[3 * i + 1], children[3 * i + 2]));
        }

        rig.Frame();

        for (int i = 0; i < rects.Count; i++)
        {
            AssertSegment(rects[i], lefts[i], widths[i]);
        }
    }

    [Fact]
    public void WeightAndChildChangesShowInTheSameFrameAndChildrenFillThePaddedHeight()
    {
        using var rig = new UiRig();
        HorizontalLayout layout = AddBar(rig, out SceneObject bar);
        layout.PaddingTop = 10;
        layout.PaddingBottom = 30;
        UiRect a = AddSegment(bar, 0, 0, 1);
        UiRect b = AddSegment(bar, 0, 0, 1);
        UiRect c = AddSegment(bar, 0, 0, 1);
        // An inactive child takes no share, so a and b split 1000 evenly and b starts at 500.
        c.SceneObject.SetActive(false);
        rig.Frame();
        AssertSegment(b, 500, 500);

        a.SceneObject.GetComponent<LayoutElement>()!.FlexibleWidth = 3;
        // Both changes have to show after a single frame: weights 3, 1 and 1 split 1000 into 600,
        // 200 and 200.
        c.SceneObject.SetActive(true);
        rig.Frame();

        AssertSegment(a, 0, 600);
        AssertSegment(b, 600, 200);
        AssertSegment(c, 800, 200);
        UiQuad q = rig.Quads[1]; // segment a, after the bar
        Assert.Equal(600f * 0.5f, q.Size.X, 3); // drawn with this frame's widths
        Assert.Equal((100 + 10) * 0.5f, q.Position.Y, 3);
        Assert.Equal((200 - 40) * 0.5f, q.Size.Y, 3);
    }

    /// <summary>A 1000 x 200 bar at the canvas's top-left corner, offset by (0, 100).</summary>
    private static HorizontalLayout AddBar(UiRig rig, out SceneObject bar)
    {
        Canvas canvas = rig.AddCanvas();
        UiRect rect = UiRig.AddRect(canvas.SceneObject, "Bar", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(1000, 200), new Vector2(0, 100));
        bar = rect.SceneObject;
        bar.AddComponent<Image>().Color = Color.Black;
        return bar.AddComponent<HorizontalLayout>();
    }

    private static UiRect AddSegment(SceneObject bar, float min, float preferred, float flexible)
    {
        // Deliberately odd anchors and pivot: the layout must place the child whatever they were.
        UiRect rect = UiRig.AddRect(bar, "Segment", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.3f, 0.7f), new(preferred, 50), new(17, 3));
        rect.SceneObject.AddComponent<Image>();
        // With no LayoutElement the layout uses the rectangle's own width, which is why preferred
        // also goes into the size above.
        if (min >= 0)
        {
            LayoutElement element = rect.SceneObject.AddComponent<LayoutElement>();
            element.MinWidth = min;
            element.PreferredWidth = preferred;
            element.FlexibleWidth = flexible;
        }

        return rect;
    }

    private static void AssertSegment(UiRect rect, float left, float width)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rect.GetScreenCorners(corners);
        // Dividing by the screen scale of 0.5 gives reference units. The bar starts at the
        // canvas's left edge, so this is also the offset within the bar.
        Assert.Equal(left, corners[0].X / 0.5f, 2);
        Assert.Equal(width, rect.Width, 2);
    }
}
