using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// Small helpers for building screens in code, in reference pixels of the 1080 x 1920 layout
/// (y down). Objects are built detached; the caller attaches the finished tree to its scene.
/// </summary>
internal static class UiParts
{
    /// <summary>The dark tone behind everything: the level's clear color.</summary>
    public static readonly Color Night = new(0.12f, 0.13f, 0.17f, 1f);

    public static readonly Color Panel = new(0.15f, 0.17f, 0.23f, 1f);

    public static readonly Color Text = new(0.96f, 0.97f, 1f, 1f);

    public static readonly Color DimText = new(0.70f, 0.74f, 0.82f, 1f);

    /// <summary>A root object with its own canvas, shown or hidden as a whole.</summary>
    public static Canvas Screen(string name, int sortOrder, bool visible)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>();
        Canvas canvas = obj.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.Enabled = visible;
        return canvas;
    }

    public static UiRect Rect(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position = default)
    {
        var obj = new SceneObject(name);
        UiRect rect = obj.AddComponent<UiRect>();
        rect.AnchorMin = anchorMin;
        rect.AnchorMax = anchorMax;
        rect.Pivot = pivot;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        parent.AddChild(obj);
        return rect;
    }

    /// <summary>A rectangle over the whole parent.</summary>
    public static UiRect Fill(SceneObject parent, string name) =>
        Rect(parent, name, Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero);

    public static Image Image(UiRect rect, Color color, bool catchesPointer = true)
    {
        Image image = rect.SceneObject.AddComponent<Image>();
        image.Color = color;
        image.RaycastTarget = catchesPointer;
        return image;
    }

    /// <summary>
    /// A rounded face: the rounded square sliced to the rectangle. Without the UI's sprites (built
    /// outside an engine) it is a plain rectangle of the color.
    /// </summary>
    public static Image Rounded(UiRect rect, Color color, UiSystem? ui, float radius = 36f, bool catchesPointer = true)
    {
        Image face = Image(rect, color, catchesPointer);
        if (ui != null)
        {
            face.SetSprite(ui.RoundedSprite);
            face.SliceBorder = radius;
        }

        return face;
    }

    /// <summary>
    /// A rounded panel lifted off what is behind it by a soft shadow: the shadow is a sibling made
    /// first (so drawn under the panel), a little larger and lower.
    /// </summary>
    public static UiRect LiftedPanel(SceneObject parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size, Vector2 position,
        Color color, UiSystem? ui, float radius = 44f)
    {
        if (ui != null)
        {
            UiRect under = Rect(parent, name + " Shadow", anchorMin, anchorMax, pivot, size + new Vector2(56f, 56f), position + new Vector2(0f, 18f));
            Image soft = Image(under, new Color(0f, 0f, 0f, 0.6f), catchesPointer: false);
            soft.SetSprite(ui.ShadowSprite);
            soft.SliceBorder = radius + 36f;
        }

        UiRect panel = Rect(parent, name, anchorMin, anchorMax, pivot, size, position);
        Rounded(panel, color, ui, radius);
        return panel;
    }

    /// <summary>An on-off switch: a rounded track that fills with <paramref name="onColor"/> and a knob that slides.</summary>
    public static Toggle Switch(SceneObject parent, string name, Color onColor, UiSystem? ui, Vector2 anchor, Vector2 position)
    {
        UiRect track = Rect(parent, name, anchor, anchor, new Vector2(1f, 0.5f), new Vector2(150f, 80f), position);
        Image face = Rounded(track, new Color(0.30f, 0.32f, 0.40f, 1f), ui, 40f);
        UiRect fill = Fill(track.SceneObject, "On");
        Image on = Rounded(fill, onColor, ui, 40f, catchesPointer: false);
        UiRect knob = Rect(track.SceneObject, "Knob", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f), new Vector2(64f, 64f), new Vector2(40f, 0f));
        Rounded(knob, Text, ui, 32f, catchesPointer: false);
        Toggle toggle = track.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = on;
        toggle.Knob = knob;
        toggle.KnobOffPosition = new Vector2(40f, 0f);
        toggle.KnobOnPosition = new Vector2(110f, 0f);
        return toggle;
    }

    /// <summary>A horizontal slider: a rounded track, its filled part and a round handle.</summary>
    public static Slider Slider(SceneObject parent, string name, Color fillColor, UiSystem? ui, Vector2 size, Vector2 position)
    {
        UiRect track = Rect(parent, name, new Vector2(0f, 0f), new Vector2(0f, 0f), new Vector2(0f, 0.5f), size, position);
        Image face = Rounded(track, new Color(0.30f, 0.32f, 0.40f, 1f), ui, size.Y * 0.5f);
        UiRect fill = Rect(track.SceneObject, "Fill", Vector2.Zero, new Vector2(0.5f, 1f), new Vector2(0f, 0.5f), Vector2.Zero);
        Rounded(fill, fillColor, ui, size.Y * 0.5f, catchesPointer: false);
        UiRect handle = Rect(track.SceneObject, "Handle", new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0.5f), new Vector2(72f, 72f));
        Rounded(handle, Text, ui, 36f, catchesPointer: false);
        Slider slider = track.SceneObject.AddComponent<Slider>();
        slider.TargetGraphic = face;
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MinValue = 0f;
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        return slider;
    }

    public static Label Label(UiRect rect, string text, float fontSize, Color color, bool bold = false,
        HorizontalAlignment alignment = HorizontalAlignment.Center)
    {
        Label label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        label.FontSize = fontSize;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = alignment;
        label.VerticalAlignment = VerticalAlignment.Middle;
        label.AutoSize = true;
        return label;
    }

    /// <summary>
    /// A rounded button with a caption over its whole face; a darker lip under the face gives it
    /// depth, and the caption carries a soft shadow.
    /// </summary>
    public static Button Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position,
        UiSystem? ui = null)
    {
        UiRect rect = Rect(parent, name, anchor, anchor, pivot, size, position);
        float radius = MathF.Min(size.Y * 0.32f, 48f);
        UiRect lip = Rect(rect.SceneObject, "Lip", Vector2.Zero, Vector2.One, new Vector2(0.5f), Vector2.Zero, new Vector2(0f, 12f));
        if (ui == null)
        {
            lip.SizeDelta = new Vector2(0f, -size.Y + 12f);
            lip.AnchorMin = new Vector2(0f, 1f);
            lip.Pivot = new Vector2(0.5f, 1f);
            lip.AnchoredPosition = Vector2.Zero;
        }

        Rounded(lip, Shade(color, 0.62f), ui, radius, catchesPointer: false);
        Image face = Rounded(UiParts.Fill(rect.SceneObject, "Face"), color, ui, radius);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedScale = 0.97f;
        Label text = Label(Fill(rect.SceneObject, "Caption"), caption, size.Y * 0.42f, Text, bold: true);
        text.ShadowOffset = new Vector2(0f, 4f);
        return button;
    }

    /// <summary>Text that stands over the board: a dark outline and a shadow keep it readable on any color.</summary>
    public static Label OverBoard(Label label, float outline = 4f)
    {
        label.OutlineWidth = outline;
        label.ShadowOffset = new Vector2(0f, outline + 2f);
        return label;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label CaptionOf(Button button) =>
        button.SceneObject.Find("Caption")?.GetComponent<Label>()
        ?? throw new InvalidOperationException($"the button '{button.SceneObject.Path}' has no caption");

    public static Color Shade(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
