namespace Skidfire.Engine.Rendering;

/// <summary>
/// A number of particles emitted at once, <paramref name="time"/> seconds into each cycle of the effect,
/// repeated <paramref name="cycleCount"/> times (0 = for as long as the effect plays) every
/// <paramref name="repeatInterval"/> seconds, each time with the given probability.
/// </summary>
public readonly record struct ParticleBurst(float time, int count, int cycleCount = 1, float repeatInterval = 0.01f, float probability = 1f);
