using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Combat;

/// <summary>
/// The set-up steps the game's particle looks share. None of them plays on waking: the game starts
/// each effect itself when the moment comes. Each look adds its own touches after these.
/// </summary>
public static class EffectKit
{
    /// <summary>An effect that keeps emitting while it plays; its particles stay with the emitter unless <paramref name="inWorld"/>.</summary>
    public static void Looping(ParticleSystem p, float rate, int maxParticles, bool inWorld, float duration = 1f)
    {
        p.main.playOnAwake = false;
        p.main.loop = true;
        p.main.duration = duration;
        if (inWorld) p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = maxParticles;
        p.ReserveParticles();
        p.emission.rateOverTime = rate;
    }

    /// <summary>A one-shot burst of <paramref name="count"/> particles, left behind in the world.</summary>
    public static void Burst(ParticleSystem p, float duration, int count, int maxParticles)
        => Bursts(p, duration, maxParticles, new ParticleBurst(0f, count));

    /// <summary>One play of timed bursts and no steady emission, left behind in the world.</summary>
    public static void Bursts(ParticleSystem p, float duration, int maxParticles, params ReadOnlySpan<ParticleBurst> bursts)
    {
        p.main.playOnAwake = false;
        p.main.loop = false;
        p.main.duration = duration;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = maxParticles;
        p.ReserveParticles();
        p.emission.rateOverTime = 0f;
        p.emission.SetBursts(bursts);
    }

    /// <summary>Every particle's start: how long it lives, how fast it flies, how big and what colour.</summary>
    public static void Start(ParticleSystem p, MinMaxFloat lifetime, MinMaxFloat speed, MinMaxFloat size, MinMaxColor colour)
    {
        p.main.startLifetime = lifetime;
        p.main.startSpeed = speed;
        p.main.startSize = size;
        p.main.startColor = colour;
    }

    public static void Cone(ParticleSystem p, float radius, float angle)
    {
        p.shape.shapeType = ParticleSystemShapeType.Cone;
        p.shape.radius = radius;
        p.shape.angle = angle;
    }

    public static void Sphere(ParticleSystem p, float radius)
    {
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = radius;
    }

    public static void Hemisphere(ParticleSystem p, float radius)
    {
        p.shape.shapeType = ParticleSystemShapeType.Hemisphere;
        p.shape.radius = radius;
    }

    /// <summary>Particles grow (or shrink) steadily from <paramref name="from"/> to <paramref name="to"/> times their start size.</summary>
    public static void Grow(ParticleSystem p, float from, float to)
    {
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = ParticleCurve.Linear(from, to);
    }

    /// <summary>Particles fade out to nothing over their life.</summary>
    public static void FadeOut(ParticleSystem p)
    {
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1f, 1f, 1f, 0f));
    }
}
