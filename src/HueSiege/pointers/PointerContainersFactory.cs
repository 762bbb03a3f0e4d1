using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Pointers;

/// <summary>
/// Builds the main scene's pointer containers in code: the loading screen (a shared canvas above
/// every window, shown from the start until the first level is ready) and the health bars.
/// </summary>
public static class PointerContainersFactory
{
    public const int HEALTH_BAR_SORT_ORDER = 5;
    public const int LOADING_SORT_ORDER = 100;
    public const int DEFAULT_HEALTH_BARS = 16;

    /// <summary>
    /// Lifts a health bar this many reference pixels above its tower. The follow offset is crossed
    /// with the canvas scale (s, s, s), so an offset along x comes out as (0, -x s, x s) on screen.
    /// </summary>
    public const float HEALTH_BAR_LIFT = 80f;

    /// <summary>Builds both containers and the manager that finds them, and adds them to <paramref name="scene"/>.</summary>
    public static UIElementsManager Build(Scene scene, int healthBars = DEFAULT_HEALTH_BARS)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegative(healthBars);
        var root = new SceneObject("Pointers");
        UIElementsManager manager = root.AddComponent<UIElementsManager>();
        manager.Configure(BuildLoading(root), BuildHealthBars(root, healthBars), CurrencyContainerFactory.Build(root));
        EdgePointerFactory.Build(root, scene.Engine?.Ui.Sprites);
        scene.AddRoot(root);
        return manager;
    }

    private static UIElementsContainer BuildLoading(SceneObject parent)
    {
        Canvas canvas = UiParts.Screen("Loading", LOADING_SORT_ORDER, visible: true);
        SceneObject obj = canvas.SceneObject;
        UIElementsContainer container = obj.AddComponent<UIElementsContainer>();
        container.Configure(PointerEnum.Loading, canvas);

        // Opaque, and it catches the pointer, so nothing behind it can be pressed while a level loads.
        UiParts.Image(UiParts.Fill(obj, "Backdrop"), UiParts.Night);
        UiRect title = UiParts.Rect(obj, "Title", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 1f),
            new Vector2(-120f, 200f), new Vector2(0f, -20f));
        UiParts.Label(title, "Hue Siege", 150f, UiParts.Text, bold: true);
        UiRect stripe = UiParts.Rect(obj, "Stripe", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f, 0f), new Vector2(360f, 10f));
        UiParts.Image(stripe, new Color(0.27f, 0.74f, 0.42f, 1f), catchesPointer: false);
        UiRect loading = UiParts.Rect(obj, "Caption", new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f),
            new Vector2(-120f, 90f), new Vector2(0f, 50f));
        UiParts.Label(loading, "Loading...", 58f, UiParts.DimText);

        parent.AddChild(obj);
        return container;
    }

    private static UIElementsContainer BuildHealthBars(SceneObject parent, int count)
    {
        Canvas canvas = UiParts.Screen("Health Bars", HEALTH_BAR_SORT_ORDER, visible: true);
        SceneObject obj = canvas.SceneObject;
        UIElementsContainer container = obj.AddComponent<UIElementsContainer>();
        var bars = new UIElement[count];
        for (int i = 0; i < count; i++)
        {
            bars[i] = BuildHealthBar(obj, i);
        }

        container.Configure(PointerEnum.HealthBar, canvas, bars, new Vector3(HEALTH_BAR_LIFT, 0f, 0f));

        parent.AddChild(obj);
        return container;
    }

    private static UIElement BuildHealthBar(SceneObject canvas, int index)
    {
        // Bars never catch the pointer: presses on a tower under its bar must reach the tower.
        UiRect rect = UiParts.Rect(canvas, $"Health Bar {index}", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(116f, 54f));
        UIElement element = rect.SceneObject.AddComponent<UIElement>();

        Image background = UiParts.Image(UiParts.Fill(rect.SceneObject, "Background"), new Color(0.08f, 0.09f, 0.12f, 0.82f), catchesPointer: false);

        // Lit while the tower is boosted.
        Image boost = UiParts.Image(UiParts.Rect(rect.SceneObject, "Boost", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 8f)),
            new Color(1f, 0.83f, 0.32f, 1f), catchesPointer: false);
        boost.Enabled = false;

        Label text = UiParts.Label(UiParts.Fill(rect.SceneObject, "Text"), "", 38f, UiParts.Text, bold: true);
        element.Configure([new UIElementImageBucket { Type = UIElementImage.Main, Images = { background } }], [boost], [text]);

        rect.SceneObject.SetActive(false);
        return element;
    }
}
