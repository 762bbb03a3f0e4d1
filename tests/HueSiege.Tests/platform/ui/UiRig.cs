/*
 * Runs the real engine on a headless backend so tests can build UI, move a pointer and read back
 * what was drawn. Widgets go in through the Add helpers, Frame or Tap sets the pointer and runs
 * the engine, and Quads then exposes the UI draw list. Pointer state lasts from frame to frame
 * until it is set again.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Headless;
using HueSiege.Platform.Input;
using HueSiege.Platform.Rendering;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Time;
using HueSiege.Platform.UI;

namespace HueSiege.Tests.Platform.UI;

/// <summary>A headless engine with a scripted pointer and helpers to build UI objects.</summary>
internal sealed class UiRig : IDisposable
{
    /// <summary>
    /// The default window is half of the 1080 x 1920 reference layout, so the canvas scale is 0.5.
    /// Pointer can be used here because property initializers run before the constructor body.
    /// </summary>
    public UiRig(int width = 540, int height = 960)
    {
        Backend = new HeadlessRenderBackend(width, height);
        Engine = new Engine(new ManualTimeSource(), Backend) { InputSource = Pointer };
    }

    public Engine Engine { get; }

    public HeadlessRenderBackend Backend { get; }

    public ScriptedPointer Pointer { get; } = new();

    /// <summary>
    /// A view of the draw list, not a copy, so read it again after each frame rather than keeping
    /// an earlier span.
    /// </summary>
    public ReadOnlySpan<UiQuad> Quads => Engine.DrawList.Ui.AsSpan();

    /// <summary>
    /// Adds the canvas as a scene root with its sort order already set.
    /// </summary>
    public Canvas AddCanvas(string name = "Canvas", int sortOrder = 0)
    {
        var obj = new SceneObject(name);
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        Engine.MainScene.AddRoot(obj);
        return canvas;
    }

    public static UiRect AddRect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 sizeDelta, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = sizeDelta;
        rect.AnchoredPosition = position;
        parent.AddChild(obj);
        return rect;
    }

    /// <summary>A solid image of <paramref name="size"/> with its top-left at <paramref name="topLeft"/> of the parent (reference pixels).</summary>
    public static Image AddImage(SceneObject parent, string name, Vector2 topLeft, Vector2 size, Color color)
    {
        // With anchors and pivot all at zero, the anchored position is simply the offset of the
        // top-left corner from the parent's.
        UiRect rect = AddRect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, size, topLeft);
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    public static Button AddButton(SceneObject parent, string name, Vector2 topLeft, Vector2 size)
    {
        // White leaves a multiplied tint unchanged, so the drawn color is the tint itself.
        Image image = AddImage(parent, name, topLeft, size, Color.White);
        Button button = image.SceneObject.AddComponent<Button>();
        button.TargetGraphic = image;
        return button;
    }

    /// <summary>Runs one frame with the pointer at <paramref name="position"/>, held or not.</summary>
    public void Frame(Vector2 position, bool held)
    {
        // Must be set before the frame runs, because the engine reads the pointer through Poll.
        Pointer.Position = position;
        Pointer.Held = held;
        Engine.RunFrame();
    }

    /// <summary>
    /// Repeats the last pointer state: at (0, 0) and not held on a new rig, but still held if the
    /// previous frame held it.
    /// </summary>
    public void Frame() => Engine.RunFrame();

    /// <summary>Press on one frame and release on the next, at <paramref name="position"/>.</summary>
    public void Tap(Vector2 position)
    {
        // Press and release need a frame each, as a poll reports just one state. The pointer stays
        // at the position afterwards and goes on hovering there.
        Frame(position, true);
        Frame(position, false);
    }

    public void Dispose() => Engine.Dispose();

    internal sealed class ScriptedPointer : IInputSource
    {
        public Vector2 Position;
        public bool Held;

        public void Poll(InputState state) => state.SetPointer(Position, Held);
    }
}
