/*
 * Builds a small HUD in a headless engine and drives it through one local function, Step, which
 * changes the texts, weights and pointer and then runs a frame. Warm-up, the allocation
 * measurement and the timing all call Step and share its frame counter, so the animation carries
 * on from one phase to the next. The pointer reaches the engine as its input source, and button
 * clicks come back through OnClicked into a counter reported at the end.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Bench;

/// <summary>
/// A HUD-sized UI per frame: a share bar whose weights and percentage labels change every frame,
/// a row of buttons with labels and icons, a toggle and a slider, with the pointer moving and
/// tapping. Reports the cost and the bytes allocated per frame once warm (mean and most in one frame).
/// </summary>
public sealed class UiBenchmark : IBenchmark
{
    private const int WARM_FRAMES = 200;
    private const int FRAMES = 3000;

    public string Name => "ui";

    public void Run(BenchResult result)
    {
        var pointer = new MovingPointer();
        using var engine = new Engine(new ManualTimeSource(), new HeadlessRenderBackend(540, 960)) { InputSource = pointer };
        // The button labels name this sprite in their markup, so the registered name must stay the
        // same as the one there.
        engine.Ui.Sprites.Register("soft", Texture.Solid("soft", 16, 16, Color.White));
        var hud = new SceneObject("Hud");
        hud.AddComponent<Canvas>();
        engine.MainScene.AddRoot(hud);

        // Share bar: four weighted segments, each with a percentage label.
        SceneObject bar = AddRect(hud, new Vector2(40, 60), new Vector2(1000, 80));
        bar.AddComponent<HorizontalLayout>().Spacing = 4;
        // Kept in arrays so that Step can reach each segment's weight and label by index, without
        // looking components up inside the measured frames.
        var weights = new LayoutElement[4];
        var shares = new Label[4];
        for (int i = 0; i < 4; i++)
        {
            SceneObject segment = AddRect(bar, Vector2.Zero, new Vector2(100, 80));
            segment.AddComponent<Image>().Color = new Color(i * 0.25f, 0.5f, 1f - i * 0.25f);
            weights[i] = segment.AddComponent<LayoutElement>();
            shares[i] = AddLabel(segment, "0<size=60%>%");
        }

        var buttons = new List<Button>();
        for (int i = 0; i < 6; i++)
        {
            // A step of 170 for a width of 150 leaves gaps of 20; the sixth button ends at 40 +
            // 850 + 150 = 1040, level with the right end of the share bar.
            SceneObject b = AddRect(hud, new Vector2(40 + i * 170, 1700), new Vector2(150, 150));
            Image image = b.AddComponent<Image>();
            Button button = b.AddComponent<Button>();
            button.TargetGraphic = image;
            button.AddListener(OnClicked);
            buttons.Add(button);
            AddLabel(b, "<sprite name=soft>+30");
        }

        SceneObject t = AddRect(hud, new Vector2(40, 300), new Vector2(120, 60));
        t.AddComponent<Image>();
        t.AddComponent<Toggle>();
        SceneObject s = AddRect(hud, new Vector2(40, 400), new Vector2(600, 40));
        s.AddComponent<Image>();
        s.AddComponent<Slider>();
        Label timer = AddLabel(AddRect(hud, new Vector2(700, 300), new Vector2(300, 100)), "00:00");

        // Every text the frames will show, made up front: the game formats its own strings.
        var percent = new string[101];
        // Runs to 100 inclusive because Step's index reaches 100 when the sine peaks.
        for (int i = 0; i <= 100; i++)
        {
            percent[i] = $"{i}<size=60%>%";
        }

        var times = new string[60];
        for (int i = 0; i < 60; i++)
        {
            times[i] = $"00:{i:D2}";
        }

        int frame = 0;
        void Step()
        {
            frame++;
            for (int i = 0; i < 4; i++)
            {
                // The sine keeps w between 0 and 2, so w * 50 stays within the 101 prepared texts,
                // and adding i sets the four segments out of phase. At frame 10, segment 0 has w =
                // 1.479, and 73.97 is cut to entry 73.
                float w = 1f + MathF.Sin(frame * 0.05f + i);
                weights[i].FlexibleWidth = w;
                shares[i].Text = percent[(int)(w * 50f)];
            }

            // Integer division moves the timer on once every 60 frames, and the remainder keeps
            // the index inside the table: frame 3700 gives 61, then entry 1.
            timer.Text = times[frame / 60 % 60];
            // Set before RunFrame so that the frame's poll can read it. The x position wraps at
            // the backend's width of 540 (frame 78 gives 546, so 6), and y sweeps from 850 to 949.
            // The press lasts 3 frames of every 20, with the pointer still moving.
            pointer.Position = new Vector2(frame * 7 % 540, 850 + frame % 100);
            pointer.Held = frame % 20 < 3;
            engine.RunFrame();
        }

        for (int i = 0; i < WARM_FRAMES; i++)
        {
            Step();
        }

        AllocatedBytes bytes = Measure.AllocatedBytesPerCall(Step, FRAMES);
        double seconds = Measure.SecondsPerCall(Step, 500);
        result.Set("quadsPerFrame", engine.DrawList.Ui.Count);
        result.Set("allocatedBytesPerFrame", bytes.PerCall);
        result.Set("allocatedBytesMaxFrame", bytes.MaxCall);
        result.Set("microsecondsPerFrame", seconds * 1e6);
        // Shows whether the taps still land: at zero, the measured frames would have left out
        // click handling.
        result.Set("clicks", _clicks);
        _ = buttons;
    }

    /// <summary>
    /// Counts clicks from the warm-up frames as well as the measured ones.
    /// </summary>
    private int _clicks;

    private void OnClicked() => _clicks++;

    private static SceneObject AddRect(SceneObject parent, Vector2 topLeft, Vector2 size)
    {
        var obj = new SceneObject("Rect");
        UiRect rect = obj.AddComponent<UiRect>();
        // With both anchors and the pivot on the same corner, the size is absolute and the
        // position is a plain offset from that corner of the parent.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = size;
        rect.AnchoredPosition = topLeft;
        parent.AddChild(obj);
        return obj;
    }

    private static Label AddLabel(SceneObject parent, string text)
    {
        var obj = new SceneObject("Label");
        UiRect rect = obj.AddComponent<UiRect>();
        // Anchors at opposite corners with no extra size stretch the label over its parent, so a
        // percentage label follows its segment as the weight changes the width.
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.SizeDelta = Vector2.Zero;
        Label label = obj.AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40;
        label.Alignment = HorizontalAlignment.Center;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        parent.AddChild(obj);
        return label;
    }

    private sealed class MovingPointer : IInputSource
    {
        public Vector2 Position;
        public bool Held;

        public void Poll(InputState state) => state.SetPointer(Position, Held);
    }
}
