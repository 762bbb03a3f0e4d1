namespace HueSiege.Platform.Animation;

/// <summary>
/// A way out of a state (or out of any state) into <see cref="To"/>: it fires when every condition
/// holds and, with <see cref="HasExitTime"/>, once the state has run <see cref="ExitTime"/> seconds.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>Name of the state it leads to.</summary>
    public string To = string.Empty;

    public List<AnimatorCondition> Conditions = new();

    public bool HasExitTime;

    /// <summary>Seconds of state time (scaled by the state's speed) before the transition may fire.</summary>
    public float ExitTime;

    /// <summary>
    /// For transitions from any state: whether firing while already in <see cref="To"/> enters it
    /// afresh. Off, the triggers are still used up, so a repeated trigger is not left armed.
    /// </summary>
    public bool CanTransitionToSelf;
}
