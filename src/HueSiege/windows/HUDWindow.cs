using HueSiege.Platform.Scenes;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Services;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// The heads-up window, visible during play: the color share bar, the wallet and timer widgets,
/// the restart button and the vibration switch (on means vibration off), which persists as 1 or 0
/// under "vibratiom". The restart button shows only while a replay callback is set, that is while
/// there is a level in play to start over.
/// </summary>
public sealed class HUDWindow : Window<HUDWindowArguments>, IInjectedWindow
{
    public const string VIBRATION_SAVE_KEY = "vibratiom";

    internal FlexBarUIController? flexBarUIController;
    internal CurrencyUIController? _currencyUIController;
    internal TimerUIController? _timerUIController;
    internal Button? _restartButton;
    internal Toggle? _vibrationToggle;
    private bool _isVibrationToggled;
    private Action? _replayCallback;

    [Inject]
    private IPreferences? _preferences;

    [Inject]
    private Haptics? _haptics;

    [Inject(Optional = true)]
    private PlatformServices? _platform;

    internal SceneObject? _unsavedNotice;

    private Action<bool>? _onVibrationToggled;
    private Action? _onRestart;
    private bool _vibrationRestored;

    public FlexBarUIController? FlexBarUIController => flexBarUIController;

    public CurrencyUIController? CurrencyUIController => _currencyUIController;

    public TimerUIController? TimerUIController => _timerUIController;

    /// <summary>The parts of a heads-up window built in code.</summary>
    internal void Configure(Canvas canvas, CurrencyUIController wallet, TimerUIController timer, FlexBarUIController shareBar,
        Toggle vibrationToggle, Button restartButton, SceneObject? unsavedNotice = null)
    {
        _unsavedNotice = unsavedNotice;
        ConfigureCanvas(canvas);
        _currencyUIController = wallet;
        _timerUIController = timer;
        flexBarUIController = shareBar;
        _vibrationToggle = vibrationToggle;
        _restartButton = restartButton;
    }

    /// <summary>The switch's current state: true while vibration is off.</summary>
    public bool IsVibrationToggled => _isVibrationToggled;

    /// <summary>Replaces what the restart button does; with none the button is out of sight.</summary>
    public void SetReplayCallback(Action? callback)
    {
        _replayCallback = callback;
        _restartButton?.SceneObject.SetActive(callback != null);
    }

    public void OnVibrationToggled(bool isOn)
    {
        Haptics haptics = _haptics ?? throw MissingServices();
        IPreferences preferences = _preferences ?? throw MissingServices();
        haptics.Enabled = !isOn;
        _isVibrationToggled = isOn;
        preferences.SetInt(VIBRATION_SAVE_KEY, isOn ? 1 : 0);
    }

    public void OnRestartButtonClicked() => _replayCallback?.Invoke();

    void IInjectedWindow.OnInjected()
    {
        RestoreVibration();
        // A data folder that cannot be written is said on screen, not only in the log.
        _unsavedNotice?.SetActive(_platform is { DataFolderWritable: false });
    }

    protected internal override void Awake()
    {
        _onVibrationToggled = OnVibrationToggled;
        Toggle toggle = _vibrationToggle ?? throw new InvalidOperationException($"the heads-up window on '{SceneObject.Path}' has no vibration toggle");
        toggle.ValueChangedAction.AddListener(_onVibrationToggled);
        _onRestart = OnRestartButtonClicked;
        _restartButton?.AddListener(_onRestart);

        // The window exists before anyone hands it out; when its services come later, so does this.
        if (_preferences != null && _haptics != null)
        {
            RestoreVibration();
        }
    }

    protected internal override void OnDestroy()
    {
        if (_onVibrationToggled != null)
        {
            _vibrationToggle?.ValueChangedAction.RemoveListener(_onVibrationToggled);
        }

        if (_onRestart != null)
        {
            _restartButton?.RemoveListener(_onRestart);
        }
    }

    private void RestoreVibration()
    {
        if (_vibrationRestored || _preferences == null || _haptics == null || _vibrationToggle == null)
        {
            return;
        }

        _vibrationRestored = true;
        bool off = _preferences.GetInt(VIBRATION_SAVE_KEY, 0) == 1;
        _vibrationToggle.SetIsOnWithoutNotify(off);
        _isVibrationToggled = off;
        _haptics.Enabled = !off;
    }

    private InvalidOperationException MissingServices() =>
        new($"the heads-up window on '{SceneObject.Path}' was used before its services were filled in");
}
