using HueSiege.Units;

namespace HueSiege.Levels;

/// <summary>The events of one opened level, shared by everything that takes part in it.</summary>
public sealed class LevelModel
{
    /// <summary>The level scene's container, set once the scene is loaded.</summary>
    public LevelContainer? LevelContainer;

    /// <summary>True while the level is not in play: while opening, until launch, and from release on.</summary>
    public bool Paused;

    /// <summary>The start button was pressed.</summary>
    public Action? LaunchAction;

    /// <summary>The level clock ran out.</summary>
    public Action? StopAction;

    /// <summary>The level is being opened.</summary>
    public Action? OpenAction;

    /// <summary>The level is being closed before the next opening.</summary>
    public Action? CloseAction;

    /// <summary>A tower changed owner; carries that tower's behaviour.</summary>
    public Action<TowerBehaviour>? StatusChangeAction;
}
