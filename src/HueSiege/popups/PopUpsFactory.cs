/*
 * Assembles each pop-up from UiParts pieces and hands both to one PopUpManager. The two builders
 * follow the same path: a hidden canvas, the shared Panel and Title, a body label and buttons,
 * then a PopUp whose buckets tie enum keys to those controls. Nothing here reacts to presses:
 * PrivacyNotice and ShopSlotService fetch a pop-up by its PopUpEnum, then set callbacks or text
 * through the keys. Offsets count y downward, so an anchor y of 0 is the top edge and 1 the
 * bottom.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Popups;

/// <summary>
/// Builds the main scene's pop-ups in code (the privacy notice and the "not enough coins" message,
/// each on a canvas of its own over the windows, hidden until opened) and the manager that finds
/// them and queues their openings.
/// </summary>
public static class PopUpsFactory
{
    /// <summary>Over every window, under the loading screen.</summary>
    public const int POP_UP_SORT_ORDER = 60;

    /// <summary>
    /// Both pop-ups name a button this way, so a search by object name has to start inside one
    /// pop-up's canvas.
    /// </summary>
    public const string ACCEPT_BUTTON = "Accept Button";
    public const string DECLINE_BUTTON = "Decline Button";

    public const string PRIVACY_TITLE = "Your privacy";

    /// <summary>
    /// The player decides on the strength of this text, so the data it lists and the file it names
    /// must stay in step with what is recorded.
    /// </summary>
    public const string PRIVACY_TEXT =
        "Hue Siege can record play statistics: the levels you start and finish, how long they took, and the upgrades you buy.\n\n"
        + "They are written only to the file analytics.jsonl in the game's data folder on this computer. Nothing is ever sent anywhere.\n\n"
        + "You can change your choice later in the settings.";

    public const string NO_CURRENCY_TITLE = "Not enough coins";

    private static readonly Color AcceptGreen = new(0.27f, 0.74f, 0.42f, 1f);
    private static readonly Color DeclineGrey = new(0.36f, 0.39f, 0.47f, 1f);
    private static readonly Color OkBlue = new(0.24f, 0.52f, 0.96f, 1f);
    private static readonly Color CoinGold = new(1f, 0.83f, 0.32f, 1f);
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.78f);

    /// <summary>Builds the pop-ups and their manager under one "Pop-ups" root and adds it to <paramref name="scene"/>.</summary>
    public static PopUpManager Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject("Pop-ups");
        PopUp privacy = BuildPrivacy(root);
        PopUp noCurrency = BuildNoCurrency(root);
        PopUpManager manager = root.AddComponent<PopUpManager>().Configure([privacy, noCurrency]);
        // The root joins the scene last, when the manager already holds both pop-ups.
        scene.AddRoot(root);
        return manager;
    }

    private static PopUp BuildPrivacy(SceneObject parent)
    {
        Canvas canvas = UiParts.Screen("Privacy Policy", POP_UP_SORT_ORDER, visible: false);
        UiRect panel = Panel(canvas.SceneObject, AcceptGreen, 1180f);
        Title(panel, PRIVACY_TITLE, UiParts.Text);
        // Stretched over the panel, less 130 in width and 500 in height: in the 900 by 1180 panel
        // that leaves 770 by 680, from y 250 to 930. The buttons start at 1180 - 60 - 150 = 970,
        // so a longer text or a lower panel needs these numbers reworked together.
        UiRect body = UiParts.Rect(panel.SceneObject, "Main Info", Vector2.Zero, Vector2.One, new Vector2(0.5f, 0f),
            new Vector2(-130f, -500f), new Vector2(0f, 250f));
        Label text = UiParts.Label(body, PRIVACY_TEXT, 44f, UiParts.DimText, alignment: HorizontalAlignment.Left);
        text.WordWrap = true;
        text.AutoSize = false;
        text.VerticalAlignment = VerticalAlignment.Top;

        // The pivots put Accept's left edge 20 right of the center and Decline's right edge 20
        // left of it, a gap of 40.
        Button accept = UiParts.Button(panel.SceneObject, ACCEPT_BUTTON, "Accept", AcceptGreen,
            new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(360f, 150f), new Vector2(20f, -60f));
        Button decline = UiParts.Button(panel.SceneObject, DECLINE_BUTTON, "Decline", DeclineGrey,
            new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(360f, 150f), new Vector2(-20f, -60f));

        // PrivacyNotice attaches its answers by these Accept and Decline keys, not by the object
        // names or captions.
        PopUp popUp = canvas.SceneObject.AddComponent<PopUp>().Configure(
            PopUpEnum.PrivacyPolicy,
            addToOpeningQueue: true,
            canvas,
            buttons: [new PopUpButtonBucket(PopUpButtonEnum.Accept, accept, true), new PopUpButtonBucket(PopUpButtonEnum.Decline, decline, true)],
            texts: [new PopUpTextBucket(PopUpTextEnum.MainInfo, text)]);
        parent.AddChild(canvas.SceneObject);
        return popUp;
    }

    private static PopUp BuildNoCurrency(SceneObject parent)
    {
        Canvas canvas = UiParts.Screen("No Currency", POP_UP_SORT_ORDER, visible: false);
        UiRect panel = Panel(canvas.SceneObject, CoinGold, 720f);
        Title(panel, NO_CURRENCY_TITLE, CoinGold);
        UiRect body = UiParts.Rect(panel.SceneObject, "Main Info", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-130f, 220f), new Vector2(0f, 220f));
        // Starts empty because the message depends on the purchase: ShopSlotService sets it
        // through the MainInfo key just before opening the pop-up.
        Label text = UiParts.Label(body, "", 56f, UiParts.Text);
        text.WordWrap = true;

        // The single button is centered and takes the Accept key; its top is at 720 - 60 - 150 =
        // 510, below the body's end at 440.
        Button ok = UiParts.Button(panel.SceneObject, ACCEPT_BUTTON, "OK", OkBlue,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(480f, 150f), new Vector2(0f, -60f));

        PopUp popUp = canvas.SceneObject.AddComponent<PopUp>().Configure(
            PopUpEnum.NoCurrency,
            addToOpeningQueue: true,
            canvas,
            buttons: [new PopUpButtonBucket(PopUpButtonEnum.Accept, ok, true)],
            texts: [new PopUpTextBucket(PopUpTextEnum.MainInfo, text)]);
        parent.AddChild(canvas.SceneObject);
        return popUp;
    }

    /// <summary>A dimmed screen that keeps presses from what is behind, with a centered panel and its colored top edge.</summary>
    private static UiRect Panel(SceneObject screen, Color accent, float height)
    {
        UiParts.Image(UiParts.Fill(screen, "Backdrop"), Backdrop);
        UiRect panel = UiParts.Rect(screen, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(900f, height));
        UiParts.Image(panel, UiParts.Panel);
        // Anchored across the full width, so the strip follows the panel's size, and it lets the
        // pointer through to the panel beneath.
        UiParts.Image(UiParts.Rect(panel.SceneObject, "Accent", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f)),
            accent, catchesPointer: false);
        return panel;
    }

    private static void Title(UiRect panel, string title, Color color)
    {
        UiRect rect = UiParts.Rect(panel.SceneObject, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 130f), new Vector2(0f, 70f));
        UiParts.Label(rect, title, 88f, color, bold: true);
    }
}
