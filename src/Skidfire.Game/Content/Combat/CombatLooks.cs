using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Combat;

/// <summary>The fight's particle looks and sounds, in one place. Clips are made once and shared.</summary>
public static class CombatLooks
{
    public static readonly Color BurntBody = Color.Hex("#2A2522");
    public static readonly Color BulletColour = Color.Hex("#FFD166");
    public static readonly Color BarrelColour = Color.Hex("#3A3F47");
    public static readonly Color BoxColour = Color.Hex("#F2B134");
    public static readonly Color BoxGlow = Color.Hex("#FFE08A");
    public static readonly Color HealthFill = Color.Hex("#3DDC84");
    public static readonly Color BlastCore = Color.Hex("#FFF3B0");
    public static readonly Color BlastFlame = Color.Hex("#FF8C2A");
    public static readonly Color Smoke = Color.Hex("#3A3A3A");
    public static readonly Color HealthBack = new(0.08f, 0.08f, 0.1f, 0.75f);

    private static AudioClip? blast, cannon, pickup;
    public static AudioClip Blast => blast ??= Synth.Blast();
    public static AudioClip CannonShot => cannon ??= Synth.CannonShot();
    public static AudioClip Pickup => pickup ??= Synth.ConfettiPop();

    /// <summary>Thick dark smoke rising from a wreck, until it respawns.</summary>
    public static void WreckSmoke(ParticleSystem p)
    {
        p.main.playOnAwake = false;
        p.main.loop = true;
        p.main.duration = 1f;
        p.main.startLifetime = new MinMaxFloat(1.2f, 2f);
        p.main.startSpeed = new MinMaxFloat(1.5f, 3f);
        p.main.startSize = new MinMaxFloat(0.8f, 1.4f);
        p.main.startColor = new MinMaxColor(Smoke.WithAlpha(0.85f), new Color(0.3f, 0.3f, 0.32f, 0.6f));
        p.main.gravityModifier = -0.08f;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = 80;
        p.emission.rateOverTime = 30f;
        p.shape.shapeType = ParticleSystemShapeType.Cone;
        p.shape.radius = 0.4f;
        p.shape.angle = 15f;
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = ParticleCurve.Linear(0.7f, 2.5f);
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1f, 1f, 1f, 0f));
    }

    /// <summary>Short-lived flames licking off a wreck.</summary>
    public static void WreckFire(ParticleSystem p)
    {
        p.main.playOnAwake = false;
        p.main.loop = true;
        p.main.duration = 1f;
        p.main.startLifetime = new MinMaxFloat(0.3f, 0.6f);
        p.main.startSpeed = new MinMaxFloat(2f, 4f);
        p.main.startSize = new MinMaxFloat(0.5f, 0.9f);
        p.main.startColor = new MinMaxColor(Color.Hex("#FFB703"), Color.Hex("#FB5607"));
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = 60;
        p.blendMode = ParticleBlendMode.Additive;
        p.emission.rateOverTime = 45f;
        p.shape.shapeType = ParticleSystemShapeType.Cone;
        p.shape.radius = 0.5f;
        p.shape.angle = 10f;
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = ParticleCurve.Linear(1f, 0.2f);
    }

    /// <summary>A pulsing translucent shell in the car's own colour while it is protected.</summary>
    public static void Protection(ParticleSystem p, Color carColour)
    {
        p.main.playOnAwake = false;
        p.main.loop = true;
        p.main.duration = 1f;
        p.main.startLifetime = new MinMaxFloat(0.5f, 0.8f);
        p.main.startSpeed = new MinMaxFloat(0.2f, 0.6f);
        p.main.startSize = new MinMaxFloat(0.25f, 0.4f);
        p.main.startColor = new MinMaxColor(carColour.WithAlpha(0.45f), Color.Lerp(carColour, Color.white, 0.5f).WithAlpha(0.35f));
        p.main.maxParticles = 80;
        p.blendMode = ParticleBlendMode.Additive;
        p.emission.rateOverTime = 60f;
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = 1.8f;
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = new ParticleCurve((0f, 0.4f), (0.5f, 1.2f), (1f, 0.4f));
        p.colorOverLifetime.enabled = true;
        p.colorOverLifetime.color = Gradient.Fade(Color.white, new Color(1f, 1f, 1f, 0f));
    }

    /// <summary>The sparkle a mystery box throws when taken.</summary>
    public static void BoxBurst(ParticleSystem p)
    {
        p.main.playOnAwake = false;
        p.main.loop = false;
        p.main.duration = 0.6f;
        p.main.startLifetime = new MinMaxFloat(0.4f, 0.8f);
        p.main.startSpeed = new MinMaxFloat(4f, 8f);
        p.main.startSize = new MinMaxFloat(0.15f, 0.3f);
        p.main.startColor = new MinMaxColor(BoxColour, BoxGlow);
        p.main.gravityModifier = 0.4f;
        p.main.simulationSpace = ParticleSystemSimulationSpace.World;
        p.main.maxParticles = 60;
        p.renderMode = ParticleRenderMode.Square;
        p.emission.rateOverTime = 0f;
        p.emission.SetBursts(new ParticleBurst(0f, 40));
        p.shape.shapeType = ParticleSystemShapeType.Sphere;
        p.shape.radius = 0.5f;
    }
}
