using HueSiege.Units;

namespace HueSiege.Levels;

/// <summary>
/// The events of one opened level, shared by everything that takes part in it. Each event is raised
/// through its named <c>Raise...</c> method by the one class whose job it is (the adapter opens and
/// closes, the main menu launches, the level clock stops, a tower controller reports a capture).
/// </summary>
public sealed class LevelModel
{
    /// <summary>The level scene's container, set once the scene is loaded.</summary>
    public LevelContainer? LevelContainer;

    /// <summary>True while the level is not in play: while opening, until launch, and from release on.</summary>
    public bool Paused;

    /// <summary>The start button was pressed.</summary>
    public event Action? LaunchAction;

    /// <summary>The level clock ran out.</summary>
    public event Action? StopAction;

    /// <summary>The level is being opened.</summary>
    public event Action? OpenAction;

    /// <summary>The level is being closed before the next opening.</summary>
    public event Action? CloseAction;

    /// <summary>A tower changed owner; carries that tower's behaviour.</summary>
    public event Action<TowerBehaviour>? StatusChangeAction;

    /// <summary>The player asks to start the level (the main menu's start button).</summary>
    public void RaiseLaunch() => LaunchAction?.Invoke();

    public void RaiseStop() => StopAction?.Invoke();

    public void RaiseOpen() => OpenAction?.Invoke();

    public void RaiseClose() => CloseAction?.Invoke();

    public void RaiseStatusChange(TowerBehaviour tower) => StatusChangeAction?.Invoke(tower);
}
