using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// Builds the game's windows in code for a portrait 1080 x 1920 layout: the heads-up window
/// (visible from the start, since nothing opens it), the main menu as a bottom panel over the
/// level, and the victory and loss panels over a dimmed screen (both hidden until opened).
/// </summary>
public static class GameWindowsFactory
{
    public const int HUD_SORT_ORDER = 10;
    public const int MENU_SORT_ORDER = 20;
    public const int RESULT_SORT_ORDER = 30;

    private static readonly Color StartGreen = new(0.27f, 0.74f, 0.42f, 1f);
    private static readonly Color ContinueBlue = new(0.24f, 0.52f, 0.96f, 1f);
    private static readonly Color RepeatOrange = new(0.96f, 0.56f, 0.18f, 1f);
    private static readonly Color VictoryGold = new(1f, 0.83f, 0.32f, 1f);
    private static readonly Color DefeatRed = new(0.96f, 0.42f, 0.38f, 1f);
    private static readonly Color Backdrop = new(0.02f, 0.03f, 0.06f, 0.72f);

    /// <summary>
    /// Builds the windows under one "Windows" root carrying the <see cref="WindowsConfiguration"/>,
    /// and adds that root to <paramref name="scene"/> once every field is set.
    /// </summary>
    public static GameWindows Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = new SceneObject("Windows");
        WindowsConfiguration configuration = root.AddComponent<WindowsConfiguration>();

        MainMenuWindow mainMenu = BuildMainMenu();
        VictoryWindow victory = BuildVictory();
        LossWindow loss = BuildLoss();
        HUDWindow hud = BuildHud();
        foreach (SceneObject window in new[] { mainMenu.SceneObject, victory.SceneObject, loss.SceneObject, hud.SceneObject })
        {
            root.AddChild(window);
            configuration._windows.Add(window);
        }

        scene.AddRoot(root);
        return new GameWindows(mainMenu, victory, loss, hud, configuration);
    }

    private static MainMenuWindow BuildMainMenu()
    {
        // Transparent over the level except for the panel at the bottom.
        Canvas canvas = UiParts.Screen("Main Menu", MENU_SORT_ORDER, visible: false);
        SceneObject obj = canvas.SceneObject;
        MainMenuWindow window = obj.AddComponent<MainMenuWindow>();
        window._canvas = canvas;

        UiRect panel = UiParts.Rect(obj, "Bottom Panel", new Vector2(0f, 1f), Vector2.One, new Vector2(0.5f, 1f), new Vector2(0f, 560f));
        UiParts.Image(panel, new Color(0.09f, 0.10f, 0.14f, 0.94f));
        UiParts.Image(UiParts.Rect(panel.SceneObject, "Accent", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 8f)),
            StartGreen, catchesPointer: false);

        UiRect content = UiParts.Rect(panel.SceneObject, "Content", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 270f), new Vector2(0f, 40f));
        HorizontalLayout row = content.SceneObject.AddComponent<HorizontalLayout>();
        row.Spacing = 30f;
        row.ChildAlignment = HorizontalAlignment.Center;
        window._content = content.SceneObject;

        window._startButton = UiParts.Button(panel.SceneObject, "Start Button", "Start", StartGreen,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(620f, 170f), new Vector2(0f, -60f));
        return window;
    }

    private static VictoryWindow BuildVictory()
    {
        Canvas canvas = UiParts.Screen("Victory", RESULT_SORT_ORDER, visible: false);
        VictoryWindow window = canvas.SceneObject.AddComponent<VictoryWindow>();
        window._canvas = canvas;

        UiRect panel = ResultPanel(canvas.SceneObject, "Victory", VictoryGold, ContinueBlue, 820f);
        UiRect reward = UiParts.Rect(panel.SceneObject, "Reward", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 150f), new Vector2(0f, 300f));
        window._rewardText = UiParts.Label(reward, "", 96f, UiParts.Text, bold: true);

        window._continueButton = UiParts.Button(panel.SceneObject, "Continue Button", "Continue", ContinueBlue,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -70f));
        return window;
    }

    private static LossWindow BuildLoss()
    {
        Canvas canvas = UiParts.Screen("Loss", RESULT_SORT_ORDER, visible: false);
        LossWindow window = canvas.SceneObject.AddComponent<LossWindow>();
        window._canvas = canvas;

        UiRect panel = ResultPanel(canvas.SceneObject, "Defeat", DefeatRed, RepeatOrange, 660f);
        window._repeatButton = UiParts.Button(panel.SceneObject, "Repeat Button", "Repeat", RepeatOrange,
            new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(600f, 170f), new Vector2(0f, -70f));
        return window;
    }

    /// <summary>A dimmed screen with a centered panel, its colored top edge and its title.</summary>
    private static UiRect ResultPanel(SceneObject screen, string title, Color titleColor, Color accent, float height)
    {
        // The backdrop also keeps presses from reaching the field behind the panel.
        UiParts.Image(UiParts.Fill(screen, "Backdrop"), Backdrop);
        UiRect panel = UiParts.Rect(screen, "Panel", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(860f, height));
        UiParts.Image(panel, UiParts.Panel);
        UiParts.Image(UiParts.Rect(panel.SceneObject, "Accent", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 16f)),
            accent, catchesPointer: false);
        UiRect titleRect = UiParts.Rect(panel.SceneObject, "Title", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 170f), new Vector2(0f, 80f));
        UiParts.Label(titleRect, title, 128f, titleColor, bold: true);
        return panel;
    }

    private static HUDWindow BuildHud()
    {
        Canvas canvas = UiParts.Screen("HUD", HUD_SORT_ORDER, visible: true);
        SceneObject obj = canvas.SceneObject;
        HUDWindow window = obj.AddComponent<HUDWindow>();
        window._canvas = canvas;

        UiRect bar = UiParts.Rect(obj, "Share Bar", Vector2.Zero, new Vector2(1f, 0f), new Vector2(0.5f, 0f),
            new Vector2(-80f, 56f), new Vector2(0f, 40f));
        UiParts.Image(bar, new Color(0f, 0f, 0f, 0.35f), catchesPointer: false);
        window.flexBarUIController = bar.SceneObject.AddComponent<FlexBarUIController>();

        UiRect toggleRect = UiParts.Rect(obj, "Vibration Toggle", new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f),
            new Vector2(130f, 130f), new Vector2(-40f, 130f));
        Image face = UiParts.Image(toggleRect, new Color(0.16f, 0.18f, 0.25f, 0.9f));
        UiParts.Label(UiParts.Fill(toggleRect.SceneObject, "Caption"), "VIB", 42f, UiParts.Text, bold: true);
        // On means vibration off: a red stroke across the switch.
        UiRect stroke = UiParts.Rect(toggleRect.SceneObject, "Off Mark", new Vector2(0.5f), new Vector2(0.5f), new Vector2(0.5f), new Vector2(150f, 14f));
        stroke.Rotation = 45f;
        Toggle toggle = toggleRect.SceneObject.AddComponent<Toggle>();
        toggle.TargetGraphic = face;
        toggle.Checkmark = UiParts.Image(stroke, DefeatRed, catchesPointer: false);
        window._vibrationToggle = toggle;

        // Nothing in the game connects the restart button, so it stays out of sight.
        Button restart = UiParts.Button(obj, "Restart Button", "Restart", UiParts.Shade(RepeatOrange, 0.9f),
            Vector2.Zero, Vector2.Zero, new Vector2(200f, 100f), new Vector2(40f, 130f));
        restart.SceneObject.SetActive(false);
        window._restartButton = restart;
        return window;
    }
}
