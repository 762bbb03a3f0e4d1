namespace HueSiege.Windows;

/// <summary>The game's windows as built for the main scene, and the configuration that lists them.</summary>
public sealed record GameWindows(
    MainMenuWindow MainMenu,
    VictoryWindow Victory,
    LossWindow Loss,
    HUDWindow Hud,
    WindowsConfiguration Configuration,
    PauseWindow Pause,
    SettingsWindow Settings);
