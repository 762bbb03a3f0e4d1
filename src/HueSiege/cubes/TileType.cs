namespace HueSiege.Cubes;

/// <summary>Kind of a painted cell; stored as its number.</summary>
public enum TileType
{
    Empty = 0,
    Filled = 1,
}
