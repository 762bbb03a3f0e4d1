namespace HueSiege.Cubes;

/// <summary>A tile kind the level author paints with.</summary>
public sealed class LevelTile
{
    public TileType Type;

    /// <summary>The kind's own color index; loading uses the one saved with each cell instead.</summary>
    public int ColorIndex;
}
