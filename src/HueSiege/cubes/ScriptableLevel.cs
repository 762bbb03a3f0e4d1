namespace HueSiege.Cubes;

/// <summary>A level's tile map as stored under <c>Levels/Level N.json</c>.</summary>
public sealed class ScriptableLevel
{
    /// <summary>Kept with the asset for the author; loading finds the asset by name instead.</summary>
    public int LevelIndex;

    /// <summary>The painted cells in the order they were saved.</summary>
    public List<SavedTile> GroundTiles = new();
}
