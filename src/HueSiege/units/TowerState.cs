namespace HueSiege.Units;

/// <summary>What a tower's behaviour may do; 30 is the resting state, 27 the state while the player drags from it.</summary>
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
