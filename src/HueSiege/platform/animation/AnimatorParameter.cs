namespace HueSiege.Platform.Animation;

/// <summary>A named parameter of an <see cref="Animator"/> and its starting value.</summary>
public sealed class AnimatorParameter
{
    public string Name = string.Empty;

    public AnimatorParameterType Type;

    public float DefaultFloat;

    public int DefaultInt;

    public bool DefaultBool;
}
