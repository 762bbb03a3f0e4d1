namespace HueSiege.Levels;

/// <summary>The events of the whole run of levels.</summary>
public sealed class LevelSequenceModel
{
    /// <summary>A level's launch ended: its units exist and the clock may start.</summary>
    public Action? LevelStartAction;

    /// <summary>A level's release started.</summary>
    public Action? LevelStopAction;

    /// <summary>A level's release ended, three seconds after it started.</summary>
    public Action? LevelEndAction;
}
