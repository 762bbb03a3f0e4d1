using System.Globalization;
using HueSiege.Platform;
using HueSiege.Platform.Injection;
using HueSiege.Units;
using HueSiege.Windows;

namespace HueSiege.Levels;

/// <summary>
/// Connects the level clock to the level lifecycle: starts it when a level that wants a timer
/// starts, shows the countdown, boosts every tower and speeds the whole game up at each tick,
/// stops the level when the time is up, and puts speed and clock back at the level's end.
/// <para>
/// It also offers the heads-up window's restart button while a level is in play. A level left
/// in play (a restart, a developer skip) never reaches its end, so closing it tidies up the way
/// the end would have: normal speed, clock stopped, displays and share bar hidden.
/// </para>
/// </summary>
public sealed class LevelsManager : IInitializable, IDisposable
{
    /// <summary>How much each boost tick raises the game's time scale.</summary>
    public const float BOOST_TIME_SCALE_STEP = 0.3f;

    /// <summary>The factor the first boost tick of a level shows.</summary>
    public const int FIRST_BOOST_FACTOR = 2;

    public const string SPEED_FORMAT = "x{0}";

    [Inject]
    private LevelsAdapter _levelsAdapter = null!;

    [Inject]
    private TowersAdapter _towersAdapter = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    private HUDWindow? _hudWindow;
    private LevelTimer? _levelTimer;
    private int _boostFactor = FIRST_BOOST_FACTOR;

    [Inject]
    private Engine _engine = null!;

    // The level in play, from its start until its end, watched for a close that skips the end.
    private LevelModel? _playingModel;
    private readonly Dictionary<int, string> _speedTexts = new();
    private readonly Action _onReplay;
    private readonly Action _onPlayingClosed;

    public LevelsManager(CompositionRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        root.Inject(this);
        _onReplay = OnReplay;
        _onPlayingClosed = OnPlayingClosed;
    }

    public bool IsInitialized { get; private set; }

    /// <summary>The factor the next boost tick will show.</summary>
    public int BoostFactor => _boostFactor;

    public LevelTimer? LevelTimer => _levelTimer;

    internal LevelsAdapter LevelsAdapter => _levelsAdapter;

    internal TowersAdapter TowersAdapter => _towersAdapter;

    internal WindowsManager WindowsManager => _windowsManager;

    private TimerUIController Timer => _hudWindow?.TimerUIController
        ?? throw new InvalidOperationException("the heads-up window has no timer display");

    public void Initialize()
    {
        _hudWindow = _windowsManager.GetWindow<HUDWindow, HUDWindowArguments>()
            ?? throw new InvalidOperationException("no configured window carries the heads-up window");
        LevelSequenceModel sequence = _levelsAdapter.LevelSequenceModel;
        sequence.LevelStartAction += OnLevelStarted;
        sequence.LevelEndAction += OnLevelEnded;
        sequence.LevelStopAction += OnLevelStopped;

        _levelTimer = _levelsAdapter.LevelSequenceContainer.LevelTimer
            ?? throw new InvalidOperationException($"the level list on '{_levelsAdapter.LevelSequenceContainer.SceneObject.Path}' has no level clock");
        _levelTimer.SetTickCallback(OnTick);
        _levelTimer.SetLevelEndCallback(OnLevelTimeLeft);
        _levelTimer.SetLifetimeTick(OnLevelTimeTick);
        IsInitialized = true;
    }

    public void Dispose()
    {
        LevelSequenceModel sequence = _levelsAdapter.LevelSequenceModel;
        sequence.LevelStartAction -= OnLevelStarted;
        sequence.LevelEndAction -= OnLevelEnded;
        sequence.LevelStopAction -= OnLevelStopped;
        Unwatch();
        IsInitialized = false;
    }

    public void OnLevelStarted()
    {
        LevelModel? model = _levelsAdapter.CurrentLevelModel;
        Watch(model);
        _hudWindow?.SetReplayCallback(_onReplay);
        if (model?.LevelContainer is { RequireTimer: true })
        {
            Timer.ActivateLifetime(true);
            _levelTimer?.Enable(true);
        }
    }

    public void OnLevelStopped()
    {
        Timer.ActivateLifetime(false);

        // The level is decided: there is nothing in play to restart any more.
        _hudWindow?.SetReplayCallback(null);
    }

    public void OnLevelEnded()
    {
        Timer.SetSpeedText(SpeedText(_boostFactor));
        Unwatch();
        ResetClock();
    }

    public void OnTick()
    {
        IReadOnlyList<UnitModel> models = _towersAdapter.TowerModels;
        for (int i = 0; i < models.Count; i++)
        {
            if (models[i] is TowerModel tower)
            {
                tower.RaiseBoost();
            }
        }

        _engine.Clock.TimeScale += BOOST_TIME_SCALE_STEP;
        Timer.SetSpeedText(SpeedText(_boostFactor));
        _boostFactor++;
        Timer.ActivateSpeedTime(true);
    }

    public void OnLevelTimeLeft()
    {
        Timer.SetTime(0);
        _levelsAdapter.CurrentLevelModel?.RaiseStop();
    }

    public void OnLevelTimeTick(int time) => Timer.SetTime(time);

    public static string FormatSpeed(int factor) => string.Format(CultureInfo.InvariantCulture, SPEED_FORMAT, factor);

    // The same few factors come back level after level: each text is made once.
    private string SpeedText(int factor)
    {
        if (!_speedTexts.TryGetValue(factor, out string? text))
        {
            text = FormatSpeed(factor);
            _speedTexts[factor] = text;
        }

        return text;
    }

    /// <summary>The restart button, while a level is in play: the same level from its opening.</summary>
    private void OnReplay() => _levelsAdapter.Repeat();

    /// <summary>The level in play was closed before its end (restart, skip): undo what its end would have.</summary>
    private void OnPlayingClosed()
    {
        Unwatch();
        _hudWindow?.SetReplayCallback(null);
        if (_hudWindow?.FlexBarUIController is { } bar)
        {
            bar.Clear();
            bar.SceneObject.SetActive(false);
        }

        ResetClock();
    }

    private void ResetClock()
    {
        Timer.ActivateSpeedTime(false);
        Timer.ActivateLifetime(false);
        _engine.Clock.TimeScale = 1f;
        _boostFactor = FIRST_BOOST_FACTOR;
        _levelTimer?.Enable(false);
    }

    private void Watch(LevelModel? model)
    {
        Unwatch();
        _playingModel = model;
        if (model != null)
        {
            model.CloseAction += _onPlayingClosed;
        }
    }

    private void Unwatch()
    {
        if (_playingModel != null)
        {
            _playingModel.CloseAction -= _onPlayingClosed;
            _playingModel = null;
        }
    }
}
