using HueSiege.Platform.Scenes;

namespace HueSiege.Cubes;

/// <summary>The level's tile-map loader; its <see cref="LevelIndex"/> is the level's map index. Loading comes with the cube field.</summary>
public sealed class TilemapContiner : Component
{
    private int _levelIndex;

    public int LevelIndex => _levelIndex;
}
