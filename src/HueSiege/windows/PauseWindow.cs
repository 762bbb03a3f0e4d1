/*
 * Ties a set of buttons to the shared pause state. Clicks on resume, restart and quit only call
 * GamePause; none of them closes the window directly. Visibility follows PauseAction instead: true
 * opens the window, false closes it. Configure supplies the buttons before Awake attaches their
 * handlers, while OnInjected subscribes to the pause, and OnDestroy undoes both.
 */
using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// Over a paused level: resume, start the level over, the settings, or quit (progress is saved as
/// it is made, so quitting loses nothing). It opens and closes with the pause itself.
/// </summary>
public sealed class PauseWindow : Window<PauseWindowArguments>, IInjectedWindow
{
    [Inject(Optional = true)]
    private GamePause? _pause;

    internal Button? _resumeButton;
    internal Button? _restartButton;
    internal Button? _settingsButton;
    internal Button? _quitButton;
    private SettingsWindow? _settingsWindow;

    /// <summary>
    /// The handlers are kept in fields because removal needs the same delegate; writing the lambda
    /// again in OnDestroy would not match the one added.
    /// </summary>
    private Action? _onResume;
    private Action? _onRestart;
    private Action? _onSettings;
    private Action? _onQuit;
    /// <summary>
    /// Null until subscribed, so it doubles as the mark that OnInjected has done its work.
    /// </summary>
    private Action<bool>? _onPaused;

    /// <summary>The parts of a pause window built in code.</summary>
    internal void Configure(Canvas canvas, Button resume, Button restart, Button settings, Button quit, SettingsWindow settingsWindow)
    {
        ConfigureCanvas(canvas);
        _resumeButton = resume;
        _restartButton = restart;
        _settingsButton = settings;
        _quitButton = quit;
        _settingsWindow = settingsWindow;
    }

    void IInjectedWindow.OnInjected()
    {
        // A repeated call must not subscribe twice, or one pause change would run OnPaused twice.
        // Without a GamePause, which is optional, nothing is subscribed.
        if (_pause != null && _onPaused == null)
        {
            _onPaused = OnPaused;
            _pause.PauseAction += _onPaused;
        }
    }

    protected internal override void Awake()
    {
        // Pause() runs at the click, not here, so Awake may come before injection.
        _onResume = () => Pause().Resume();
        _onRestart = () => Pause().Restart();
        _onSettings = () => _settingsWindow?.Open(new SettingsWindowArguments());
        _onQuit = () => Pause().Quit();
        _resumeButton?.AddListener(_onResume);
        _restartButton?.AddListener(_onRestart);
        _settingsButton?.AddListener(_onSettings);
        _quitButton?.AddListener(_onQuit);
    }

    protected internal override void OnDestroy()
    {
        if (_pause != null && _onPaused != null)
        {
            _pause.PauseAction -= _onPaused;
        }

        _resumeButton?.RemoveListener(_onResume!);
        _restartButton?.RemoveListener(_onRestart!);
        _settingsButton?.RemoveListener(_onSettings!);
        _quitButton?.RemoveListener(_onQuit!);
    }

    private void OnPaused(bool paused)
    {
        if (paused)
        {
            Open(new PauseWindowArguments());
        }
        else
        {
            Close();
            // Settings can be opened from this window, so they close with it rather than stay over
            // the resumed level.
            _settingsWindow?.Close();
        }
    }

    private GamePause Pause() => _pause ?? throw new InvalidOperationException("the pause window was used before its services were filled in");
}
