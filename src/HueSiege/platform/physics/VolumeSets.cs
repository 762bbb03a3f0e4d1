namespace HueSiege.Platform.Physics;

/// <summary>
/// The volumes of a world in their two sets, still and moving, and their moves between the sets
/// when a volume's <see cref="TriggerVolume.IsStill"/> changes. A volume keeps its serial (and
/// so its pairs) when it changes sets; it gets a new one each time it joins the world.
/// </summary>
internal sealed class VolumeSets(PhysicsWorld world, PairMemory pairs)
{
    private readonly List<TriggerVolume> _transfers = new();
    private uint _nextSerial = 1;

    public StillSet Still { get; } = new();

    public MovingSet Moving { get; } = new();

    public void Add(TriggerVolume volume)
    {
        volume.World = world;
        volume.Serial = _nextSerial++;
        if (_nextSerial == 0)
        {
            _nextSerial = 1;
        }

        if (volume.IsStill)
        {
            Still.Add(volume, world);
        }
        else
        {
            Moving.Add(volume);
        }
    }

    public void Remove(TriggerVolume volume)
    {
        TakeOut(volume);
        volume.World = null;
        volume.Serial = 0;
    }

    /// <summary>Refreshes the moving entries for a step; those that became still move to the still set.</summary>
    public void SyncMoving()
    {
        Moving.Refresh(_transfers, Still.CellSize);
        KeepPairsOfTransfers();
        for (int t = 0; t < _transfers.Count; t++)
        {
            TakeOut(_transfers[t]);
            Still.Add(_transfers[t], world);
        }

        _transfers.Clear();
    }

    /// <summary>
    /// Brings the still entries that changed up to date; those that stopped being still move to the
    /// moving set, refreshed at once.
    /// </summary>
    public void SyncStill()
    {
        int refiled = Still.Refresh(_transfers);
        KeepPairsOfTransfers();
        for (int t = 0; t < _transfers.Count; t++)
        {
            TakeOut(_transfers[t]);
            Moving.Add(_transfers[t]);
            Moving.Refresh(Moving.Count - 1, Still.CellSize);
        }

        _transfers.Clear();
        Still.LayOutGridIfDue(refiled);
    }

    private void KeepPairsOfTransfers()
    {
        if (_transfers.Count > 0)
        {
            pairs.KeepStillPairsInTable(Moving.Entries, Moving.Count);
        }
    }

    // Takes a volume out of its set, keeping its serial for a move to the other set.
    private void TakeOut(TriggerVolume volume)
    {
        if (volume.InStillSet)
        {
            Still.TakeOut(volume.Slot);
        }
        else
        {
            Moving.TakeOut(volume.Slot);
        }

        volume.Slot = -1;
    }
}
