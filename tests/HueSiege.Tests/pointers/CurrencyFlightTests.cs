/*
 * Follows one reward of 30 from payment to the last coin landing, in a fully started game. The
 * reward is announced to the flight and paid, then opening the victory window sends the coins off.
 * The wallet's label is sampled while the frames run, and the samples show when and how it rose.
 */
using System.Numerics;
using HueSiege.Player;
using HueSiege.Pointers;
using HueSiege.Tests.Core;
using HueSiege.Windows;

namespace HueSiege.Tests.Pointers;

public sealed class CurrencyFlightTests
{
    [Fact]
    public void AWonRewardsCoinsLeaveTheRewardOneByOneAndTheWalletCountsUpAsTheyLand()
    {
        using var rig = new GameRig();
        rig.RunUntil(() => rig.Game.GameManager.FirstFrameCount > 0, what: "the first frame");
        CurrencyFlight flight = rig.Game.Root.Resolve<CurrencyFlight>();
        PlayerAdapter player = rig.Game.PlayerAdapter;
        CurrencyUIController wallet = rig.Game.WindowsManager.GetWindow<HUDWindow, HUDWindowArguments>()!.CurrencyUIController!;
        VictoryWindow victory = rig.Game.WindowsManager.GetWindow<VictoryWindow, VictoryWindowArguments>()!;
        UIElementsContainer coins = rig.Game.Root.Resolve<UIElementsManager>().GetContainer(PointerEnum.Currency)!;
        int before = player.PlayerData.Currencies.GetValueOrDefault(CurrencyEnum.Soft);
        string Shown() => wallet.Tuples[0].Text!.Text;

        // Paid at the end of the level, shown only as the coins come in.
        flight.Expect(CurrencyEnum.Soft, 30);
        player.AddCurrency(CurrencyEnum.Soft, 30);
        Assert.Equal($"{before}", Shown());
        victory.Open(new VictoryWindowArguments { RewardCurrency = CurrencyEnum.Soft, RewardCount = 30 });
        Assert.Equal(CurrencyFlight.MAX_COINS, flight.CoinsInFlight);
        Vector2 reward = victory.RewardText!.Rect!.ScreenCenter;
        Assert.All(flight.Flight!.Elements, c => Assert.Equal(reward, new Vector2(c.ElementRect.WorldPosition.X, c.ElementRect.WorldPosition.Y)));

        var shown = new List<(double At, int Amount)>();
        double start = rig.Engine.Clock.RealTime;
        rig.RunUntil(() =>
        {
            // Sampled before the flight is tested for its end, so the last sample already shows
            // the wallet with every coin landed.
            shown.Add((rig.Engine.Clock.RealTime - start, int.Parse(Shown(), System.Globalization.CultureInfo.InvariantCulture)));
            return !flight.IsFlying;
        }, maxSeconds: 3, what: "the coins landing");

        Assert.Equal(before + 30, shown[^1].Amount);
        // Equal to its own sorted copy, so the label never falls on the way.
        Assert.Equal(shown.Select(s => s.Amount).Order(), shown.Select(s => s.Amount));
        // Keeps the samples that are higher than the one before; the first has none to compare
        // with.
        List<(double At, int Amount)> rises = shown.Where((s, i) => i > 0 && s.Amount > shown[i - 1].Amount).ToList();
        Assert.True(rises.Count >= 4, $"the wallet rose {rises.Count} times");
        // No coin lands in the first second, and the landings are spread over more than 0.15 s
        // instead of coming at once.
        Assert.True(rises[0].At >= 1.0 && rises[^1].At - rises[0].At > 0.15, $"landings from {rises[0].At} s to {rises[^1].At} s");
        // Once landed, the coins are available in their container again and no amount is still
        // held back.
        Assert.Equal(CurrencyFlight.MAX_COINS, coins.AvailableCount);
        Assert.Equal(0, wallet.HeldBack(CurrencyEnum.Soft));
    }
}
