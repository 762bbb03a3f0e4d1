using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Pointers;

/// <summary>
/// Builds the screen-edge arrow toward an enemy tower out of view, on a canvas of its own over
/// the field and the health bars, under the heads-up window; hidden until something points.
/// </summary>
internal static class EdgePointerFactory
{
    public const int EDGE_POINTER_SORT_ORDER = 8;

    public const float ARROW_SIZE = 110f;

    public static ScreenBorderPointer Build(SceneObject parent)
    {
        Canvas canvas = UiParts.Screen("Edge Pointer", EDGE_POINTER_SORT_ORDER, visible: false);
        SceneObject obj = canvas.SceneObject;
        UiRect arrow = UiParts.Rect(obj, "Arrow", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(ARROW_SIZE));
        Label glyph = UiParts.Label(UiParts.Fill(arrow.SceneObject, "Glyph"), "\u25B2", ARROW_SIZE * 0.8f, Color.White);
        glyph.RaycastTarget = false;
        arrow.SceneObject.SetActive(false);
        ScreenBorderPointer pointer = obj.AddComponent<ScreenBorderPointer>().Configure(arrow.SceneObject, canvas.Rect, canvas);
        parent.AddChild(obj);
        return pointer;
    }
}
