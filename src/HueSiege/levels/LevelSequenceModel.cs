namespace HueSiege.Levels;

/// <summary>The events of the whole run of levels, raised by the level controller in play.</summary>
public sealed class LevelSequenceModel
{
    /// <summary>A level's launch ended: its units exist and the clock may start.</summary>
    public event Action? LevelStartAction;

    /// <summary>A level's release started.</summary>
    public event Action? LevelStopAction;

    /// <summary>A level's release ended, three seconds after it started.</summary>
    public event Action? LevelEndAction;

    public void RaiseLevelStart() => LevelStartAction?.Invoke();

    public void RaiseLevelStop() => LevelStopAction?.Invoke();

    public void RaiseLevelEnd() => LevelEndAction?.Invoke();
}
