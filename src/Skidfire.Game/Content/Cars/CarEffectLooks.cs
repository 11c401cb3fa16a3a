using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Combat;

namespace Skidfire.Game.Content.Cars;

/// <summary>The particle looks every car carries: tyre smoke and the winner's confetti.</summary>
public static class CarEffectLooks
{
    /// <summary>White smoke off a skidding rear tyre, drifting up and spreading as it fades.</summary>
    public static void TyreSmoke(ParticleSystem p)
    {
        EffectKit.Looping(p, rate: 45f, maxParticles: 60, inWorld: true);
        EffectKit.Start(p, new MinMaxFloat(0.6f, 1.1f), new MinMaxFloat(1.5f, 3f), new MinMaxFloat(0.7f, 1.2f),
            new MinMaxColor(new Color(0.96f, 0.96f, 0.96f, 0.9f), new Color(0.85f, 0.85f, 0.88f, 0.75f)));
        p.main.gravityModifier = -0.05f;
        p.main.drag = 1.5f;
        EffectKit.Cone(p, 0.2f, 30f);
        EffectKit.Grow(p, 0.6f, 2.2f);
        EffectKit.FadeOut(p);
    }

    private static readonly Color[] ConfettiColours =
        [Color.Hex("#FFC300"), Color.Hex("#E63946"), Color.Hex("#2F80ED"), Color.Hex("#27AE60"), Color.Hex("#9B51E0")];

    /// <summary>Two bursts of coloured squares thrown up over the top scorer.</summary>
    public static void Confetti(ParticleSystem p)
    {
        EffectKit.Bursts(p, 2f, maxParticles: 150, new ParticleBurst(0f, 60), new ParticleBurst(0.4f, 40));
        EffectKit.Start(p, new MinMaxFloat(1.5f, 2.5f), new MinMaxFloat(6f, 10f), new MinMaxFloat(0.12f, 0.22f), new MinMaxColor(ConfettiColours[0], ConfettiColours[2]));
        p.main.gravityModifier = 0.6f;
        p.main.drag = 1.2f;
        p.renderMode = ParticleRenderMode.Square;
        EffectKit.Cone(p, 0.3f, 25f);
    }
}
