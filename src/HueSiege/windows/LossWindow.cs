using HueSiege.Levels;
using HueSiege.Player;
using HueSiege.Shop;
using HueSiege.Units;
using HueSiege.Platform.Injection;
using HueSiege.Platform.UI;

namespace HueSiege.Windows;

/// <summary>
/// Shown after a lost level; its button plays the level again. Its hint says what would help, and
/// only what is true: upgrading when the wallet covers an upgrade, otherwise aiming.
/// </summary>
public sealed class LossWindow : Window<LossWindowArguments>
{
    public const string UPGRADE_HINT = "Upgrade your towers in the menu and try again";

    public const string AIM_HINT = "Press on a blue tower and drag to aim it at an enemy tower";

    [Inject]
    private TowersAdapter? _towersAdapter;

    [Inject]
    private LevelsAdapter? _levelsAdapter;

    /// <summary>The towers of the level the window reports on.</summary>
    internal TowersAdapter? TowersAdapter => _towersAdapter;

    internal Button? _repeatButton;
    internal Label? _hintText;

    // The shop is looked up when the window opens: it builds its slots into the main menu itself.
    [Inject]
    private CompositionRoot? _root;

    private Action? _onRepeat;

    /// <summary>The parts of a loss window built in code.</summary>
    internal void Configure(Canvas canvas, Button repeatButton, Label? hintText = null)
    {
        ConfigureCanvas(canvas);
        _repeatButton = repeatButton;
        _hintText = hintText;
    }

    public override void Open(LossWindowArguments args)
    {
        base.Open(args);
        if (_hintText != null)
        {
            _hintText.Text = CanAffordAnUpgrade() ? UPGRADE_HINT : AIM_HINT;
        }
    }

    private bool CanAffordAnUpgrade()
    {
        if (_root == null || !_root.TryResolve(out ShopAdapter? shop) || !_root.TryResolve(out PlayerAdapter? player))
        {
            return false;
        }

        IReadOnlyList<ShopSlotService> slots = shop.ShopSlotServices;
        for (int i = 0; i < slots.Count; i++)
        {
            if (player.PlayerData.Currencies.TryGetValue(slots[i].Config.CurrencyEnum, out int held) && held >= slots[i].Price)
            {
                return true;
            }
        }

        return false;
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
