using System.Globalization;
using HueSiege.Analytics;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Player;
using HueSiege.Popups;
using HueSiege.Windows;

namespace HueSiege.Shop;

/// <summary>
/// One upgrade slot of the main menu. It makes its view once, puts it in the menu, and from then
/// on recomputes everything the view shows from the player's wallet and abilities whenever the
/// menu opens or anything is bought; it keeps no state of its own.
/// </summary>
public sealed class ShopSlotService
{
    /// <summary>The currency's icon, then the price.</summary>
    public const string COST_FORMAT = "<sprite name={0}>{1}";

    public const string ICON_FORMAT = "<sprite name={0}>";

    public const string MAIN_FORMAT = "{0}";

    /// <summary>What each upgrade improves, in a few words under its name.</summary>
    public static string HintOf(AbilityEnum ability) => ability switch
    {
        AbilityEnum.Speed => "Fires faster",
        AbilityEnum.Accuracy => "Aims truer",
        AbilityEnum.Charge => "Reloads sooner",
        _ => "",
    };

    /// <summary>What the "not enough coins" message says: the ability, its price, and what the wallet holds.</summary>
    public const string NO_CURRENCY_FORMAT = "{0} needs <sprite name={1}>{2}\nYou have <sprite name={1}>{3}: win a level to earn more.";

    [Inject]
    private PlayerAdapter _playerAdapter = null!;

    [Inject]
    private ShopAdapter _shopAdapter = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    [Inject]
    private AnalyticsManager _analyticsManager = null!;

    [Inject]
    private PopUpManager _popUpManager = null!;

    private readonly MainMenuWindow _mainMenuWindow;
    private readonly ShopSlotConfig _config;
    private readonly ShopSlotModel _model = new();
    private readonly ShopSlotView _view;

    public ShopSlotService(CompositionRoot root, ShopSlotConfig config)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(config);
        root.Inject(this);
        _config = config;
        _mainMenuWindow = _windowsManager.GetWindow<MainMenuWindow, MainMenuWindowArguments>()
            ?? throw new InvalidOperationException("the shop has no main menu to put its slots in");

        ObjectTemplate template = config.SlotViewTemplate
            ?? throw new InvalidOperationException($"the shop slot for {config.AbilityEnum} names no view template");
        SceneObject item = template.Build();
        _view = item.GetComponent<ShopSlotView>()
            ?? throw new InvalidOperationException($"the shop slot template '{template.Name}' has no {nameof(ShopSlotView)} on its root");
        _view.SetPurchaseCallback(OnPurchaseClicked);
        _view.SetAdsCallback(OnAdsClicked);
        _view.EnabledAdsButton(config.Ads);
        _mainMenuWindow.AddItem(item);
        _mainMenuWindow.AddRefreshCallback(OnRefreshed);
        _shopAdapter.AddModel(_model);
    }

    public ShopSlotConfig Config => _config;

    public ShopSlotModel Model => _model;

    public ShopSlotView View => _view;

    /// <summary>Where the report of an upgrade goes.</summary>
    internal AnalyticsManager AnalyticsManager => _analyticsManager;

    /// <summary><see cref="ShopSlotConfig.Cost"/> times one more than the player's level of the ability (0 when it has none).</summary>
    public int Price
    {
        get
        {
            _playerAdapter.PlayerData.Abilities.TryGetValue(_config.AbilityEnum, out int level);

            // A damaged record could hold a level that overflows the price into a free upgrade.
            long price = (long)_config.Cost * (Math.Max(level, 0) + 1L);
            return (int)Math.Min(price, int.MaxValue);
        }
    }

    /// <summary>Shows the price, icon and name, and lets the button follow the wallet; a currency never held leaves the button as it was.</summary>
    public void OnRefreshed()
    {
        int price = Price;
        _view.SetCostText(string.Format(CultureInfo.InvariantCulture, COST_FORMAT, NameOf(_config.CurrencyEnum), price));
        _view.SetIconText(string.Format(CultureInfo.InvariantCulture, ICON_FORMAT, NameOf(_config.AbilityEnum)));
        _view.SetMainText(string.Format(CultureInfo.InvariantCulture, MAIN_FORMAT, _config.AbilityEnum));
        _view.SetHintText(HintOf(_config.AbilityEnum));
        if (_playerAdapter.PlayerData.Currencies.TryGetValue(_config.CurrencyEnum, out int held))
        {
            _view.SetPurchaseButtonInteractable(held >= price);
        }
    }

    /// <summary>Pays the price and raises the ability; a press the wallet cannot cover changes nothing but says how many coins it takes.</summary>
    public void OnPurchaseClicked()
    {
        int price = Price;
        if (!_playerAdapter.TrySubtractCurrency(_config.CurrencyEnum, price))
        {
            ShowNoCurrency(price);
            return;
        }

        _playerAdapter.AddAbility(_config.AbilityEnum, _config.AbilityLevel);
        _mainMenuWindow.Refresh();
        _shopAdapter.PurchaseAction?.Invoke(this, price);

        // The upgrade report comes last; nothing here waits on it.
        _analyticsManager.LogUpgrade(_config.AbilityEnum.ToString());
    }

    /// <summary>What an advertisement should give is not settled; the button does nothing.</summary>
    public void OnAdsClicked()
    {
    }

    private void ShowNoCurrency(int price)
    {
        _playerAdapter.PlayerData.Currencies.TryGetValue(_config.CurrencyEnum, out int held);
        _popUpManager.GetPopUp(PopUpEnum.NoCurrency)?
            .SetText(PopUpTextEnum.MainInfo, string.Format(CultureInfo.InvariantCulture, NO_CURRENCY_FORMAT,
                _config.AbilityEnum, NameOf(_config.CurrencyEnum), price, held))
            .Open();
    }

    private static string NameOf(CurrencyEnum currency) => currency.ToString().ToLowerInvariant();

    private static string NameOf(AbilityEnum ability) => ability.ToString().ToLowerInvariant();
}
