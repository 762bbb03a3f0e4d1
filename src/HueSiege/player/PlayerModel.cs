namespace HueSiege.Player;

/// <summary>Announces every change of the player's wallet and abilities.</summary>
public sealed class PlayerModel
{
    /// <summary>A currency's new amount.</summary>
    public Action<CurrencyEnum, int>? CurrencyChangeAction;

    /// <summary>An ability's new level.</summary>
    public Action<AbilityEnum, int>? AbilityChangeAction;
}
