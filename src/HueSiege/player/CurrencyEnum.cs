namespace HueSiege.Player;

/// <summary>The player's currencies.</summary>
public enum CurrencyEnum
{
    None = 0,
    Hard = 1,
    Soft = 2,
}
