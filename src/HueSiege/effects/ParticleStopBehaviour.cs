namespace HueSiege.Effects;

/// <summary>How a stopped effect treats the particles it already shows.</summary>
public enum ParticleStopBehaviour
{
    /// <summary>Stops emitting and clears every particle at once.</summary>
    StopEmittingAndClear = 0,

    /// <summary>Stops emitting and lets the live particles play out.</summary>
    StopEmitting = 1,
}
