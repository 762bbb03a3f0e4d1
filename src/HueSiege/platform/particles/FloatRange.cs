namespace HueSiege.Platform.Particles;

/// <summary>
/// Two values and the straight line between them: a start value picked at random between
/// <see cref="From"/> and <see cref="To"/>, or a value over a particle's life, <see cref="From"/> at birth
/// and <see cref="To"/> at death.
/// </summary>
public readonly record struct FloatRange(float From, float To)
{
    public float Lerp(float t) => From + (To - From) * t;

    public static implicit operator FloatRange(float value) => new(value, value);
}
