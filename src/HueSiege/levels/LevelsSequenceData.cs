using HueSiege.Core;

namespace HueSiege.Levels;

/// <summary>The saved progress through the level sequence, stored under "levels".</summary>
public sealed class LevelsSequenceData : IRepairableRecord
{
    /// <summary>Index into the level references of the level to open.</summary>
    public int CurrentLevelIndex;

    /// <summary>Advances to a next level so far; never wraps.</summary>
    public int LevelNumber;

    /// <summary>Loop counter, recomputed on each advance.</summary>
    public int LevelLoop;

    /// <summary>Level openings so far, repeats and skipped tutorial levels included.</summary>
    public int LevelCount;

    /// <summary>Map indices of the levels released since the sequence last wrapped, each once, in order of first release.</summary>
    public List<int> CompletedLevelMaps = new();

    /// <summary>Counters never run below zero; the completed maps hold each index once. (The level index is checked against the level list by its owner.)</summary>
    public void RepairValues(List<string> repairs)
    {
        LevelNumber = RecordLimits.AtLeastZero(nameof(LevelNumber), LevelNumber, repairs);
        LevelLoop = RecordLimits.AtLeastZero(nameof(LevelLoop), LevelLoop, repairs);
        LevelCount = RecordLimits.AtLeastZero(nameof(LevelCount), LevelCount, repairs);
        var seen = new HashSet<int>();
        int before = CompletedLevelMaps.Count;
        CompletedLevelMaps.RemoveAll(map => !seen.Add(map));
        if (CompletedLevelMaps.Count != before)
        {
            repairs.Add($"{nameof(CompletedLevelMaps)}: {before - CompletedLevelMaps.Count} repeated map indices left out");
        }
    }
}
