namespace HueSiege.Player;

/// <summary>The player's wallet and ability levels: the live record, saved whole under "player".</summary>
public sealed class PlayerConfig
{
    /// <summary>Amount held per currency; a currency without an entry is not held.</summary>
    public Dictionary<CurrencyEnum, int> Currencies = new();

    /// <summary>Level per ability; an ability without an entry reads as level 0.</summary>
    public Dictionary<AbilityEnum, int> Abilities = new();
}
