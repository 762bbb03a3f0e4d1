/*
 * Creates the canvases, panels and controls the player sees, connects each window component to its
 * parts and returns all the windows in one record. Build calls one method per window in dependency
 * order, because the settings need the heads-up window and both the pause window and the main menu
 * need the settings. A window's method makes a canvas, puts the window component on that same
 * object, lays out the children and ends with Configure, which passes on the parts. Offsets grow
 * to the right and downward, so a negative y on a bottom anchor moves a part up.
 */
using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>
/// Builds the game's windows in code for a portrait 1080 x 1920 layout: the heads-up window
/// (visible from the start, since nothing opens it), the main menu as a bottom panel over the
/// level, and the victory and loss panels over a dimmed screen (both hidden until opened).
/// Icons come from the UI's sprite set when it holds them (<see cref="GameIcons"/>); built
/// without them, as in tests, the windows work the same and only look plainer.
/// </summary>
public static class GameWindowsFactory
{
    /// <summary>
    /// A higher order lies over a lower one. The settings need the highest value because they are
    /// opened from the pause window as well as the main menu, and must cover whichever of them is
    /// showing. The steps of ten leave room to put a new window between two others.
    /// </summary>
    public const int HUD_SORT_ORDER = 10;
    public const int MENU_SORT_ORDER = 20;
    public const int RESULT_SORT_ORDER = 30;
    public const int PAUSE_SORT_ORDER = 40;
    public const int SETTINGS_SORT_ORDER = 50;

    /// <summary>The game's name on the main menu.</summary>
    public const string TITLE = "Hue Siege";

    public const string TAGLINE = "Paint the field. Take the towers.";

    /// <summary>The heads-up notice when nothing the player earns can be kept.</summary>
    public const string UNSAVED_NOTICE = "Progress will not be saved: the data folder cannot be written";

    /// <summary>Colors the share bar can show at once: one per side.</summary>
    public const int SHARE_SEGMENTS = 4;

    /// <summary>
    /// The top row and the share bar are stacked by these numbers: the row spans 36 to 136, the bar
    /// starts at 164, which leaves a gap of 28, and ends at 236. A change to TOP or ROW_HEIGHT does
    /// not move the bar, so BAR_TOP has to be changed with them.
    /// </summary>
    private const float TOP = 36f;
    private const float ROW_HEIGHT = 100f;
    private const float BAR_TOP = 164f;
    private const float BAR_HEIGHT = 72f;

    private static readonly Color StartGreen = new(0.27f, 0.74f, 0.42f, 1f);
    private static readonly Color ContinueBlue = new(0.24f, 0.52f, 0.96f, 1f);
    private static readonly Color RepeatOrange = new(0.96f, 0.56f, 0.18f, 1f);
    private static readonly Color VictoryGold = new(1f, 0.83f, 0.32f, 1f);
    private static readonly Color DefeatRed = new(0.96f, 0.42f, 0.38f, 1f);
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.72f);
    /// <summary>
    /// Also the background of a share segment's percentage when there is no loser sprite to draw
    /// there.
    /// </summary>
    private static readonly Color Pill = new(0.06f, 0.07f, 0.11f, 0.78f);
    private static readonly Color BarFrame = new(0.04f, 0.05f, 0.08f, 0.8f);

    /// <summary>The cubes no side holds; darker than the neutral cubes so the sides' colors stand out.</summary>
    private static readonly Color NeutralShare = new(0.40f, 0.41f, 0.46f, 1f);

    private static readonly Color SpeedCyan = new(0.56f, 0.86f, 1f, 1f);
    private static readonly Color SettingsSlate = new(0.36f, 0.42f, 0.56f, 1f);
    private static readonly Color QuitRed = new(0.86f, 0.30f, 0.30f, 1f);

    /// <summary>
    /// Builds the windows under one "Windows" root carrying the <see cref="WindowsConfiguration"/>,
    /// and adds that root to <paramref name="scene"/> once every field is set.
    /// </summary>
    public static GameWindows Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        // A scene without an engine gives null here, and the null travels on to every builder.
        // GameIcons.Find then returns null and the share bar falls back to plain colors.
        UiSystem? ui = scene.Engine?.Ui;
        UiSprites? sprites = ui?.Sprites;
        var root = new SceneObject("Windows");
        WindowsConfiguration configuration = root.AddComponent<WindowsConfiguration>();

        // The order of these calls follows what each window takes: the settings hold the heads-up
        // window, and the pause window and main menu hold the settings. The two result windows
        // depend on no other window and could be built anywhere in the sequence.
        HUDWindow hud = BuildHud(sprites, ui);
        SettingsWindow settings = BuildSettings(ui, hud);
        PauseWindow pause = BuildPause(ui, settings);
        MainMenuWindow mainMenu = BuildMainMenu(ui, settings);
        VictoryWindow victory = BuildVictory(ui);
        LossWindow loss = BuildLoss(ui);
        // BaseWindowManager walks this list and asks each object for the wanted window component,
        // so the list must hold the objects that carry the components, and a window left out of it
        // cannot be found. Each window class appears on one object here, so the order of the list
        // does not decide a lookup.
        SceneObject[] windows =
            [mainMenu.SceneObject, victory.SceneObject, loss.SceneObject, hud.SceneObject, pause.SceneObject, settings.SceneObject];
        foreach (SceneObject window in windows)
        {
            root.AddChild(window);
        }

        configuration.Configure(windows);

        scene.AddRoot(root);
        return new GameWindows(mainMenu, victory, loss, hud, configuration, pause, settings);
    }

    /// <summary>
    /// The window opens the shared settings through the reference it gets here, so the settings
    /// must be built before it.
    /// </summary>
    private static MainMenuWindow BuildMainMenu(UiSystem? ui, SettingsWindow settings)
    {
        // Transparent over the level except for the title above the board and the panel at the bottom.
        Canvas canvas = UiParts.Screen("Main Menu", MENU_SORT_ORDER, visible: false);
        SceneObject obj = canvas.SceneObject;
        MainMenuWindow window = obj.AddComponent<MainMenuWindow>();

        // Anchored to the top edge and stretched across it, 80 narrower than the screen. It starts
        // at 168, below the heads-up window's top row, which ends at 136 and is still visible
        // behind this transparent canvas.
        UiRect titleArea = UiParts.Rect(obj, "Title", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 170f), new Vector2(0f, 168f));
        Label title = UiParts.OverBoard(UiParts.Label(titleArea, TITLE, 150f, UiParts.Text, bold: true), 7f);
        title.Color = Color.White;
        UiRect taglineArea = UiParts.Rect(obj, "Tagline", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-120f, 60f), new Vector2(0f, 330f));
        UiParts.OverBoard(UiParts.Label(taglineArea, TAGLINE, 46f, VictoryGold, bold: true), 4f);

        // Rounded on top; its lower corners sit below the screen's edge.
        UiRect panel = UiParts.LiftedPanel(obj, "Bottom Panel", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 780f),
            new Vector2(0f, 60f), new Color(0.09f, 0.10f, 0.14f, 0.96f), ui, 64f);

        // Measured from the panel's top edge, like the settings button and the content row: the
        // title takes 32 to 108 and the content 128 to 478, so the two do not touch.
        UiRect levelTitle = UiParts.Rect(panel.SceneObject, "Level Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 76f), new Vector2(0f, 32f));
        Label levelText = UiParts.Label(levelTitle, "", 60f, UiParts.DimText, bold: true);

        Button settingsButton = UiParts.Button(panel.SceneObject, "Settings Button", "Settings", SettingsSlate,
            new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(230f, 84f), new Vector2(-40f, 28f), ui);

        // The row is left empty here and passed to the window as an object. What is added to it is
        // centered by the layout with gaps of 30, so such children need no positions of their own.
        UiRect content = UiParts.Rect(panel.SceneObject, "Content", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 350f), new Vector2(0f, 128f));
        HorizontalLayout row = content.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 30f;
        row.ChildAlignment = HorizontalAlignment.Center;

        // Hangs from the panel's bottom edge, which lies 60 below the screen's. The offset of 108
        // therefore leaves 48 visible under the button. Its top is at 780 - 108 - 150 = 522 in the
        // panel, 44 below the content row; a shorter panel would push the button into that row.
        Button start = UiParts.Button(panel.SceneObject, "Start Button", "Start", StartGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(560f, 150f), new Vector2(0f, -108f), ui);
        window.Configure(canvas, levelText, content.SceneObject, start, settingsButton, settings);
        return window;
    }

    /// <summary>
    /// Takes the finished settings window, since its own settings button has to lead there.
    /// </summary>
    private static PauseWindow BuildPause(UiSystem? ui, SettingsWindow settings)
    {
        Canvas canvas = UiParts.Screen("Pause", PAUSE_SORT_ORDER, visible: false);
        PauseWindow window = canvas.SceneObject.AddComponent<PauseWindow>();
        UiParts.Image(UiParts.Fill(canvas.SceneObject, "Backdrop"), Backdrop);
        UiRect panel = UiParts.LiftedPanel(canvas.SceneObject, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(760f, 1000f), Vector2.Zero, UiParts.Panel, ui);
        UiRect titleRect = UiParts.Rect(panel.SceneObject, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 150f), new Vector2(0f, 50f));
        UiParts.Label(titleRect, "Paused", 116f, UiParts.Text, bold: true);

        // One entry of the menu, placed by its index. Entries are 136 high and 176 apart, which
        // leaves gaps of 40: index 0 spans 250 to 386 and index 3 spans 778 to 914 in a panel 1000
        // high. A fifth entry would start at 954 and run past the panel's end, so it needs a
        // taller panel.
        Button Item(string name, string caption, Color color, int index) =>
            UiParts.Button(panel.SceneObject, name, caption, color, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
                new Vector2(560f, 136f), new Vector2(0f, 250f + index * 176f), ui);

        Button resume = Item("Resume Button", "Resume", ContinueBlue, 0);
        Button restart = Item("Restart Button", "Restart", RepeatOrange, 1);
        Button settingsButton = Item("Settings Button", "Settings", SettingsSlate, 2);
        Button quit = Item("Quit Button", "Quit", QuitRed, 3);
        window.Configure(canvas, resume, restart, settingsButton, quit, settings);
        return window;
    }

    /// <summary>
    /// Takes the heads-up window and passes it on to the settings window, which is why the heads-up
    /// window is built first.
    /// </summary>
    private static SettingsWindow BuildSettings(UiSystem? ui, HUDWindow hud)
    {
        Canvas canvas = UiParts.Screen("Settings", SETTINGS_SORT_ORDER, visible: false);
        SettingsWindow window = canvas.SceneObject.AddComponent<SettingsWindow>();
        UiParts.Image(UiParts.Fill(canvas.SceneObject, "Backdrop"), Backdrop);
        UiRect panel = UiParts.LiftedPanel(canvas.SceneObject, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f),
            new Vector2(900f, 1420f), Vector2.Zero, UiParts.Panel, ui);
        SceneObject body = panel.SceneObject;
        UiRect titleRect = UiParts.Rect(body, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 140f), new Vector2(0f, 40f));
        UiParts.Label(titleRect, "Settings", 100f, UiParts.Text, bold: true);

        // The center line of a settings row, not its top: the labels and the volume value use a
        // pivot in the middle of their height. Row 0 is at 250 and row 4 at 850. A new row moves
        // the reset button only if the index in that button's own position is raised too.
        float RowY(int row) => 250f + row * 150f;
        // The caption doubles as the name of the label's object, so changing a caption also
        // changes the path under which the object is found.
        void RowLabel(string text, int row) =>
            UiParts.Label(UiParts.Rect(body, text, Vector2.Zero, Vector2.Zero, new Vector2(0f, 0.5f), new Vector2(520f, 90f), new Vector2(70f, RowY(row))),
                text, 54f, UiParts.Text, bold: true, alignment: HorizontalAlignment.Left);

        RowLabel("Sound", 0);
        Slider volume = UiParts.Slider(body, "Volume", ContinueBlue, ui, new Vector2(380f, 40f), new Vector2(300f, RowY(0)));
        UiRect volumeRect = UiParts.Rect(body, "Volume Value", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0.5f),
            new Vector2(150f, 80f), new Vector2(-60f, RowY(0)));
        Label volumeText = UiParts.Label(volumeRect, "80%", 48f, UiParts.DimText, bold: true, alignment: HorizontalAlignment.Right);
        RowLabel("Mute", 1);
        Toggle mute = UiParts.Switch(body, "Mute Switch", QuitRed, ui, new Vector2(1f, 0f), new Vector2(-70f, RowY(1)));
        RowLabel("Vibration", 2);
        Toggle vibration = UiParts.Switch(body, "Vibration Switch", StartGreen, ui, new Vector2(1f, 0f), new Vector2(-70f, RowY(2)));
        RowLabel("Full screen", 3);
        Toggle fullScreen = UiParts.Switch(body, "Full Screen Switch", StartGreen, ui, new Vector2(1f, 0f), new Vector2(-70f, RowY(3)));
        RowLabel("Play statistics", 4);
        Toggle statistics = UiParts.Switch(body, "Statistics Switch", StartGreen, ui, new Vector2(1f, 0f), new Vector2(-70f, RowY(4)));

        // Uses the place of a sixth row, but as its top edge: RowY(5) - 10 is 990, so the button
        // spans 990 to 1106. The Done button hangs from the bottom of the panel and starts at 1420
        // - 60 - 140 = 1220, which leaves 114 between them.
        Button reset = UiParts.Button(body, "Reset Button", "Reset progress", new Color(0.55f, 0.20f, 0.22f, 1f),
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(560f, 116f), new Vector2(0f, RowY(5) - 10f), ui);
        Button done = UiParts.Button(body, "Done Button", "Done", ContinueBlue,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(560f, 140f), new Vector2(0f, -60f), ui);

        // The confirmation covers the whole panel until it is answered.
        UiRect confirm = UiParts.Fill(body, "Confirm Reset");
        // An opaque fill, so the rows underneath do not show through the question. The
        // confirmation is created after the other parts of the panel because it has to lie over
        // them.
        UiParts.Rounded(confirm, new Color(0.12f, 0.13f, 0.18f, 1f), ui, 44f);
        UiParts.Label(UiParts.Rect(confirm.SceneObject, "Question", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-100f, 140f), new Vector2(0f, 300f)), "Reset all progress?", 80f, DefeatRed, bold: true);
        UiParts.Label(UiParts.Rect(confirm.SceneObject, "Detail", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-140f, 140f), new Vector2(0f, 460f)), "Coins, upgrades and levels go back to a first start.", 46f, UiParts.DimText);
        Button confirmReset = UiParts.Button(confirm.SceneObject, "Confirm Button", "Reset", QuitRed,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 130f), new Vector2(0f, 720f), ui);
        Button cancel = UiParts.Button(confirm.SceneObject, "Cancel Button", "Keep my progress", SettingsSlate,
            new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(520f, 130f), new Vector2(0f, 890f), ui);
        // Hidden until a reset is asked for. The window receives this object along with both
        // answer buttons, so it can show and hide the question as a whole.
        confirm.SceneObject.SetActive(false);

        window.Configure(canvas, volume, volumeText, mute, vibration, fullScreen, statistics, reset, done, confirm.SceneObject, confirmReset, cancel, hud);
        return window;
    }

    private static VictoryWindow BuildVictory(UiSystem? ui)
    {
        Canvas canvas = UiParts.Screen("Victory", RESULT_SORT_ORDER, visible: false);
        VictoryWindow window = canvas.SceneObject.AddComponent<VictoryWindow>();

        // With a height of 820 the reward line spans 300 to 450 and the button 580 to 750, counted
        // from the panel's top. The title and the reward hang from the top edge and the button
        // from the bottom, so a change of height alters only the gap between them.
        UiRect panel = ResultPanel(canvas.SceneObject, "Victory", VictoryGold, 820f, ui);
        UiRect reward = UiParts.Rect(panel.SceneObject, "Reward", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 150f), new Vector2(0f, 300f));
        Label rewardText = UiParts.Label(reward, "", 110f, UiParts.Text, bold: true);

        Button next = UiParts.Button(panel.SceneObject, "Continue Button", "Continue", ContinueBlue,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -70f), ui);
        window.Configure(canvas, rewardText, next);
        return window;
    }

    private static LossWindow BuildLoss(UiSystem? ui)
    {
        Canvas canvas = UiParts.Screen("Loss", RESULT_SORT_ORDER, visible: false);
        LossWindow window = canvas.SceneObject.AddComponent<LossWindow>();

        // Lower than the victory panel, with the same arrangement: the hint spans 270 to 420 and
        // the button 500 to 670.
        UiRect panel = ResultPanel(canvas.SceneObject, "Defeat", DefeatRed, 740f, ui);
        UiRect hint = UiParts.Rect(panel.SceneObject, "Hint", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-120f, 150f), new Vector2(0f, 270f));
        Label hintText = UiParts.Label(hint, LossWindow.AIM_HINT, 48f, UiParts.DimText);
        // The hint is a sentence rather than a number, and its area is 860 - 120 = 740 wide, so it
        // has to be able to break into lines. The label goes to the window too, which can then
        // replace the starting text.
        hintText.WordWrap = true;
        Button repeat = UiParts.Button(panel.SceneObject, "Repeat Button", "Repeat", RepeatOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -70f), ui);
        window.Configure(canvas, repeat, hintText);
        return window;
    }

    /// <summary>A dimmed screen with a centered panel, its colored top edge and its title.</summary>
    private static UiRect ResultPanel(SceneObject screen, string title, Color titleColor, float height, UiSystem? ui)
    {
        // The backdrop also keeps presses from reaching the field behind the panel.
        UiParts.Image(UiParts.Fill(screen, "Backdrop"), Backdrop);
        // Only the height differs between the two results. The caller places its own parts below
        // the title, which ends at 80 + 170 = 250.
        UiRect panel = UiParts.LiftedPanel(screen, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(860f, height),
            Vector2.Zero, UiParts.Panel, ui);
        UiRect titleRect = UiParts.Rect(panel.SceneObject, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 170f), new Vector2(0f, 80f));
        UiParts.Label(titleRect, title, 128f, titleColor, bold: true).ShadowOffset = new Vector2(0f, 6f);
        return panel;
    }

    private static HUDWindow BuildHud(UiSprites? sprites, UiSystem? ui)
    {
        Canvas canvas = UiParts.Screen("HUD", HUD_SORT_ORDER, visible: true);
        SceneObject obj = canvas.SceneObject;
        HUDWindow window = obj.AddComponent<HUDWindow>();
        // The wallet, timer and share bar are children of the canvas with controllers of their
        // own. The window gets the controllers, not their labels, so amounts, times and shares
        // reach the screen through them.
        CurrencyUIController wallet = BuildWallet(obj, ui);
        TimerUIController timer = BuildTimer(obj, ui);
        FlexBarUIController shareBar = BuildShareBar(obj, sprites);

        UiRect toggleRect = UiParts.Rect(obj, "Vibration Toggle", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(ROW_HEIGHT), new Vector2(-40f, TOP));
        // Keeps catching the pointer, unlike the decorative pills of the wallet and timer, because
        // it is the surface the player presses.
        Image face = UiParts.Rounded(toggleRect, Pill, ui, 30f);
        // The name in the tag must equal the one GameIcons registers. These tags are written out
        // as text, so renaming an icon there does not change them and the compiler does not
        // notice.
        UiParts.Label(UiParts.Fill(toggleRect.SceneObject, "Icon"), "<sprite name=vibration>", 72f, UiParts.Text);
        // On means vibration off: a red stroke across the switch.
        UiRect stroke = UiParts.Rect(toggleRect.SceneObject, "Off Mark", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(112f, 12f));
        // Turned by 45 degrees, the stroke of 112 reaches about 79 across and 79 down, which keeps
        // it inside the button of 100 by 100.
        stroke.Rotation = 45f;
        Toggle toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        // The toggle shows its checkmark while it is on, so the stroke appears when vibration is
        // off. Code that reads or sets this toggle has to invert the vibration setting. The stroke
        // ignores the pointer so that presses reach the face under it.
        toggle.Checkmark = UiParts.Image(stroke, DefeatRed, catchesPointer: false);

        // Out of sight until a level in play can be started over.
        UiRect restartRect = UiParts.Rect(obj, "Restart Button", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(ROW_HEIGHT), new Vector2(-60f - ROW_HEIGHT, TOP));
        Button restart = restartRect.SceneObject.AddComponent<Button>();
        restart.TargetGraphic = UiParts.Rounded(restartRect, Pill, ui, 30f);
        UiParts.Label(UiParts.Fill(restartRect.SceneObject, "Icon"), "<sprite name=restart>", 70f, UiParts.Text);
        restartRect.SceneObject.SetActive(false);

        UiRect noticeRect = UiParts.Rect(obj, "Unsaved Notice", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f),
            new Vector2(-60f, 110f), new Vector2(0f, -30f));
        // The notice lies over the field, so it lets presses through to what is behind it.
        UiParts.Rounded(noticeRect, new Color(0.45f, 0.10f, 0.12f, 0.92f), ui, 30f, catchesPointer: false);
        Label notice = UiParts.Label(UiParts.Rect(noticeRect.SceneObject, "Text", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-40f, -20f)),
            UNSAVED_NOTICE, 40f, UiParts.Text, bold: true);
        notice.WordWrap = true;
        noticeRect.SceneObject.SetActive(false);
        window.Configure(canvas, wallet, timer, shareBar, toggle, restart, noticeRect.SceneObject);
        return window;
    }

    /// <summary>The soft currency's icon and amount in a pill at the top left.</summary>
    private static CurrencyUIController BuildWallet(SceneObject hud, UiSystem? ui)
    {
        UiRect pill = UiParts.Rect(hud, "Wallet", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(290f, ROW_HEIGHT), new Vector2(40f, TOP));
        // Purely for display, so it must not catch presses meant for the field. The timer's pills
        // and the share bar do the same.
        UiParts.Rounded(pill, Pill, ui, 40f, catchesPointer: false);
        UiRect icon = UiParts.Rect(pill.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(84f, 84f), new Vector2(10f, 0f));
        UiParts.Label(icon, "<sprite name=soft>", 76f, Color.White);
        // Stretched over the pill but 120 narrower and starting at 104: with a pill of 290 the
        // amount has 170 and ends at 274. The icon ends at 94, so a larger icon needs both numbers
        // changed.
        UiRect amount = UiParts.Rect(pill.SceneObject, "Amount", Vector2.Zero, Vector2.One, new Vector2(0f, 0.5f),
            new Vector2(-120f, -16f), new Vector2(104f, 0f));
        Label text = UiParts.Label(amount, "0", 62f, UiParts.Text, bold: true, alignment: HorizontalAlignment.Left);
        text.ShadowOffset = new Vector2(0f, 4f);

        CurrencyUIController wallet = pill.SceneObject.AddComponent<CurrencyUIController>();
        // Only the soft currency gets a label. The controller remembers the amounts of others but
        // shows nothing for them; displaying another one takes a second label and a second tuple
        // here.
        wallet.Configure(new CurrencyTuple(CurrencyEnum.Soft, text));
        return wallet;
    }

    /// <summary>The countdown in the middle of the top row, the speed display beside it, and the flying speed-up label.</summary>
    private static TimerUIController BuildTimer(SceneObject hud, UiSystem? ui)
    {
        // Covers the whole screen, so that the parts inside can be anchored both to the top row
        // and to a point 40 % down the screen, where the speed-up label appears: at 768 of 1920.
        UiRect area = UiParts.Fill(hud, "Timer");
        TimerUIController timer = area.SceneObject.AddComponent<TimerUIController>();

        // Shifted 30 left of the middle to make room for the speed display. On a width of 1080 the
        // countdown spans 385 to 635, the speed 645 to 795, and the restart button begins at 820,
        // so widening any of them soon causes an overlap.
        UiRect time = UiParts.Rect(area.SceneObject, "Time", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0.5f, 0f),
            new Vector2(250f, ROW_HEIGHT), new Vector2(-30f, TOP));
        UiParts.Rounded(time, Pill, ui, 40f, catchesPointer: false);
        Label timeText = UiParts.Label(time, "01:00", 70f, UiParts.Text, bold: true);
        timeText.ShadowOffset = new Vector2(0f, 4f);
        time.SceneObject.SetActive(false);

        UiRect speed = UiParts.Rect(area.SceneObject, "Speed", new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 0f),
            new Vector2(150f, ROW_HEIGHT), new Vector2(105f, TOP));
        UiParts.Rounded(speed, Pill, ui, 40f, catchesPointer: false);
        UiRect speedIcon = UiParts.Rect(speed.SceneObject, "Icon", new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0f, 0.5f),
            new Vector2(64f, 64f), new Vector2(8f, 0f));
        UiParts.Label(speedIcon, "<sprite name=speed>", 60f, Color.White);
        UiRect speedText = UiParts.Rect(speed.SceneObject, "Factor", Vector2.Zero, Vector2.One, new Vector2(0.5f),
            new Vector2(-80f, -20f), new Vector2(36f, 0f));
        Label factor = UiParts.Label(speedText, "x2", 56f, SpeedCyan, bold: true);
        // The icon and the factor are children of this pill, so the timer gets the pill itself and
        // can show or hide them together.
        speed.SceneObject.SetActive(false);

        UiRect feedback = UiParts.Rect(area.SceneObject, "Speed Up", new Vector2(0.5f, 0.4f), new Vector2(0.5f, 0.4f), new Vector2(0.5f),
            new Vector2(640f, 220f));
        Label feedbackText = UiParts.OverBoard(UiParts.Label(feedback, "", 170f, SpeedCyan, bold: true), 8f);
        feedback.SceneObject.SetActive(false);
        timer.Configure(timeText, factor, speed.SceneObject, feedbackText);
        return timer;
    }

    /// <summary>The share bar under the top row: the sides' segments, then the neutral rest, in a framed row.</summary>
    private static FlexBarUIController BuildShareBar(SceneObject hud, UiSprites? sprites)
    {
        // On a screen 1080 wide the bar is 1080 - 80 = 1000, the same as FALLBACK_WIDTH, so the
        // controller computes the same shares whether or not the bar could be measured.
        UiRect bar = UiParts.Rect(hud, "Share Bar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, BAR_HEIGHT), new Vector2(0f, BAR_TOP));
        UiParts.Image(bar, BarFrame, catchesPointer: false);
        HorizontalLayout row = bar.SceneObject.AddComponent<HorizontalLayout>();
        // The padding lets the frame color show as a border of 6 around the segments.
        row.PaddingLeft = row.PaddingRight = row.PaddingTop = row.PaddingBottom = 6f;

        FlexBarUIController controller = bar.SceneObject.AddComponent<FlexBarUIController>();
        UiSprite? loserSprite = GameIcons.Find(sprites, GameIcons.LOSER);
        var segments = new FlexLayoutElement[SHARE_SEGMENTS];
        // The segments must be created in array order and before the neutral rest. The layout
        // places them from left to right, and the controller adds up their widths in array order
        // from the left edge to position the percentages. It counts the rest only in the total, so
        // a rest placed first would shift every percentage away from its segment.
        for (int i = 0; i < SHARE_SEGMENTS; i++)
        {
            segments[i] = BuildSegment(bar.SceneObject, i, loserSprite);
        }

        UiRect rest = UiParts.Rect(bar.SceneObject, "Neutral", Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        UiParts.Image(rest, NeutralShare, catchesPointer: false);
        LayoutElement restWidth = rest.SceneObject.AddComponent<LayoutElement>();
        // Starts at the full width so that the bar begins all neutral instead of growing into it.
        // With a bar of 1000 and 100 of 400 cubes painted, the controller then moves this width
        // toward 750 and the segments together toward 250.
        restWidth.FlexibleWidth = FlexBarUIController.FALLBACK_WIDTH;
        // Passing a rest element also changes the final figures: percentages are then taken of the
        // whole field. A color with 100 of 400 cubes ends at 25 %, even if no other color holds
        // any.
        controller.Configure(GameIcons.Find(sprites, GameIcons.WINNER), new Color(0.16f, 0.10f, 0f, 1f), loserSprite, UiParts.Text,
            segments, restWidth);

        // Nothing to share before a level is launched; the level controller shows the bar then.
        bar.SceneObject.SetActive(false);
        return controller;
    }

    /// <summary>
    /// The segment component looks for its image and layout element on its own object and throws if
    /// either is missing, so all three go on the same one. The percentage is a child, since it must
    /// be centered on the segment while keeping its own width.
    /// </summary>
    private static FlexLayoutElement BuildSegment(SceneObject bar, int index, UiSprite? loserSprite)
    {
        UiRect rect = UiParts.Rect(bar, "Segment " + (index + 1), Vector2.Zero, new Vector2(0f, 1f), Vector2.Zero, Vector2.Zero);
        // White only until the segment is given to a color; the controller then overwrites it with
        // that color.
        UiParts.Image(rect, Color.White, catchesPointer: false);
        rect.SceneObject.AddComponent<LayoutElement>();
        FlexLayoutElement segment = rect.SceneObject.AddComponent<FlexLayoutElement>();

        // The final percentage hangs under the bar, centered on its segment, clear of the others' bodies.
        UiRect panel = UiParts.Rect(rect.SceneObject, "Progress Panel", new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0.5f, 0f),
            new Vector2(144f, 80f), new Vector2(0f, 16f));
        // The image's color tints its sprite, so white shows the loser sprite as drawn. Without a
        // sprite the dark pill color serves as the background, because white text would be lost on
        // white.
        Image background = UiParts.Image(panel, loserSprite == null ? Pill : Color.White, catchesPointer: false);
        UiRect label = UiParts.Rect(panel.SceneObject, "Progress", Vector2.Zero, Vector2.One, new Vector2(0.5f), new Vector2(-24f, -12f));
        Label progress = UiParts.OverBoard(UiParts.Label(label, "", 56f, UiParts.Text, bold: true), 3f);
        // The count-up scales this object by the reached part of the share, from 0 to 1. Starting
        // at zero keeps the label from flashing at full size before the first step.
        label.SceneObject.LocalScale = Vector3.Zero;
        // Two separate switches: the controller activates the segment when a color takes it, and
        // the segment activates this panel when the final count begins. During play a segment
        // therefore shows its color without a percentage.
        panel.SceneObject.SetActive(false);
        rect.SceneObject.SetActive(false);
        segment.Configure(panel.SceneObject, background, progress);
        return segment;
    }
}
