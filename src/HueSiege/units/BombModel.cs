namespace HueSiege.Units;

/// <summary>A bomb.</summary>
public sealed class BombModel : UnitModel
{
}
