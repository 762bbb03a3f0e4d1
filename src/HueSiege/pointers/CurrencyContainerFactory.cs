using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;
using HueSiege.Platform.UI;
using HueSiege.Windows;

namespace HueSiege.Pointers;

/// <summary>
/// Builds the <see cref="PointerEnum.Currency"/> container: the coins a reward flies into the wallet
/// with, on a canvas of their own over the result windows, the curves they bend along and the range
/// of their start delays.
/// </summary>
internal static class CurrencyContainerFactory
{
    /// <summary>Over the victory window, under the pop-ups.</summary>
    public const int COINS_SORT_ORDER = 40;

    public const float COIN_SIZE = 92f;

    /// <summary>Seconds after the flight begins that coins leave, spread over this range.</summary>
    public static readonly Vector2 StartDelays = new(0f, 0.45f);

    public static UIElementsContainer Build(SceneObject parent)
    {
        Canvas canvas = UiParts.Screen("Coins", COINS_SORT_ORDER, visible: false);
        SceneObject obj = canvas.SceneObject;
        var coins = new UIElement[CurrencyFlight.MAX_COINS];
        for (int i = 0; i < coins.Length; i++)
        {
            coins[i] = BuildCoin(obj, i);
        }

        UIElementsContainer container = obj.AddComponent<UIElementsContainer>();
        container.Configure(PointerEnum.Currency, canvas, coins, curves: [FlyingCurrency()], randomInterval: StartDelays);

        parent.AddChild(obj);
        return container;
    }

    /// <summary>
    /// Offsets in reference pixels over the flight (0 to 1), x right and y down. A coin's blend
    /// between the two curves grows with the flight, so the coins fan out from the reward, swing
    /// round on arcs of their own and come in one after another; both curves end at 0 on the wallet.
    /// </summary>
    private static PointerCurveBucket FlyingCurrency() => new()
    {
        Type = CurveEnum.FlyingCurrency,
        XCurve = MinMaxCurve.TwoCurves(
            KeyframeCurve.Smooth((0f, 0f), (0.35f, -250f), (0.8f, 0f), (1f, 0f)),
            KeyframeCurve.Smooth((0f, 0f), (0.35f, 1200f), (0.65f, 600f), (1f, 0f))),
        YCurve = MinMaxCurve.TwoCurves(
            KeyframeCurve.Smooth((0f, 0f), (0.35f, -200f), (0.8f, 0f), (1f, 0f)),
            KeyframeCurve.Smooth((0f, 0f), (0.35f, 500f), (0.65f, 250f), (1f, 0f))),
    };

    private static UIElement BuildCoin(SceneObject canvas, int index)
    {
        UiRect rect = UiParts.Rect(canvas, $"Coin {index}", Vector2.Zero, Vector2.Zero, new Vector2(0.5f), new Vector2(COIN_SIZE));
        UIElement element = rect.SceneObject.AddComponent<UIElement>();
        Label icon = UiParts.Label(UiParts.Fill(rect.SceneObject, "Icon"), "<sprite name=soft>", COIN_SIZE * 0.9f, Color.White);
        icon.RaycastTarget = false;
        rect.SceneObject.SetActive(false);
        return element;
    }
}
