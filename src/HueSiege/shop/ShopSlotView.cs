using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;

namespace HueSiege.Shop;

/// <summary>
/// The UI of one shop slot: the ability's name and icon, the price, and the purchase button (or,
/// for a slot offered through an advertisement, the advertisement button in its place). It only
/// shows what it is told and reports presses; the slot's service decides.
/// </summary>
public sealed class ShopSlotView : Component
{
    /// <summary>How much of its color the price keeps while the player cannot pay it.</summary>
    public const float UNAFFORDABLE_ALPHA = 0.55f;

    internal Label? _mainText;
    internal Label? _costText;
    internal Label? _iconText;
    internal Button? _purchaseButton;
    internal Button? _adsButton;
    private Action? _purchaseCallback;
    private Action? _adsCallback;

    private Action? _onPurchase;
    private Action? _onAds;
    private Color? _costColor;

    /// <summary>The parts of a slot built by its template.</summary>
    internal void Configure(Label iconText, Label mainText, Button purchaseButton, Label costText, Button adsButton)
    {
        _iconText = iconText;
        _mainText = mainText;
        _purchaseButton = purchaseButton;
        _costText = costText;
        _adsButton = adsButton;
    }

    public Button? PurchaseButton => _purchaseButton;

    public Button? AdsButton => _adsButton;

    public string MainText => _mainText?.Text ?? "";

    public string CostText => _costText?.Text ?? "";

    public string IconText => _iconText?.Text ?? "";

    public void SetMainText(string text) => Require(_mainText, "main text").Text = text;

    public void SetCostText(string text) => Require(_costText, "cost text").Text = text;

    public void SetIconText(string text) => Require(_iconText, "icon text").Text = text;

    /// <summary>Enables or disables the purchase button; a price the player cannot pay is also shown dimmer.</summary>
    public void SetPurchaseButtonInteractable(bool isInteractable)
    {
        Require(_purchaseButton, "purchase button").Interactable = isInteractable;
        if (_costText != null)
        {
            Color full = _costColor ??= _costText.Color;
            _costText.Color = isInteractable ? full : full.WithAlpha(full.A * UNAFFORDABLE_ALPHA);
        }
    }

    /// <summary>True shows the advertisement button in place of the purchase button; false the reverse.</summary>
    public void EnabledAdsButton(bool isEnabled)
    {
        Require(_adsButton, "advertisement button").SceneObject.SetActive(isEnabled);
        Require(_purchaseButton, "purchase button").SceneObject.SetActive(!isEnabled);
    }

    public void SetPurchaseCallback(Action? callback) => _purchaseCallback = callback;

    public void SetAdsCallback(Action? callback) => _adsCallback = callback;

    protected internal override void Awake()
    {
        _onPurchase = OnPurchaseButtonClicked;
        _onAds = OnAdsButtonClicked;
        Require(_purchaseButton, "purchase button").AddListener(_onPurchase);

        // A tap on the purchase button while the wallet cannot cover it still reaches the slot,
        // which tells the player what is missing.
        _purchaseButton!.RefusedClickAction.AddListener(_onPurchase);
        Require(_adsButton, "advertisement button").AddListener(_onAds);
    }

    protected internal override void OnDestroy()
    {
        if (_onPurchase != null)
        {
            _purchaseButton?.RemoveListener(_onPurchase);
            _purchaseButton?.RefusedClickAction.RemoveListener(_onPurchase);
        }

        if (_onAds != null)
        {
            _adsButton?.RemoveListener(_onAds);
        }
    }

    private void OnPurchaseButtonClicked() => _purchaseCallback?.Invoke();

    private void OnAdsButtonClicked() => _adsCallback?.Invoke();

    private T Require<T>(T? part, string what)
        where T : class =>
        part ?? throw new InvalidOperationException($"the shop slot '{SceneObject.Path}' has no {what}");
}
