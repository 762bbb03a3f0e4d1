namespace HueSiege.Cubes;

/// <summary>One painted cell of a level map.</summary>
public sealed class SavedTile
{
    /// <summary>Cell position (x, y, z); only x and y place a cube, z is kept as painted.</summary>
    public int[] Position = new int[3];

    /// <summary>Picks the cube's color grade and height offset; not the owner color.</summary>
    public int ColorIndex;

    public LevelTile? Tile;
}
