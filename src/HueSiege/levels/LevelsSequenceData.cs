namespace HueSiege.Levels;

/// <summary>The saved progress through the level sequence, stored under "levels".</summary>
public sealed class LevelsSequenceData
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
}
