namespace HueSiege.Effects;

/// <summary>The kinds of particle effect a game scene may register, one instance each.</summary>
public enum VisualEffectEnum
{
    None = 0,
    Confetti = 1,
    Firework = 2,
    Smoke = 3,
    Hearts = 4,
    Vortex = 5,
    Explosion = 6,
    Burst = 7,
}
