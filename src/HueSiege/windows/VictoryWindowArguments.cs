using HueSiege.Player;

namespace HueSiege.Windows;

/// <summary>Opens the victory window with the reward that was paid.</summary>
public sealed class VictoryWindowArguments : WindowArguments
{
    public CurrencyEnum RewardCurrency;

    public int RewardCount;
}
