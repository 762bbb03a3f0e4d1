namespace HueSiege.Platform.Physics;

/// <summary>The placed shape of a still volume and the grid cells it is filed in, beside its <see cref="StillEntry"/>.</summary>
internal struct StillShape
{
    public WorldShape Shape;
    public CellRange Range;
}
