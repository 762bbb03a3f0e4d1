/*
 * Describes how a shop slot's object tree is built and registers that recipe under a fixed name.
 * Register only stores a callback; Build runs when the template is built, as ShopSlotService does
 * for its slot. Build lays out the card, then passes its labels and buttons to a ShopSlotView.
 * Texts left empty here are filled when the service refreshes the view.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Shop;

/// <summary>
/// The shop slot template the shop settings name: a card with the ability's icon and name over
/// the purchase button, whose caption is the price. Sized for a row of three in the main menu.
/// </summary>
public static class ShopTemplates
{
    public const string SHOP_SLOT = "Shop Slot";

    public const float WIDTH = 300f;
    public const float HEIGHT = 350f;

    public const string PURCHASE_BUTTON = "Purchase Button";
    public const string ADS_BUTTON = "Ads Button";

    private static readonly Color Card = new(0.19f, 0.21f, 0.29f, 1f);
    private static readonly Color BuyGreen = new(0.27f, 0.74f, 0.42f, 1f);
    private static readonly Color AdsBlue = new(0.24f, 0.52f, 0.96f, 1f);

    /// <summary>Adds the slot template; with the UI, its card and buttons are drawn rounded.</summary>
    public static void Register(TemplateLibrary templates, UiSystem? ui = null)
    {
        ArgumentNullException.ThrowIfNull(templates);
        templates.Register(new ObjectTemplate(SHOP_SLOT, root => Build(root, ui)));
    }

    private static void Build(SceneObject root, UiSystem? ui)
    {
        UiRect rect = root.AddComponent<UiRect>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f);
        rect.Pivot = new Vector2(0.5f);
        rect.SizeDelta = new Vector2(WIDTH, HEIGHT);
        UiParts.Rounded(rect, Card, ui, 32f, catchesPointer: false);

        // Must sit on the root itself, since ShopSlotService looks for the view there and throws
        // if it is absent.
        ShopSlotView view = root.AddComponent<ShopSlotView>();
        // The rows stack from the top: icon 14 to 126, name 128 to 180, hint 182 to 222. The
        // button begins at 350 - 18 - 96 = 236, so a taller row pushes into the next.
        UiRect icon = UiParts.Rect(root, "Icon", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-40f, 112f), new Vector2(0f, 14f));
        Label iconText = UiParts.Label(icon, "", 100f, Color.White);
        UiRect name = UiParts.Rect(root, "Name", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-30f, 52f), new Vector2(0f, 128f));
        Label mainText = UiParts.Label(name, "", 46f, UiParts.Text, bold: true);
        UiRect hint = UiParts.Rect(root, "Hint", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(-24f, 40f), new Vector2(0f, 182f));
        Label hintText = UiParts.Label(hint, "", 32f, UiParts.DimText);

        Vector2 buttonSize = new(256f, 96f);
        Vector2 buttonAt = new(0f, -18f);
        Button purchase = UiParts.Button(root, PURCHASE_BUTTON, "", BuyGreen, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), buttonSize, buttonAt, ui);
        purchase.DisabledColor = new Color(0.9f, 0.9f, 0.9f, 1f);
        // The price has no label of its own: the view writes it into the button's caption.
        Label cost = UiParts.CaptionOf(purchase);
        cost.FontSize = 50f;

        Button ads = UiParts.Button(root, ADS_BUTTON, "Free", AdsBlue, new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), buttonSize, buttonAt, ui);
        // Both buttons occupy the same place, so one has to be inactive; EnabledAdsButton later
        // picks which, from the slot's settings.
        ads.SceneObject.SetActive(false);
        // Has to precede the view's Awake, which throws without both buttons.
        view.Configure(iconText, mainText, purchase, cost, ads, hintText);
    }
}
