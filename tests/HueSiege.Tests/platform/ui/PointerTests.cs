/*
 * Checks how pointer input reaches widgets: which one takes a press, when a press becomes a click,
 * and how hover, press and disabling change what is drawn. Each test builds its widgets on a fresh
 * UiRig and runs frames with a scripted pointer. It then compares a log filled by button
 * listeners, the drawn quads, or the state held in rig.Engine.Ui. Most setups run one frame before
 * the pointer is used, and pointer positions are in window pixels while widget positions are in
 * reference pixels, twice as large here.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class PointerTests
{
    // Window pixels at 540 x 960: a reference rectangle at (x, y) is at (x / 2, y / 2).
    private static readonly Vector2 OnlyA = new(25, 25);
    /// <summary>
    /// Reference point (150, 150), inside both a (0 to 200) and b (100 to 300).
    /// </summary>
    private static readonly Vector2 Overlap = new(75, 75);
    private static readonly Vector2 OnlyB = new(125, 125);
    private static readonly Vector2 Nowhere = new(400, 800);

    /// <summary>
    /// An empty expected string means no click at all. Because the log is joined, a tap that
    /// reached both buttons would show up as "ab" or "ba" and fail.
    /// </summary>
    [Theory]
    [InlineData("a", "a")]
    [InlineData("overlap", "b")]
    [InlineData("b", "b")]
    [InlineData("nowhere", "")]
    public void TapClicksTheTopmostWidgetUnderThePointer(string where, string clicked)
    {
        using var rig = new UiRig();
        var log = new List<string>();
        AddOverlappingButtons(rig, log, out _, out _);
        rig.Frame();

        rig.Tap(Point(where));

        Assert.Equal(clicked, string.Concat(log));
    }

    [Fact]
    public void HigherSortOrderCanvasDrawsOnTopAndTakesThePointerFirst()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        Canvas top = rig.AddCanvas("Top", sortOrder: 5);
        Canvas bottom = rig.AddCanvas("Bottom", sortOrder: 0); // enabled later, still below
        UiRig.AddButton(top.SceneObject, "T", Vector2.Zero, new Vector2(200, 200)).AddListener(() => log.Add("top"));
        UiRig.AddButton(bottom.SceneObject, "B", Vector2.Zero, new Vector2(200, 200)).AddListener(() => log.Add("bottom"));
        // Added last to the top canvas and the only black image, so finding its color in the final
        // quad shows that the whole top canvas is drawn after the bottom one. It is no raycast
        // target and lies away from OnlyA, so it plays no part in the taps.
        Image marker = UiRig.AddImage(top.SceneObject, "Marker", new Vector2(500, 500), new Vector2(10, 10), Color.Black);
        marker.RaycastTarget = false;
        rig.Frame();

        Assert.Equal(Color.Black, rig.Quads[^1].Color);
        rig.Tap(OnlyA);
        // Drops below the other canvas's 0, so the second tap must reach the bottom button without
        // any frame in between to settle the new order.
        top.SortOrder = -1;
        rig.Tap(OnlyA);

        Assert.Equal(["top", "bottom"], log);
    }

    [Fact]
    public void ClickNeedsPressAndReleaseOverTheSameWidget()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        AddOverlappingButtons(rig, log, out Button a, out _);
        rig.Frame();

        rig.Frame(OnlyA, true);
        // The press is remembered by widget, and the release is compared with it. That is why the
        // release over b below clicks neither button.
        Assert.Same(a, rig.Engine.Ui.Pressed);
        rig.Frame(OnlyB, false); // released over b
        Assert.Empty(log);

        rig.Frame(OnlyA, true);
        rig.Frame(Nowhere, true); // dragged off and back
        rig.Frame(OnlyA, true);
        rig.Frame(OnlyA, false);
        Assert.Equal(["a"], log);

        rig.Frame(Nowhere, true); // pressed outside, released over a
        rig.Frame(OnlyA, false);
        // Still the single entry from the drag that came back, so the release over a without a
        // press on it added nothing.
        Assert.Equal(["a"], log);
    }

    [Fact]
    public void HoverPressAndDisabledStatesTintTheTargetImage()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        AddOverlappingButtons(rig, log, out Button a, out _);
        Image image = (Image)a.TargetGraphic!;
        // A color other than white makes the expected product differ from the bare tint, so a tint
        // that replaced the image color instead of multiplying it would fail.
        image.Color = new Color(1f, 0.5f, 0.5f);
        // Moves the pointer away first, since the rig's pointer starts at (0, 0), which is the
        // corner of a.
        rig.Frame(Nowhere, false);
        Assert.Equal(SelectionState.Normal, a.State);

        rig.Frame(OnlyA, false);
        Assert.Equal(SelectionState.Highlighted, a.State);
        // a is added before b and so drawn first, which makes quad 0 its image.
        Assert.Equal(Multiply(image.Color, a.HighlightedColor), rig.Quads[0].Color);

        rig.Frame(OnlyA, true);
        Assert.Equal(SelectionState.Pressed, a.State);
        Assert.Equal(Multiply(image.Color, a.PressedColor), rig.Quads[0].Color);

        // Disabled while still held: the release in the next frame lands over a but must not
        // click, which the empty log confirms.
        a.Interactable = false;
        rig.Frame(OnlyA, false);
        Assert.Equal(SelectionState.Disabled, a.State);
        Assert.Equal(Multiply(image.Color, a.DisabledColor), rig.Quads[0].Color);
        Assert.Empty(log);
    }

    [Fact]
    public void RaycastTargetsBlockWhatLiesBeneathAndAChildLabelPassesTheHitToItsButton()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        Canvas canvas = rig.AddCanvas();
        Button button = UiRig.AddButton(canvas.SceneObject, "B", Vector2.Zero, new Vector2(400, 400));
        button.AddListener(() => log.Add("button"));
        // Anchors from zero to one with no size delta stretch the label over the whole button, so
        // the pointer meets the label before the button's own image.
        UiRect labelRect = UiRig.AddRect(button.SceneObject, "Text", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        Label label = labelRect.SceneObject.AddComponent<Label>();
        label.Text = "Go";
        label.RaycastTarget = true;
        Image decoration = UiRig.AddImage(canvas.SceneObject, "Decoration", Vector2.Zero, new Vector2(100, 100), Color.White);
        decoration.RaycastTarget = false;
        // Covers window pixels 100 to 200 both ways, over the lower right quarter of the button.
        // Its clear color does not stop it from taking the pointer.
        Image panel = UiRig.AddImage(canvas.SceneObject, "Panel", new Vector2(200, 200), new Vector2(200, 200), Color.Clear);
        rig.Frame();

        rig.Tap(new Vector2(25, 25)); // under the decoration: not a target, the label beneath takes it
        // PointerTarget names the graphic that was hit, not the button that reacts. The click
        // still reaches the button, as the log shows at the end.
        Assert.Same(label, rig.Engine.Ui.PointerTarget);
        rig.Tap(new Vector2(150, 150)); // under the invisible panel
        Assert.Same(panel, rig.Engine.Ui.PointerTarget);
        Assert.True(rig.Engine.Ui.IsPointerOverUi);
        rig.Frame(Nowhere, false);
        Assert.False(rig.Engine.Ui.IsPointerOverUi);

        // One entry for two taps: the panel kept the second from the button.
        Assert.Equal(["button"], log);
    }

    [Fact]
    public void DisabledCanvasDrawsNothingAndLetsThePointerThrough()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        AddOverlappingButtons(rig, log, out Button a, out _);
        // The helper does not hand out its canvas, so it is looked up through the button's rect.
        Canvas canvas = a.SceneObject.GetComponent<UiRect>()!.Canvas!;
        rig.Frame();
        Assert.Equal(2, rig.Quads.Length);

        canvas.Enabled = false;
        // Aimed where a would take the click, so the empty log comes from the disabled canvas and
        // not from a miss.
        rig.Tap(OnlyA);
        Assert.Equal(0, rig.Quads.Length);
        Assert.False(rig.Engine.Ui.IsPointerOverUi);
        Assert.Empty(log);

        canvas.Enabled = true;
        rig.Tap(OnlyA);
        Assert.Equal(2, rig.Quads.Length);
        Assert.Equal(["a"], log);
    }

    [Fact]
    public void DraggingOverAnInteractableSliderSetsTheValueUnderThePointer()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        // In window pixels the slider spans x 50 to 250 and y 50 to 70. A pointer at x 150 is (150
        // - 50) / 200 = 0.5 of the way, which gives 5 out of 10.
        Slider slider = UiRig.AddImage(canvas.SceneObject, "S", new Vector2(100, 100), new Vector2(400, 40), Color.White).SceneObject.AddComponent<Slider>();
        slider.MaxValue = 10f;
        rig.Frame();

        rig.Frame(new Vector2(150, 60), true); // 200 reference px into a 400 px slider
        Assert.Equal(5f, slider.Value, 3);
        // x 400 is outside the slider's rect, yet the drag begun on it still sets the value, held
        // at the maximum.
        rig.Frame(new Vector2(400, 60), true); // dragged past the end
        Assert.Equal(10f, slider.Value, 3);
        rig.Frame(new Vector2(400, 60), false);
    }

    /// <summary>Button a at (0, 0) and b at (100, 100), both 200 x 200 reference px; b drawn later, on top.</summary>
    private static void AddOverlappingButtons(UiRig rig, List<string> log, out Button a, out Button b)
    {
        Canvas canvas = rig.AddCanvas();
        a = UiRig.AddButton(canvas.SceneObject, "A", Vector2.Zero, new Vector2(200, 200));
        b = UiRig.AddButton(canvas.SceneObject, "B", new Vector2(100, 100), new Vector2(200, 200));
        a.AddListener(() => log.Add("a"));
        b.AddListener(() => log.Add("b"));
    }

    /// <summary>
    /// Attribute arguments must be constants, so the theory passes names and this turns them into
    /// positions. Any name not listed, such as "nowhere", gives Nowhere.
    /// </summary>
    private static Vector2 Point(string where) => where switch
    {
        "a" => OnlyA,
        "b" => OnlyB,
        "overlap" => Overlap,
        _ => Nowhere,
    };

    /// <summary>
    /// Multiplies channel by channel, alpha included, to give the color a tinted image is expected
    /// to be drawn in.
    /// </summary>
    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
