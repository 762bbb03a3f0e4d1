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
    /// <summary>The price's color while the player cannot pay it: plainly not for now.</summary>
    public static readonly Color UnaffordableColor = new(1f, 0.62f, 0.60f, 1f);

    internal Label? _mainText;
    internal Label? _costText;
    internal Label? _iconText;
    internal Label? _hintText;
    internal Button? _purchaseButton;
    internal Button? _adsButton;
    private Action? _purchaseCallback;
    private Action? _adsCallback;

    private Action? _onPurchase;
    private Action? _onAds;
    private Color? _costColor;
    private Color? _faceColor;
    private Color? _lipColor;

    /// <summary>The purchase button's face while the player cannot pay: grey, plainly out of reach.</summary>
    public static readonly Color UnaffordableFace = new(0.36f, 0.38f, 0.44f, 1f);

    /// <summary>The parts of a slot built by its template.</summary>
    internal void Configure(Label iconText, Label mainText, Button purchaseButton, Label costText, Button adsButton, Label? hintText = null)
    {
        _hintText = hintText;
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

    /// <summary>What the upgrade improves; a slot built without the line shows none.</summary>
    public void SetHintText(string text)
    {
        if (_hintText != null)
        {
            _hintText.Text = text;
        }
    }

    public string HintText => _hintText?.Text ?? "";

    /// <summary>Enables or disables the purchase button; a price the player cannot pay is also shown dimmer.</summary>
    public void SetPurchaseButtonInteractable(bool isInteractable)
    {
        Require(_purchaseButton, "purchase button").Interactable = isInteractable;
        if (_costText != null)
        {
            Color full = _costColor ??= _costText.Color;
            _costText.Color = isInteractable ? full : UnaffordableColor;
        }

        if (_purchaseButton?.TargetGraphic is { } face)
        {
            Color color = _faceColor ??= face.Color;
            face.Color = isInteractable ? color : UnaffordableFace;
            if (_purchaseButton.SceneObject.Find("Lip")?.GetComponent<Image>() is { } lip)
            {
                Color lipColor = _lipColor ??= lip.Color;
                lip.Color = isInteractable ? lipColor : new Color(0.22f, 0.23f, 0.27f, 1f);
            }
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
