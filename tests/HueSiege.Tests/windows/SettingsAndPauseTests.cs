/*
 * Drives the settings and pause windows of a complete game, started by GameRig from a save that is
 * past the tutorial. Each test first waits with RunUntil for the main menu, then clicks the
 * windows' own buttons and checks what reached the preferences, the player record, the level
 * sequence or the engine. Windows are looked up by class through the windows manager. Every test
 * has its own rig, disposed afterwards, so saved values don't carry over.
 */
using HueSiege.Analytics;
using HueSiege.Effects;
using HueSiege.Levels;
using HueSiege.Platform.Services;
using HueSiege.Player;
using HueSiege.Tests.Core;
using HueSiege.Windows;

namespace HueSiege.Tests.Windows;

/// <summary>The settings and pause windows through the real start-up, worked as a player would.</summary>
public sealed class SettingsAndPauseTests : IDisposable
{
    private readonly GameRig _rig = new(GameRig.PastTutorial());

    private SettingsWindow Settings => _rig.Game.WindowsManager.GetWindow<SettingsWindow, SettingsWindowArguments>()!;

    private MainMenuWindow Menu => _rig.Game.WindowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()!;

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void EverySettingIsKeptAsItChangesAndReadBackWhenTheWindowOpensAgain()
    {
        _rig.RunUntil(() => Menu.IsOpen, what: "the main menu");
        Assert.True(Menu._settingsButton!.Click());
        _rig.Host.RunFrame();
        SettingsWindow settings = Settings;
        Assert.True(settings.IsOpen);

        // The slider works in percent, so 35 is stored as the whole number 35 and shown as 35%.
        settings._volumeSlider!.Value = 35f;
        Assert.True(settings._muteToggle!.Click());
        Assert.True(settings._vibrationToggle!.IsOn);
        Assert.True(settings._vibrationToggle.Click());
        AnalyticsManager analytics = _rig.Game.Root.Resolve<AnalyticsManager>();
        // Read before the click, because the starting state follows the recording choice and the
        // later checks expect its opposite.
        bool recorded = settings._statisticsToggle!.IsOn;
        // RecordingChoice can be null when no choice has been made, and the toggle then shows off.
        Assert.Equal(analytics.RecordingChoice == true, recorded);
        Assert.True(settings._statisticsToggle.Click());
        Assert.True(settings._fullScreenToggle!.Click());

        IPreferences preferences = _rig.Host.Services.Preferences;
        Assert.Equal(35, preferences.GetInt(GameSounds.VOLUME_SAVE_KEY));
        Assert.Equal(1, preferences.GetInt(GameSounds.MUTE_SAVE_KEY));
        // This key has the opposite sense of the toggle: the click turned vibration off and 1 is
        // stored.
        Assert.Equal(1, preferences.GetInt(HUDWindow.VIBRATION_SAVE_KEY));
        Assert.False(_rig.Host.Services.Haptics.Enabled);
        // Here 1 means recording is on, so a toggle that began on must have stored 0.
        Assert.Equal(recorded ? 0 : 1, preferences.GetInt(AnalyticsManager.PRIVACY_SAVE_KEY));
        Assert.Equal(true, _rig.Engine.Screen.TakeFullScreenRequest());
        Assert.Equal("35%", settings._volumeText!.Text);

        Assert.True(settings._doneButton!.Click());
        Assert.False(settings.IsOpen);
        // Opening again must fill the controls from the kept values. Each toggle was clicked once,
        // so it shows the reverse of its starting state.
        settings.Open(new SettingsWindowArguments());
        Assert.Equal(35f, settings._volumeSlider.Value);
        Assert.True(settings._muteToggle.IsOn);
        Assert.False(settings._vibrationToggle.IsOn);
        Assert.Equal(!recorded, settings._statisticsToggle.IsOn);
    }

    [Fact]
    public void ResetAsksFirstThenTakesEveryRecordBackToAFirstStart()
    {
        PlayerAdapter player = _rig.Game.PlayerAdapter;
        player.AddCurrency(CurrencyEnum.Soft, 90);
        player.AddAbility(AbilityEnum.Speed, 3);
        _rig.RunUntil(() => Menu.IsOpen, what: "the main menu");
        _rig.Levels.OnNext();
        _rig.RunUntil(() => Menu.IsOpen, what: "the second level's menu");
        Assert.Equal(2, _rig.Levels.LevelsSequenceData.CurrentLevelIndex); // past the tutorial and Level 1
        Settings.Open(new SettingsWindowArguments());

        Assert.True(Settings._resetButton!.Click());
        Assert.True(Settings._confirmPanel!.ActiveSelf);
        // Cancelling must leave the record alone, so the 90 coins are checked before the reset is
        // asked for again and confirmed.
        Assert.True(Settings._cancelResetButton!.Click());
        Assert.Equal(90, player.PlayerData.Currencies[CurrencyEnum.Soft]);
        Assert.True(Settings._resetButton.Click());
        Assert.True(Settings._confirmResetButton!.Click());
        // The reset takes frames to finish. The level model may be missing meanwhile, and the wait
        // also needs its container, because an open menu alone does not show that the level is
        // built.
        _rig.RunUntil(() => Menu.IsOpen && _rig.Levels.CurrentLevelModel?.LevelContainer != null, what: "the first level again");

        Assert.False(Settings.IsOpen);
        // A cleared record may have no entry for the currency at all, and a missing entry reads as
        // 0.
        Assert.Equal(0, player.PlayerData.Currencies.GetValueOrDefault(CurrencyEnum.Soft));
        Assert.Equal(0, player.PlayerData.Abilities.GetValueOrDefault(AbilityEnum.Speed));
        // Index 0 is the tutorial, so the reset goes back further than the save this rig started
        // from.
        Assert.Equal(0, _rig.Levels.LevelsSequenceData.CurrentLevelIndex);
        Assert.Empty(_rig.Levels.LevelsSequenceData.CompletedLevelMaps);
        Assert.Empty(_rig.Engine.Exceptions);
    }

    [Fact]
    public void ThePauseWindowComesWithThePauseAndItsButtonsResumeRestartAndQuit()
    {
        _rig.RunUntil(() => Menu.IsOpen, what: "the main menu");
        Assert.True(Menu._startButton!.Click());
        // A level is paused from its creation until the launch. This flag belongs to the level
        // model and is separate from the engine clock's pause.
        _rig.RunUntil(() => !_rig.Levels.CurrentLevelModel!.Paused, what: "the launch");
        GamePause pause = _rig.Engine.Scenes.FindComponent<GamePause>()!;
        PauseWindow window = _rig.Game.WindowsManager.GetWindow<PauseWindow, PauseWindowArguments>()!;

        // No frame runs between the pause and the next check, so the window has to open within the
        // call.
        Assert.True(pause.Pause());
        Assert.True(window.IsOpen);
        Assert.True(window._settingsButton!.Click());
        Assert.True(Settings.IsOpen);
        // Resume must also close the settings window that was opened from the pause window, and
        // let the clock run again.
        Assert.True(window._resumeButton!.Click());
        Assert.False(window.IsOpen || Settings.IsOpen || _rig.Engine.Clock.Paused);

        // Kept for comparison: a restart has to put a new level model in place, not rewind this
        // one.
        LevelModel before = _rig.Levels.CurrentLevelModel!;
        pause.Pause();
        Assert.True(window._restartButton!.Click());
        Assert.NotSame(before, _rig.Levels.CurrentLevelModel);
        Assert.False(window.IsOpen || _rig.Engine.Clock.Paused);

        // The restarted level comes back to the menu, so it must be launched again before it can
        // be paused.
        _rig.RunUntil(() => Menu.IsOpen, what: "the restarted level's menu");
        Assert.True(Menu._startButton.Click());
        _rig.RunUntil(() => !_rig.Levels.CurrentLevelModel!.Paused, what: "the second launch");
        pause.Pause();
        Assert.True(window._quitButton!.Click());
        Assert.True(_rig.Engine.QuitRequested);
        // Quitting also counts as reaching the host's limit.
        Assert.True(_rig.Host.LimitReached);
    }
}
