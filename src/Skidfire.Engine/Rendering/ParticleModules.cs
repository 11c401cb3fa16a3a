using System.Numerics;

namespace Skidfire.Engine.Rendering;

public enum ParticleSystemSimulationSpace { Local, World }
public enum ParticleSystemShapeType { Sphere, Hemisphere, Cone, Box }
public enum ParticleSystemStopBehavior { StopEmitting, StopEmittingAndClear }
public enum ParticleRenderMode { SoftDisc, Square }
public enum ParticleBlendMode { Alpha, Additive }

/// <summary>Timing and the start values of every particle.</summary>
public sealed class ParticleMainModule
{
    /// <summary>Length of one cycle of emission, in seconds.</summary>
    public float duration = 5f;
    public bool loop = true;
    public float startDelay;
    public MinMaxFloat startLifetime = 5f;
    public MinMaxFloat startSpeed = 5f;
    public MinMaxFloat startSize = 1f;
    public MinMaxColor startColor = Color.white;

    /// <summary>Multiple of the world's gravity (9.81 units/s² down) acting on every particle.</summary>
    public float gravityModifier;

    /// <summary>Velocity damping per second: velocity × 1/(1 + drag × dt) each step.</summary>
    public float drag;

    public ParticleSystemSimulationSpace simulationSpace = ParticleSystemSimulationSpace.Local;
    public bool playOnAwake = true;

    /// <summary>Particles beyond this many are not emitted.</summary>
    public int maxParticles = 1000;

    /// <summary>Run on real time, so the effect keeps going while the game is slowed or paused.</summary>
    public bool useUnscaledTime;
    public float simulationSpeed = 1f;
}

/// <summary>Continuous emission and bursts.</summary>
public sealed class ParticleEmissionModule
{
    private readonly List<ParticleBurst> bursts = new();
    internal int burstVersion;

    public bool enabled = true;

    /// <summary>Particles per second while the effect emits.</summary>
    public float rateOverTime = 10f;

    public int burstCount => bursts.Count;
    public ParticleBurst GetBurst(int index) => bursts[index];

    public void SetBurst(int index, ParticleBurst burst) { bursts[index] = burst; burstVersion++; }
    public void AddBurst(ParticleBurst burst) { bursts.Add(burst); burstVersion++; }
    public void ClearBursts() { bursts.Clear(); burstVersion++; }

    public void SetBursts(params ReadOnlySpan<ParticleBurst> list)
    {
        bursts.Clear();
        foreach (var b in list) bursts.Add(b);
        burstVersion++;
    }
}

/// <summary>Where particles start and which way they fly. Cones and hemispheres open along local +z.</summary>
public sealed class ParticleShapeModule
{
    public bool enabled = true;
    public ParticleSystemShapeType shapeType = ParticleSystemShapeType.Cone;
    public float radius = 1f;

    /// <summary>Share of the radius particles start in, from the rim inwards: 1 fills the volume, 0 only the surface.</summary>
    public float radiusThickness = 1f;

    /// <summary>Opening half-angle of a cone, in degrees.</summary>
    public float angle = 25f;

    /// <summary>Size of a box shape.</summary>
    public Vector3 boxSize = Vector3.One;

    /// <summary>Sample a start point and a unit direction in the effect's local space.</summary>
    internal void Sample(RandomSource rnd, out Vector3 position, out Vector3 direction)
    {
        if (!enabled) { position = Vector3.Zero; direction = Vector3.UnitZ; return; }
        float thickness = Mathx.Clamp01(radiusThickness);
        switch (shapeType)
        {
            case ParticleSystemShapeType.Sphere:
            case ParticleSystemShapeType.Hemisphere:
            {
                direction = rnd.OnUnitSphere;
                if (shapeType == ParticleSystemShapeType.Hemisphere && direction.Z < 0f) direction.Z = -direction.Z;
                float r = radius * (1f - thickness * (1f - MathF.Cbrt(rnd.Value)));
                position = direction * r;
                return;
            }
            case ParticleSystemShapeType.Box:
                position = new Vector3((rnd.Value - 0.5f) * boxSize.X, (rnd.Value - 0.5f) * boxSize.Y, (rnd.Value - 0.5f) * boxSize.Z);
                direction = Vector3.UnitZ;
                return;
            default:
            {
                var d = rnd.InsideUnitCircle;
                float len = d.Length();
                // Thickness 0 pushes every start point out to the rim, keeping its direction round the axis.
                if (thickness < 1f && len > 1e-5f) d *= (1f - thickness + thickness * len) / len;
                position = new Vector3(d.X * radius, d.Y * radius, 0f);
                float tan = MathF.Tan(Mathx.Clamp(angle, 0f, 89f) * Mathx.Deg2Rad);
                direction = Vector3.Normalize(new Vector3(d.X * tan, d.Y * tan, 1f));
                return;
            }
        }
    }
}

/// <summary>Size multiplier over each particle's life (0 at birth, 1 at death).</summary>
public sealed class ParticleSizeOverLifetimeModule
{
    public bool enabled;
    public ParticleCurve size = ParticleCurve.Constant(1f);
}

/// <summary>Colour multiplier over each particle's life (0 at birth, 1 at death).</summary>
public sealed class ParticleColorOverLifetimeModule
{
    public bool enabled;
    public Gradient color = Gradient.Fade(Color.white, Color.white);
}
