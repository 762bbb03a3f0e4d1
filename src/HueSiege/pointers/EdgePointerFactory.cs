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

    public const float ARROW_SIZE = 140f;

    /// <summary>Reference pixels kept clear at the top for the heads-up window's rows and the share bar.</summary>
    public const float TOP_CLEARANCE = 250f;

    public const float EDGE_MARGIN = 16f;

    public static ScreenBorderPointer Build(SceneObject parent, UiSprites? sprites)
    {
        Canvas canvas = UiParts.Screen("Edge Pointer", EDGE_POINTER_SORT_ORDER, visible: false);
        SceneObject obj = canvas.SceneObject;

        // The arrow travels inside this area, anchored at its centre.
        UiRect area = UiParts.Rect(obj, "Area", Vector2.Zero, Vector2.One, new Vector2(0.5f),
            new Vector2(-2f * EDGE_MARGIN, -TOP_CLEARANCE - EDGE_MARGIN), new Vector2(0f, (TOP_CLEARANCE - EDGE_MARGIN) * 0.5f));
        UiRect arrow = UiParts.Rect(area.SceneObject, "Arrow", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(ARROW_SIZE));
        Image image = UiParts.Image(arrow, Color.White, catchesPointer: false);
        if (GameIcons.Find(sprites, GameIcons.POINTER) is { } sprite)
        {
            image.SetSprite(sprite);
        }

        arrow.SceneObject.SetActive(false);
        ScreenBorderPointer pointer = obj.AddComponent<ScreenBorderPointer>().Configure(arrow.SceneObject, area, canvas);
        parent.AddChild(obj);
        return pointer;
    }
}
