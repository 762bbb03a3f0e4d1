using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>The level clock's component. Its countdown and boost ticks come with the HUD; the level list already holds it.</summary>
public sealed class LevelTimer : Component
{
}
