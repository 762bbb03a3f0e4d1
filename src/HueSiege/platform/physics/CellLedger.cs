namespace HueSiege.Platform.Physics;

/// <summary>
/// What the still walk needs to know of the grid's cells before it may leave one unread behind a
/// mover: the walk at which each cell's nodes last changed, and how many of them are not plain
/// boxes (a volume filed in several cells, or a shape other than a box square to the world); and of
/// each still slot filed as a plain box, its one cell and node.
/// </summary>
internal sealed class CellLedger
{
    private int[] _changedAt = Array.Empty<int>();
    private int[] _irregular = Array.Empty<int>();
    private int[] _plainCell = new int[64];
    private int[] _plainNode = new int[64];

    public CellLedger()
    {
        Array.Fill(_plainCell, -1);
    }

    /// <summary>Walks begun; a change is stamped with the number of walks before it.</summary>
    public int Walks { get; private set; }

    /// <summary>Per still slot, the one cell of a plain box filed in the grid, or -1.</summary>
    public int[] PlainCell => _plainCell;

    /// <summary>Per still slot, the node of a plain box filed in the grid.</summary>
    public int[] PlainNode => _plainNode;

    public void BeginWalk() => Walks++;

    /// <summary>
    /// Whether nothing in <paramref name="cell"/> changed since the walk before this one, and every
    /// node in it is a plain box.
    /// </summary>
    public bool Settled(int cell) => _irregular[cell] == 0 && _changedAt[cell] < Walks - 1;

    /// <summary>A new layout of <paramref name="cells"/> cells: all of them changed, no slot is filed.</summary>
    public void LaidOut(int cells, int slots)
    {
        if (_changedAt.Length < cells)
        {
            _changedAt = new int[cells];
            _irregular = new int[cells];
        }

        Array.Fill(_changedAt, Walks, 0, cells);
        Array.Clear(_irregular, 0, cells);
        EnsureSlots(slots);
        Array.Fill(_plainCell, -1);
    }

    /// <summary>A node of <paramref name="owner"/> was filed in <paramref name="cell"/>; a plain box has one node.</summary>
    public void Filed(int owner, int cell, int node, bool plain)
    {
        _changedAt[cell] = Walks;
        if (plain)
        {
            EnsureSlots(owner + 1);
            _plainCell[owner] = cell;
            _plainNode[owner] = node;
        }
        else
        {
            _irregular[cell]++;
        }
    }

    /// <summary>A node of <paramref name="owner"/> left <paramref name="cell"/>.</summary>
    public void Unfiled(int owner, int cell)
    {
        _changedAt[cell] = Walks;
        if (owner < _plainCell.Length && _plainCell[owner] == cell)
        {
            _plainCell[owner] = -1;
        }
        else
        {
            _irregular[cell]--;
        }
    }

    /// <summary>The node of <paramref name="from"/> in <paramref name="cell"/> now belongs to slot <paramref name="to"/>.</summary>
    public void Relabeled(int from, int to, int cell)
    {
        _changedAt[cell] = Walks;
        if (from < _plainCell.Length && _plainCell[from] == cell)
        {
            EnsureSlots(to + 1);
            _plainCell[to] = cell;
            _plainNode[to] = _plainNode[from];
            _plainCell[from] = -1;
        }
    }

    /// <summary>Something of a volume filed in <paramref name="cell"/> changed other than its nodes (its group or layer).</summary>
    public void Touched(int cell) => _changedAt[cell] = Walks;

    private void EnsureSlots(int count)
    {
        if (_plainCell.Length >= count)
        {
            return;
        }

        int length = Math.Max(count, _plainCell.Length * 2);
        int old = _plainCell.Length;
        Array.Resize(ref _plainCell, length);
        Array.Resize(ref _plainNode, length);
        Array.Fill(_plainCell, -1, old, length - old);
    }
}
