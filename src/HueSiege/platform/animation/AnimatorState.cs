namespace HueSiege.Platform.Animation;

/// <summary>A state of an <see cref="Animator"/>: a name, how fast its time runs, and its transitions in priority order.</summary>
public sealed class AnimatorState
{
    public string Name = string.Empty;

    /// <summary>State time runs at this rate, times the float parameter <see cref="SpeedParameter"/> when one is named.</summary>
    public float Speed = 1f;

    public string? SpeedParameter;

    public List<AnimatorTransition> Transitions = new();

    /// <summary><see cref="Animator.StringToHash"/> of the name.</summary>
    public int Hash => Animator.StringToHash(Name);

    public override string ToString() => Name;
}
