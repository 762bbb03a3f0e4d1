using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>The scene component of a tower. Its combat comes later; the level lifecycle already calls these.</summary>
public sealed class TowerBehaviour : Component
{
    /// <summary>Floods the field with the tower's color at the end of a level.</summary>
#pragma warning disable CS0465 // the game's own name for this step; the class has no destructor
    public void Finalize()
#pragma warning restore CS0465
    {
    }
}
