using System.Numerics;
using HueSiege.Platform.Injection;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.Services;
using HueSiege.Platform.UI;
using HueSiege.Player;
using HueSiege.Windows;

namespace HueSiege.Pointers;

/// <summary>
/// Flies a reward's coins into the wallet: when the victory window shows, coins lent by the
/// <see cref="PointerEnum.Currency"/> container leave the reward label one after another, bend
/// along the container's <see cref="CurveEnum.FlyingCurrency"/> curves and land on the HUD's
/// wallet, which counts up by a share of the reward as each one lands. The reward is held back
/// from the wallet from the moment it is paid (<see cref="Expect"/>) until its coins are in.
/// </summary>
public sealed class CurrencyFlight : Component
{
    /// <summary>Coins one reward shows at most.</summary>
    public const int MAX_COINS = 10;

    /// <summary>Seconds of the whole flight; the straight part of the way takes the first one.</summary>
    public const float DURATION = 1.6f;

    /// <summary>Reference pixels from the wallet within which a coin counts as landed, once the straight part is done.</summary>
    public const float LANDING_RADIUS = 40f;

    [Inject]
    private UIElementsManager _uiElementsManager = null!;

    [Inject]
    private WindowsManager _windowsManager = null!;

    [Inject]
    private RandomSource _random = null!;

    private VictoryWindow? _victoryWindow;
    private CurrencyUIController? _wallet;
    private Action<VictoryWindowArguments>? _onVictoryOpened;
    private UIElementsContainer? _container;
    private UiRect? _landing;
    private UIMovement? _flight;
    private CurrencyEnum _currency;
    private int _remaining;
    private int _coinsLeft;

    public bool IsFlying => _flight != null;

    /// <summary>Coins still on their way.</summary>
    public int CoinsInFlight => _flight?.Elements.Count ?? 0;

    /// <summary>The flight under way, if any.</summary>
    public UIMovement? Flight => _flight;

    /// <summary>Holds <paramref name="amount"/> back from the wallet display: it is about to be paid and its coins will fly in.</summary>
    public void Expect(CurrencyEnum currency, int amount)
    {
        CurrencyUIController? wallet = Wallet();
        wallet?.HoldBack(currency, wallet.HeldBack(currency) + Math.Max(amount, 0));
    }

    /// <summary>
    /// Flies <paramref name="amount"/> of the currency from <paramref name="from"/> into the wallet.
    /// A flight still under way lands at once first. Without coins or a wallet the amount lands at once.
    /// </summary>
    public void Fly(UiRect? from, CurrencyEnum currency, int amount)
    {
        Finish();
        CurrencyUIController? wallet = Wallet();
        UIElementsContainer? container = _uiElementsManager.GetContainer(PointerEnum.Currency);
        int count = Math.Min(Math.Min(MAX_COINS, amount), container?.AvailableCount ?? 0);
        if (wallet == null || from == null || container == null || count <= 0)
        {
            wallet?.Land(currency, amount);
            return;
        }

        _container = container;
        _currency = currency;
        _remaining = amount;
        _coinsLeft = count;
        container.ShowCanvas(float.PositiveInfinity);
        Vector2 start = from.ScreenCenter;
        var rects = new UiRect[count];
        for (int i = 0; i < count; i++)
        {
            UIElement coin = container.GetElement<UIElement>()!;
            coin.Rect.WorldPosition = new Vector3(start, 0f);
            rects[i] = coin.Rect;
        }

        UiRect landing = Landing(container);
        PlaceLanding(landing, wallet);
        _flight = new UIMovement(Engine.Clock, _random, landing.SceneObject, DURATION, container.RandomInterval ?? Vector2.Zero, rects)
        {
            Curves = container.GetCurves(CurveEnum.FlyingCurrency),
        };
    }

    protected internal override void Start()
    {
        _victoryWindow = _windowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>();
        if (_victoryWindow != null)
        {
            _onVictoryOpened = OnVictoryOpened;
            _victoryWindow.OpenedAction += _onVictoryOpened;
        }
    }

    protected internal override void Update()
    {
        if (_flight == null || _landing == null)
        {
            return;
        }

        CurrencyUIController? wallet = Wallet();
        if (wallet != null)
        {
            // The window may have been resized since the last step.
            PlaceLanding(_landing, wallet);
        }

        bool running = _flight.Move();
        LandArrived();
        if (!running)
        {
            Finish();
        }
    }

    protected internal override void OnDestroy()
    {
        if (_victoryWindow != null && _onVictoryOpened != null)
        {
            _victoryWindow.OpenedAction -= _onVictoryOpened;
        }
    }

    private void OnVictoryOpened(VictoryWindowArguments args) => Fly(_victoryWindow?.RewardText?.Rect, args.RewardCurrency, args.RewardCount);

    private void LandArrived()
    {
        UIMovement flight = _flight!;
        if (flight.Time < 1f)
        {
            return;
        }

        Vector3 goal = _landing!.WorldPosition;
        IReadOnlyList<ElementSnapshot> coins = flight.Elements;
        for (int i = 0; i < coins.Count; i++)
        {
            UiRect rect = coins[i].ElementRect;
            float radius = LANDING_RADIUS * rect.WorldScale.X;
            if (Vector2.DistanceSquared(new Vector2(rect.WorldPosition.X, rect.WorldPosition.Y), new Vector2(goal.X, goal.Y)) <= radius * radius)
            {
                flight.ElementsToRemove.Add(coins[i]);
            }
        }

        for (int i = 0; i < flight.ElementsToRemove.Count; i++)
        {
            LandCoin(flight.ElementsToRemove[i]);
        }

        flight.Clear();
    }

    /// <summary>One coin is in: the wallet shows its share (the last coin brings what is left) and the coin goes back.</summary>
    private void LandCoin(ElementSnapshot coin)
    {
        int share = _coinsLeft <= 1 ? _remaining : _remaining / _coinsLeft;
        _remaining -= share;
        _coinsLeft--;
        Wallet()?.Land(_currency, share);
        _container?.ReleaseElement(coin.ElementRect.SceneObject.GetComponent<UIElement>());
    }

    /// <summary>Ends a flight under way: what is still in the air lands at once.</summary>
    private void Finish()
    {
        if (_flight == null)
        {
            return;
        }

        IReadOnlyList<ElementSnapshot> coins = _flight.Elements;
        for (int i = 0; i < coins.Count; i++)
        {
            _flight.ElementsToRemove.Add(coins[i]);
        }

        for (int i = 0; i < _flight.ElementsToRemove.Count; i++)
        {
            LandCoin(_flight.ElementsToRemove[i]);
        }

        _flight.Clear();

        // Whatever is still held back lands too, so the wallet ends exact even after a reward
        // whose window never showed.
        if (Wallet() is { } wallet)
        {
            wallet.Land(_currency, wallet.HeldBack(_currency));
        }

        _remaining = 0;

        _flight = null;
        _container?.HideCanvas(0f);
    }

    private CurrencyUIController? Wallet() =>
        _wallet ??= _windowsManager.GetWindow<HUDWindow, HUDWindowArguments>()?.CurrencyUIController;

    /// <summary>The point the coins fly to: a rectangle of the coins' canvas kept on the wallet's centre.</summary>
    private UiRect Landing(UIElementsContainer container)
    {
        if (_landing != null)
        {
            return _landing;
        }

        var obj = new SceneObject("Coin Landing");
        UiRect rect = obj.AddComponent<UiRect>();
        rect.SizeDelta = Vector2.Zero;
        container.SceneObject.AddChild(obj);
        return _landing = rect;
    }

    private static void PlaceLanding(UiRect landing, CurrencyUIController wallet)
    {
        if (wallet.SceneObject.GetComponent<UiRect>() is { } rect)
        {
            landing.WorldPosition = new Vector3(rect.ScreenCenter, 0f);
        }
    }
}
