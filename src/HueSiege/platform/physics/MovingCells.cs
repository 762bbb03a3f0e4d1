namespace HueSiege.Platform.Physics;

/// <summary>
/// The cells of the moving grid under a moving entry's swept box, kept apart from the entries: only
/// the pass that pairs movers with movers reads them, and most steps no mover meets a mover.
/// </summary>
internal struct MovingCells
{
    public CellRange Range;

    // Too big for the moving grid: tested against the other moving volumes directly.
    public bool Large;
}
