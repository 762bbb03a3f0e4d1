namespace HueSiege.Platform.Particles;

/// <summary>
/// <see cref="Count"/> particles at once, <see cref="Time"/> seconds into each cycle of the system, fired
/// <see cref="Cycles"/> times <see cref="Interval"/> seconds apart (0 cycles: for as long as the cycle lasts).
/// A burst at or after the system's duration never fires.
/// </summary>
public readonly record struct ParticleBurst(float Time, int Count, int Cycles = 1, float Interval = 0f);
