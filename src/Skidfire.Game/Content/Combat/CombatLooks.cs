using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Combat;

/// <summary>The fight's colours and particle looks, in one place (its sounds are in the sound bank).</summary>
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

    /// <summary>Thick dark smoke rising from a wreck, until it respawns.</summary>
    public static void WreckSmoke(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 30f, maxParticles: 80, inWorld: true);
        EffectKit.Start(p, new MinMaxFloat(1.2f, 2f), new MinMaxFloat(1.5f, 3f), new MinMaxFloat(0.8f, 1.4f),
            new MinMaxColor(Smoke.WithAlpha(0.85f), new Color(0.3f, 0.3f, 0.32f, 0.6f)));
        p.main.gravityModifier = -0.08f;
        EffectKit.Cone(p, 0.4f, 15f);
        EffectKit.Grow(p, 0.7f, 2.5f);
        EffectKit.FadeOut(p);
    }

    /// <summary>Short-lived flames licking off a wreck.</summary>
    public static void WreckFire(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 45f, maxParticles: 60, inWorld: true);
        EffectKit.Start(p, new MinMaxFloat(0.3f, 0.6f), new MinMaxFloat(2f, 4f), new MinMaxFloat(0.5f, 0.9f),
            new MinMaxColor(Color.Hex("#FFB703"), Color.Hex("#FB5607")));
        p.blendMode = ParticleBlendMode.Additive;
        EffectKit.Cone(p, 0.5f, 10f);
        EffectKit.Grow(p, 1f, 0.2f);
    }

    /// <summary>A pulsing translucent shell in the car's own colour while it is protected.</summary>
    public static void Protection(ParticleSystem p, Color carColour)
    {
        EffectKit.Looping(p, rate: 60f, maxParticles: 80, inWorld: false);
        EffectKit.Start(p, new MinMaxFloat(0.5f, 0.8f), new MinMaxFloat(0.2f, 0.6f), new MinMaxFloat(0.25f, 0.4f),
            new MinMaxColor(carColour.WithAlpha(0.45f), Color.Lerp(carColour, Color.white, 0.5f).WithAlpha(0.35f)));
        p.blendMode = ParticleBlendMode.Additive;
        EffectKit.Sphere(p, 1.8f);
        p.sizeOverLifetime.enabled = true;
        p.sizeOverLifetime.size = new ParticleCurve((0f, 0.4f), (0.5f, 1.2f), (1f, 0.4f));
        EffectKit.FadeOut(p);
    }

    /// <summary>The sparkle a mystery box throws when taken.</summary>
    public static void BoxBurst(ParticleSystem p)
    {
        EffectKit.Burst(p, 0.6f, count: 40, maxParticles: 60);
        EffectKit.Start(p, new MinMaxFloat(0.4f, 0.8f), new MinMaxFloat(4f, 8f), new MinMaxFloat(0.15f, 0.3f), new MinMaxColor(BoxColour, BoxGlow));
        p.main.gravityModifier = 0.4f;
        p.renderMode = ParticleRenderMode.Square;
        EffectKit.Sphere(p, 0.5f);
    }
}
