namespace HueSiege.Units;

/// <summary>A multiplier gate.</summary>
public sealed class MultiplierModel : UnitModel
{
}
