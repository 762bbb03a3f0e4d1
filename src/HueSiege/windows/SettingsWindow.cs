using System.Globalization;
using HueSiege.Analytics;
using HueSiege.Effects;
using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Input;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Tutorial;

namespace HueSiege.Windows;

/// <summary>
/// The player's settings, from the main menu or the pause window, each kept as soon as it changes:
/// the sound's volume and mute, the vibration switch (the same one as the heads-up window's), full
/// screen, whether play statistics are recorded (the privacy notice's choice), and a reset of all
/// progress behind a confirmation.
/// </summary>
public sealed class SettingsWindow : Window<SettingsWindowArguments>
{
    public const string VOLUME_FORMAT = "{0}%";

    [Inject(Optional = true)]
    private GameSounds? _sounds;

    [Inject(Optional = true)]
    private PlayerAdapter? _playerAdapter;

    [Inject(Optional = true)]
    private LevelsAdapter? _levelsAdapter;

    [Inject(Optional = true)]
    private TutorialAdapter? _tutorialAdapter;

    [Inject(Optional = true)]
    private GamePause? _pause;

    [Inject(Optional = true)]
    private AnalyticsManager? _analytics;

    internal Slider? _volumeSlider;
    internal Label? _volumeText;
    internal Toggle? _muteToggle;
    internal Toggle? _vibrationToggle;
    internal Toggle? _fullScreenToggle;
    internal Toggle? _statisticsToggle;
    internal Button? _resetButton;
    internal Button? _doneButton;
    internal SceneObject? _confirmPanel;
    internal Button? _confirmResetButton;
    internal Button? _cancelResetButton;
    private HUDWindow? _hud;

    private Action<float>? _onVolume;
    private Action<bool>? _onMute;
    private Action<bool>? _onVibration;
    private Action<bool>? _onFullScreen;
    private Action<bool>? _onStatistics;
    private Action? _onReset;
    private Action? _onDone;
    private Action? _onConfirm;
    private Action? _onCancel;

    /// <summary>The parts of a settings window built in code; the vibration switch is the heads-up window's.</summary>
    internal void Configure(Canvas canvas, Slider volume, Label volumeText, Toggle mute, Toggle vibration, Toggle fullScreen,
        Toggle statistics, Button reset, Button done, SceneObject confirmPanel, Button confirmReset, Button cancelReset, HUDWindow hud)
    {
        _statisticsToggle = statistics;
        ConfigureCanvas(canvas);
        _volumeSlider = volume;
        _volumeText = volumeText;
        _muteToggle = mute;
        _vibrationToggle = vibration;
        _fullScreenToggle = fullScreen;
        _resetButton = reset;
        _doneButton = done;
        _confirmPanel = confirmPanel;
        _confirmResetButton = confirmReset;
        _cancelResetButton = cancelReset;
        _hud = hud;
    }

    /// <summary>Shows the settings as they are now.</summary>
    public override void Open(SettingsWindowArguments args)
    {
        base.Open(args);
        _confirmPanel?.SetActive(false);
        if (_sounds != null)
        {
            _volumeSlider?.SetValueWithoutNotify(_sounds.Volume);
            _muteToggle?.SetIsOnWithoutNotify(_sounds.Muted);
            ShowVolume(_sounds.Volume);
        }

        // The heads-up switch is on when vibration is off; this one says it plainly.
        _vibrationToggle?.SetIsOnWithoutNotify(_hud == null || !_hud.IsVibrationToggled);
        _fullScreenToggle?.SetIsOnWithoutNotify(Engine.Screen.IsFullScreen);
        _statisticsToggle?.SetIsOnWithoutNotify(_analytics?.RecordingChoice == true);
    }

    protected internal override void Awake()
    {
        _onVolume = OnVolumeChanged;
        _onMute = muted => _sounds?.SetMuted(muted);
        _onVibration = OnVibrationChanged;
        _onFullScreen = on => Engine.Screen.RequestFullScreen(on);
        _onStatistics = on => _analytics?.SetRecording(on);
        _onReset = () => _confirmPanel?.SetActive(true);
        _onDone = Close;
        _onConfirm = OnResetConfirmed;
        _onCancel = () => _confirmPanel?.SetActive(false);
        _volumeSlider?.ValueChangedAction.AddListener(_onVolume);
        _muteToggle?.ValueChangedAction.AddListener(_onMute);
        _vibrationToggle?.ValueChangedAction.AddListener(_onVibration);
        _fullScreenToggle?.ValueChangedAction.AddListener(_onFullScreen);
        _statisticsToggle?.ValueChangedAction.AddListener(_onStatistics);
        _resetButton?.AddListener(_onReset);
        _doneButton?.AddListener(_onDone);
        _confirmResetButton?.AddListener(_onConfirm);
        _cancelResetButton?.AddListener(_onCancel);
    }

    protected internal override void Update()
    {
        // Escape leaves the settings when they were opened from the main menu; over a pause it resumes the game.
        if (IsOpen && _pause is { IsPaused: false } && Engine.Input.IsKeyPressed(Key.Escape))
        {
            Close();
        }
    }

    protected internal override void OnDestroy()
    {
        _volumeSlider?.ValueChangedAction.RemoveListener(_onVolume!);
        _muteToggle?.ValueChangedAction.RemoveListener(_onMute!);
        _vibrationToggle?.ValueChangedAction.RemoveListener(_onVibration!);
        _fullScreenToggle?.ValueChangedAction.RemoveListener(_onFullScreen!);
        _statisticsToggle?.ValueChangedAction.RemoveListener(_onStatistics!);
        _resetButton?.RemoveListener(_onReset!);
        _doneButton?.RemoveListener(_onDone!);
        _confirmResetButton?.RemoveListener(_onConfirm!);
        _cancelResetButton?.RemoveListener(_onCancel!);
    }

    private void OnVolumeChanged(float value)
    {
        int volume = (int)MathF.Round(value);
        _sounds?.SetVolume(volume);
        ShowVolume(volume);
    }

    private void ShowVolume(int volume)
    {
        if (_volumeText != null)
        {
            _volumeText.Text = string.Format(CultureInfo.InvariantCulture, VOLUME_FORMAT, volume);
        }
    }

    private void OnVibrationChanged(bool on)
    {
        if (_hud?._vibrationToggle is { } hudToggle)
        {
            // Through the heads-up switch, so both agree and the choice is saved in one place.
            hudToggle.IsOn = !on;
        }
    }

    /// <summary>Every record back to a first start; the first level opens behind the main menu.</summary>
    private void OnResetConfirmed()
    {
        _confirmPanel?.SetActive(false);
        Close();
        _pause?.Resume();
        _tutorialAdapter?.ResetProgress();
        _playerAdapter?.ResetProgress();
        _levelsAdapter?.ResetProgress();
    }
}
