using HueSiege.Levels;
using HueSiege.Units;
using HueSiege.Platform.Injection;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>Shown after a lost level; its button plays the level again.</summary>
public sealed class LossWindow : Window<LossWindowArguments>
{
    [Inject]
    private TowersAdapter? _towersAdapter;

    [Inject]
    private LevelsAdapter? _levelsAdapter;

    /// <summary>The towers of the level the window reports on.</summary>
    internal TowersAdapter? TowersAdapter => _towersAdapter;

    internal Button? _repeatButton;

    private Action? _onRepeat;

    /// <summary>The parts of a loss window built in code.</summary>
    internal void Configure(Canvas canvas, Button repeatButton)
    {
        ConfigureCanvas(canvas);
        _repeatButton = repeatButton;
    }

    protected internal override void Awake()
    {
        _onRepeat = OnRepeatButtonClicked;
        Button button = _repeatButton ?? throw new InvalidOperationException($"the loss window on '{SceneObject.Path}' has no repeat button");
        button.AddListener(_onRepeat);
    }

    protected internal override void OnDestroy()
    {
        if (_onRepeat != null)
        {
            _repeatButton?.RemoveListener(_onRepeat);
        }
    }

    private void OnRepeatButtonClicked()
    {
        LevelsAdapter adapter = _levelsAdapter ?? throw new InvalidOperationException("the loss window was shown before its services were filled in");
        adapter.Repeat();
        Close();
    }
}
