namespace HueSiege.Platform.Particles;

/// <summary>Whether live particles stay where they were emitted or ride along with the emitter.</summary>
public enum ParticleSpace
{
    /// <summary>Particles keep their world place when the emitter moves.</summary>
    World,

    /// <summary>Particles move, turn and scale with the emitter.</summary>
    Local,
}
