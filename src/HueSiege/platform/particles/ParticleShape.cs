namespace HueSiege.Platform.Particles;

/// <summary>Where new particles start and which way they fly, in the emitter's own space.</summary>
public enum ParticleShape
{
    /// <summary>From the emitter's origin, in every direction.</summary>
    Point,

    /// <summary>From anywhere inside a ball of the system's radius, flying outward.</summary>
    Sphere,

    /// <summary>From a disc of the system's radius (0: the origin) facing the emitter's forward, flying within the cone angle of forward.</summary>
    Cone,
}
