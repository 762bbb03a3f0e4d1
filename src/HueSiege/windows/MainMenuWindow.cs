using System.Globalization;
using HueSiege.Levels;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// Shown in front of a freshly opened level: the shop slots and the start button, and, when
/// switched on, a title with the number of the level about to start.
/// </summary>
public sealed class MainMenuWindow : Window<MainMenuWindowArguments>
{
    /// <summary>The level title: the player counts levels from 1.</summary>
    public const string LEVEL_FORMAT = "Level {0}";

    [Inject]
    private LevelsAdapter? _levelsAdapter;

    internal SceneObject? _content;
    internal Button? _startButton;
    private Action? _refreshCallbacks;

    internal bool _useLevelText;
    internal Label? _levelText;

    internal Button? _settingsButton;
    private SettingsWindow? _settingsWindow;

    private Action? _onStart;
    private Action? _onSettings;

    /// <summary>The parts of a main menu built in code; with a settings button, it opens the settings window.</summary>
    internal void Configure(Canvas canvas, Label levelText, SceneObject content, Button startButton,
        Button? settingsButton = null, SettingsWindow? settingsWindow = null)
    {
        ConfigureCanvas(canvas);
        _useLevelText = true;
        _levelText = levelText;
        _content = content;
        _startButton = startButton;
        _settingsButton = settingsButton;
        _settingsWindow = settingsWindow;
    }

    public override void Open(MainMenuWindowArguments args)
    {
        base.Open(args);
        if (_useLevelText && _levelText != null && _levelsAdapter != null)
        {
            _levelText.Text = string.Format(CultureInfo.InvariantCulture, LEVEL_FORMAT, _levelsAdapter.LevelsSequenceData.LevelNumber + 1);
        }

        Refresh();
    }

    /// <summary>Places a shop slot view under the content, keeping its local placement.</summary>
    public void AddItem(SceneObject item)
    {
        ArgumentNullException.ThrowIfNull(item);
        SceneObject content = _content ?? throw new InvalidOperationException($"the main menu on '{SceneObject.Path}' has no content object");
        item.SetParent(content, worldPositionStays: false);
    }

    public void AddRefreshCallback(Action callback) => _refreshCallbacks += callback;

    public void RemoveRefreshCallback(Action callback) => _refreshCallbacks -= callback;

    /// <summary>Lets every shop slot view update its state.</summary>
    public void Refresh() => _refreshCallbacks?.Invoke();

    public void Clear()
    {
    }

    protected internal override void Awake()
    {
        _onStart = OnStartButtonClicked;
        Require(_startButton, "start button").AddListener(_onStart);
        _onSettings = () => _settingsWindow?.Open(new SettingsWindowArguments());
        _settingsButton?.AddListener(_onSettings);
    }

    protected internal override void OnDestroy()
    {
        if (_onStart != null)
        {
            _startButton?.RemoveListener(_onStart);
        }

        if (_onSettings != null)
        {
            _settingsButton?.RemoveListener(_onSettings);
        }
    }

    private void OnStartButtonClicked()
    {
        LevelsAdapter adapter = _levelsAdapter ?? throw new InvalidOperationException("the main menu was shown before its services were filled in");
        adapter.CurrentLevelModel?.RaiseLaunch();
        Close();
    }

    private T Require<T>(T? part, string what)
        where T : class =>
        part ?? throw new InvalidOperationException($"the main menu on '{SceneObject.Path}' has no {what}");
}
