namespace HueSiege.Units;

/// <summary>A tower: counts for victory and defeat, is stopped and boosted, and is a target.</summary>
public sealed class TowerModel : UnitModel
{
}
