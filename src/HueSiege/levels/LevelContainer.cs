using HueSiege.Platform.Scenes;

namespace HueSiege.Levels;

/// <summary>What a level scene consists of and how it is presented.</summary>
public sealed class LevelContainer : Component
{
}
