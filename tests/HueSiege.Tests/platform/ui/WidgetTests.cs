/*
 * Checks the behavior of buttons, toggles and sliders: listener calls, refused clicks, clamping
 * and the visuals tied to their values. Most tests set properties or call Click directly instead
 * of using the pointer, and record callbacks in a list or counter. The expected lists therefore
 * also prove which changes stay silent.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

public class WidgetTests
{
    [Fact]
    public void ButtonCallsItsRemainingListenersOncePerClick()
    {
        using var rig = new UiRig();
        Button button = UiRig.AddButton(rig.AddCanvas().SceneObject, "B", Vector2.Zero, new Vector2(100, 100));
        var calls = new List<string>();
        void First() => calls.Add("first");
        void Second() => calls.Add("second");
        // Removes itself while the click is still calling listeners. Second, which was added after
        // it, must not be skipped in that same click.
        void Once()
        {
            calls.Add("once");
            button.RemoveListener(Once);
        }

        button.AddListener(First);
        button.AddListener(Once);
        button.AddListener(Second);
        rig.Frame();

        Assert.True(button.Click());
        Assert.True(button.Click());
        button.RemoveListener(First);
        button.RemoveListener(First); // unknown by now: ignored
        Assert.True(button.Click());
        button.RemoveAllListeners();
        // Click reports that the button accepted the click, so it returns true even with no
        // listeners left.
        Assert.True(button.Click());

        // By click: first, once, second; then first, second; then second; then nothing.
        Assert.Equal(["first", "once", "second", "first", "second", "second"], calls);
    }

    /// <summary>
    /// The button covers window pixels 0 to 50, so (50, 50) is its far corner, and the expected
    /// counts need that edge to count as inside. A release at x 300 is off the button and reports
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData(50f, 1)]
    [InlineData(300f, 0)]
    public void ATapOnAButtonThatDoesNotReactIsReportedAsRefusedWhenItIsReleasedOverIt(float releaseX, int refusals)
    {
        using var rig = new UiRig();
        Button button = UiRig.AddButton(rig.AddCanvas().SceneObject, "B", Vector2.Zero, new Vector2(100, 100));
        int clicks = 0, refused = 0;
        button.AddListener(() => clicks++);
        button.RefusedClickAction.AddListener(() => refused++);
        button.Interactable = false;

        rig.Frame(new Vector2(50f, 50f), true);
        rig.Frame(new Vector2(releaseX, 50f), false);
        // The tap that follows must count as a click and leave the refused count as it was.
        button.Interactable = true;
        rig.Tap(new Vector2(50f, 50f));

        Assert.Equal(refusals, refused);
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Each row after the first switches off one condition, so each is shown to block the click
    /// without help from the others.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, true, true, false)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, false, false)]
    public void ProgrammaticClickNeedsAnInteractableLiveButtonOnAnEnabledCanvas(bool interactable, bool canvasEnabled, bool active, bool clicks)
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        Button button = UiRig.AddButton(canvas.SceneObject, "B", Vector2.Zero, new Vector2(100, 100));
        int count = 0;
        button.AddListener(() => count++);
        button.Interactable = interactable;
        canvas.Enabled = canvasEnabled;
        button.SceneObject.SetActive(active);
        rig.Frame();

        // The return value must agree with whether the listener ran.
        Assert.Equal(clicks, button.Click());
        Assert.Equal(clicks ? 1 : 0, count);
    }

    [Fact]
    public void ToggleTellsListenersOfChangesOnlyAndShowsItsCheckmark()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        Toggle toggle = UiRig.AddImage(canvas.SceneObject, "T", Vector2.Zero, new Vector2(100, 100), Color.White).SceneObject.AddComponent<Toggle>();
        Image check = UiRig.AddImage(toggle.SceneObject, "Check", Vector2.Zero, new Vector2(50, 50), Color.Black);
        UiRect knob = UiRig.AddRect(toggle.SceneObject, "Knob", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(10, 10));
        toggle.Checkmark = check;
        toggle.Knob = knob;
        toggle.KnobOnPosition = new Vector2(40, 0);
        var seen = new List<bool>();
        toggle.ValueChangedAction.AddListener(seen.Add);
        rig.Frame();
        // The toggle starts off, so its checkmark is hidden.
        Assert.False(check.Enabled);

        // Checkmark and knob follow at once, with no frame run, while the listener hears nothing.
        toggle.SetIsOnWithoutNotify(true);
        Assert.True(check.Enabled);
        Assert.Equal(new Vector2(40, 0), knob.AnchoredPosition);
        toggle.IsOn = true; // no change
        toggle.IsOn = false;
        Assert.True(toggle.Click());

        // Two entries from four changes or attempts: the silent set and the repeated true leave
        // none, then come the set to false and the click back to true.
        Assert.Equal([false, true], seen);
        Assert.True(toggle.IsOn);
        Assert.True(check.Enabled);
    }

    /// <summary>
    /// NaN falls back to the minimum, 3.6 rounds to 4 with whole numbers, and an inverted range of
    /// 5 to -5 turns 7 into 5 without throwing.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0.25f, false, 0.25f)]
    [InlineData(0f, 1f, 2f, false, 1f)]
    [InlineData(0f, 1f, -3f, false, 0f)]
    [InlineData(10f, 20f, float.NaN, false, 10f)]
    [InlineData(0f, 10f, 3.6f, true, 4f)]
    [InlineData(5f, -5f, 7f, false, 5f)]
    public void SliderValueIsClampedToTheRange(float min, float max, float value, bool whole, float expected)
    {
        var slider = new HueSiege.Platform.Scenes.SceneObject("S").AddComponent<Slider>();
        slider.WholeNumbers = whole;
        // The range is set before the value, so the value is clamped against the final limits.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.Value = value;
        Assert.Equal(expected, slider.Value);
    }

    [Fact]
    public void SliderSizesItsFillByTheValueAndReclampsWhenTheRangeShrinks()
    {
        using var rig = new UiRig();
        Canvas canvas = rig.AddCanvas();
        Slider slider = UiRig.AddImage(canvas.SceneObject, "S", Vector2.Zero, new Vector2(400, 40), Color.White).SceneObject.AddComponent<Slider>();
        UiRect fill = UiRig.AddRect(slider.SceneObject, "Fill", Vector2.Zero, Vector2.One, Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 200f;
        var seen = new List<float>();
        slider.ValueChangedAction.AddListener(seen.Add);

        slider.Value = 50f;
        rig.Frame();
        // 50 of 200 is a quarter of the 400 wide slider.
        Assert.Equal(100f, fill.Width, 3);

        slider.SetValueWithoutNotify(150f);
        // Shrinking the range pulls 150 down to 100 and, unlike the silent set before it, tells
        // the listeners. The fill is full at once, as 100 / 100 = 1.
        slider.MaxValue = 100f;
        Assert.Equal(1f, fill.AnchorMax.X);
        Assert.Equal([50f, 100f], seen);
    }
}
