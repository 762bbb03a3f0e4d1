namespace HueSiege.Units;

/// <summary>What a tower's behaviour may do; the combinations in use are named in <see cref="TowerStates"/>.</summary>
[Flags]
public enum TowerState
{
    Everything = -1,
    None = 0,
    IsAiming = 1,
    IsShooting = 2,
    IsSearching = 4,
    IsCharging = 8,
    IsRecovering = 16,
}
