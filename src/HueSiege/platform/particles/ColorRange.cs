namespace HueSiege.Platform.Particles;

/// <summary>
/// Two colors and the blend between them: a start color mixed at random between <see cref="From"/> and
/// <see cref="To"/>, or a tint over a particle's life, <see cref="From"/> at birth and <see cref="To"/> at death.
/// </summary>
public readonly record struct ColorRange(Color From, Color To)
{
    public Color Lerp(float t) => Color.Lerp(From, To, t);

    public static implicit operator ColorRange(Color value) => new(value, value);
}
