namespace HueSiege.Player;

/// <summary>Abilities the shop upgrades and the player's towers are tuned by.</summary>
public enum AbilityEnum
{
    None = 0,
    Speed = 1,
    Accuracy = 2,
    Charge = 3,
}
