using System.Globalization;
using HueSiege.Levels;
using HueSiege.Units;
using HueSiege.Platform.Injection;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>Shows the reward of a won level and leads on to the next one.</summary>
public sealed class VictoryWindow : Window<VictoryWindowArguments>
{
    /// <summary>The currency's icon, then the amount.</summary>
    public const string REWARD_FORMAT = "<sprite name={0}>+{1}";

    [Inject]
    private TowersAdapter? _towersAdapter;

    [Inject]
    private LevelsAdapter? _levelsAdapter;

    /// <summary>The towers of the level the window reports on.</summary>
    internal TowersAdapter? TowersAdapter => _towersAdapter;

    /// <summary>Raised once the window shows, with its arguments (the reward's coins fly from here).</summary>
    public event Action<VictoryWindowArguments>? OpenedAction;

    internal Label? _rewardText;
    internal Button? _continueButton;

    private Action? _onContinue;

    /// <summary>The parts of a victory window built in code.</summary>
    internal void Configure(Canvas canvas, Label rewardText, Button continueButton)
    {
        ConfigureCanvas(canvas);
        _rewardText = rewardText;
        _continueButton = continueButton;
    }

    /// <summary>The label showing the reward.</summary>
    public Label? RewardText => _rewardText;

    public override void Open(VictoryWindowArguments args)
    {
        ArgumentNullException.ThrowIfNull(args);
        base.Open(args);
        Label text = _rewardText ?? throw new InvalidOperationException($"the victory window on '{SceneObject.Path}' has no reward text");
        text.Text = string.Format(CultureInfo.InvariantCulture, REWARD_FORMAT,
            args.RewardCurrency.ToString().ToLowerInvariant(), args.RewardCount);
        OpenedAction?.Invoke(args);
    }

    protected internal override void Awake()
    {
        _onContinue = OnContinueButtonClicked;
        Button button = _continueButton ?? throw new InvalidOperationException($"the victory window on '{SceneObject.Path}' has no continue button");
        button.AddListener(_onContinue);
    }

    protected internal override void OnDestroy()
    {
        if (_onContinue != null)
        {
            _continueButton?.RemoveListener(_onContinue);
        }
    }

    private void OnContinueButtonClicked()
    {
        LevelsAdapter adapter = _levelsAdapter ?? throw new InvalidOperationException("the victory window was shown before its services were filled in");
        adapter.OnNext();
        Close();
    }
}
