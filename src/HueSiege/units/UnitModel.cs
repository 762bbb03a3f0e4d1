using System.Numerics;
using HueSiege.Platform;
using HueSiege.Platform.Scenes;

namespace HueSiege.Units;

/// <summary>
/// The shared face of a unit: what others read of it and the callbacks they raise on it, each
/// through its named <c>Raise...</c> method. Only the unit's controller touches its scene object;
/// everyone else goes through here.
/// </summary>
public abstract class UnitModel
{
    /// <summary>Resting state; towers only, bombs and gates leave it None.</summary>
    public TowerState State;

    /// <summary>Color of the unit's side; all zero for bombs and gates.</summary>
    public Color Color;

    /// <summary>Layer of the unit's side; same side exactly when equal (ordinal). Null for bombs and gates.</summary>
    public string? Layer;

    /// <summary>True while the player drags from this tower.</summary>
    public bool Selected;

    /// <summary>The tower's scene object; null for bombs and gates.</summary>
    public SceneObject? Actor;

    /// <summary>The scene container the unit was made from.</summary>
    public UnitContainer Container = null!;

    /// <summary>Show and start the unit.</summary>
    public event Action? LaunchAction;

    /// <summary>Hand the unit's scene objects back to the pool at the end of the level.</summary>
    public event Action? ReleaseAction;

    /// <summary>Freeze the unit when the level stops.</summary>
    public event Action? StopAction;

    /// <summary>The player's drag on this tower started (true) or ended (false).</summary>
    public event Action<bool>? SelectAction;

    /// <summary>The ground point the player drags to.</summary>
    public event Action<Vector3>? SetTargetAction;

    /// <summary>Put the unit's behaviour into a state.</summary>
    public event Action<TowerState>? SetStateAction;

    /// <summary>The tower has just been captured.</summary>
    public event Action? DestroyAction;

    /// <summary>A boost tick of the level clock reached the unit.</summary>
    public event Action? BoostAction;

    public void RaiseLaunch() => LaunchAction?.Invoke();

    public void RaiseRelease() => ReleaseAction?.Invoke();

    public void RaiseStop() => StopAction?.Invoke();

    public void RaiseSelect(bool isActive) => SelectAction?.Invoke(isActive);

    public void RaiseSetTarget(Vector3 point) => SetTargetAction?.Invoke(point);

    public void RaiseSetState(TowerState state) => SetStateAction?.Invoke(state);

    public void RaiseDestroy() => DestroyAction?.Invoke();

    public void RaiseBoost() => BoostAction?.Invoke();
}
