namespace HueSiege.Units;

/// <summary>A multiplier gate's placement.</summary>
public sealed class MultiplierContainer : UnitContainer
{
    private int _factor = 2;

    /// <summary>How many projectiles the gate gives out per projectile it takes in.</summary>
    public int Factor => _factor;
}
