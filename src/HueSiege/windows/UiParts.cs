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

    /// <summary>A solid button with a caption over its whole face.</summary>
    public static Button Button(SceneObject parent, string name, string caption, Color color, Vector2 anchor, Vector2 pivot, Vector2 size, Vector2 position)
    {
        UiRect rect = Rect(parent, name, anchor, anchor, pivot, size, position);
        Image face = Image(rect, color);
        Button button = rect.SceneObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.PressedColor = new Color(0.82f, 0.82f, 0.82f, 1f);

        // A darker lip along the bottom edge gives the flat face a little depth.
        Image(Rect(rect.SceneObject, "Lip", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 12f)),
            Shade(color, 0.72f), catchesPointer: false);
        Label(Fill(rect.SceneObject, "Caption"), caption, size.Y * 0.42f, Text, bold: true);
        return button;
    }

    /// <summary>The caption label of a button made by <see cref="Button"/>.</summary>
    public static Label CaptionOf(Button button) =>
        button.SceneObject.Find("Caption")?.GetComponent<Label>()
        ?? throw new InvalidOperationException($"the button '{button.SceneObject.Path}' has no caption");

    public static Color Shade(Color color, float factor) => new(color.R * factor, color.G * factor, color.B * factor, color.A);
}
