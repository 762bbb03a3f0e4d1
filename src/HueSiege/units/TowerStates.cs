namespace HueSiege.Units;

/// <summary>The combinations of <see cref="TowerState"/> flags the game uses by name.</summary>
public static class TowerStates
{
    /// <summary>A tower's default resting state (30): it searches, shoots, charges and recovers.</summary>
    public const TowerState RESTING = TowerState.IsShooting | TowerState.IsSearching | TowerState.IsCharging | TowerState.IsRecovering;

    /// <summary>While the player drags from one of their towers (27): it aims instead of searching.</summary>
    public const TowerState DRAGGING = TowerState.IsAiming | TowerState.IsShooting | TowerState.IsCharging | TowerState.IsRecovering;

    /// <summary>The player's towers at rest (26): no search, which would switch their selection off.</summary>
    public const TowerState PLAYER_RESTING = TowerState.IsShooting | TowerState.IsCharging | TowerState.IsRecovering;
}
