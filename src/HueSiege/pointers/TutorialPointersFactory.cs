using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Pointers;

/// <summary>
/// Builds the tutorial's pointer containers in code: the pointing finger, which the aim step moves
/// over the field, and the text box (toaster) the steps write in. Both sit on one canvas above the
/// HUD and below the windows, and neither catches the pointer: a press under them reaches the field.
/// </summary>
public static class TutorialPointersFactory
{
    public const int TUTORIAL_SORT_ORDER = 15;

    /// <summary>One of each: steps run one at a time, and each gives its elements back when it ends.</summary>
    public const int DEFAULT_ELEMENTS = 1;

    /// <summary>Reference pixels of the finger's art; its tip, the point that points, is the top middle.</summary>
    public static readonly Vector2 FINGER_SIZE = new(128f, 160f);

    /// <summary>Reference pixels from the top of the screen to the text box, clear of the HUD's top row.</summary>
    public const float TOASTER_TOP = 290f;

    /// <summary>Adds the finger and toaster containers under <paramref name="manager"/>'s object and to its list.</summary>
    public static void Build(UIElementsManager manager, UiSprites? sprites, int elements = DEFAULT_ELEMENTS)
    {
        ArgumentNullException.ThrowIfNull(manager);
        ArgumentOutOfRangeException.ThrowIfNegative(elements);
        Canvas canvas = UiParts.Screen("Tutorial", TUTORIAL_SORT_ORDER, visible: true);
        SceneObject obj = canvas.SceneObject;
        SceneObject fingers = UiParts.Fill(obj, "Finger").SceneObject;
        SceneObject toasters = UiParts.Fill(obj, "Toaster").SceneObject;
        UiSprite? fingerArt = GameIcons.Find(sprites, GameIcons.FINGER);
        var fingerElements = new UIElement[elements];
        var toasterElements = new UIElement[elements];
        for (int i = 0; i < elements; i++)
        {
            fingerElements[i] = BuildFinger(fingers, i, fingerArt);
            toasterElements[i] = BuildToaster(toasters, i);
        }

        UIElementsContainer finger = fingers.AddComponent<UIElementsContainer>();
        finger.Configure(PointerEnum.Finger, canvas, fingerElements);
        UIElementsContainer toaster = toasters.AddComponent<UIElementsContainer>();
        toaster.Configure(PointerEnum.Toaster, canvas, toasterElements);

        // Built whole before it joins the scene, so each container wakes with its elements listed.
        manager.SceneObject.AddChild(obj);
        manager.Configure(finger, toaster);
    }

    private static UIElement BuildFinger(SceneObject parent, int index, UiSprite? art)
    {
        // Placed in window pixels by the step that lends it; the pivot is the fingertip.
        UiRect rect = UiParts.Rect(parent, $"Finger {index}", Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0f), FINGER_SIZE);
        UIElement element = rect.SceneObject.AddComponent<UIElement>();
        Image hand = UiParts.Image(rect, Color.White, catchesPointer: false);
        if (art is { } sprite)
        {
            hand.SetSprite(sprite);
            hand.PreserveAspect = true;
        }

        element.Configure([new UIElementImageBucket { Type = UIElementImage.Main, Images = { hand } }], [], []);
        rect.SceneObject.SetActive(false);
        return element;
    }

    private static UIElement BuildToaster(SceneObject parent, int index)
    {
        UiRect rect = UiParts.Rect(parent, $"Toaster {index}", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(920f, 150f), new Vector2(0f, TOASTER_TOP));
        UIElement element = rect.SceneObject.AddComponent<UIElement>();
        Image panel = UiParts.Image(rect, new Color(0.10f, 0.11f, 0.15f, 0.9f), catchesPointer: false);
        Image accent = UiParts.Image(UiParts.Rect(rect.SceneObject, "Accent", Vector2.Zero, new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(14f, 0f)),
            new Color(0.23f, 0.51f, 0.96f, 1f), catchesPointer: false);

        UiRect textRect = UiParts.Rect(rect.SceneObject, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-90f, -30f), new Vector2(7f, 0f));
        Label text = UiParts.Label(textRect, string.Empty, 52f, UiParts.Text, bold: true);
        text.WordWrap = true;
        text.AutoSize = true;
        element.Configure(
            [
                new UIElementImageBucket { Type = UIElementImage.Main, Images = { panel } },
                new UIElementImageBucket { Type = UIElementImage.Additive, Images = { accent } },
            ],
            [],
            [text]);
        rect.SceneObject.SetActive(false);
        return element;
    }
}
