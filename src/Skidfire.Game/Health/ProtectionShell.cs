using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Health;

/// <summary>
/// The see-through shell round a car while it is protected after a respawn, in the car's own colour,
/// pulsing gently. It shows exactly while the protection shimmer plays, so it starts and ends with
/// the protection.
/// </summary>
public sealed class ProtectionShell : Component
{
    /// <summary>Pulses a second: calm, well under the three flashes a second that tire the eye.</summary>
    public const float PulseRate = 1.5f;

    public ParticleSystem? shimmer;
    public Color colour = Color.white;
    public float lowAlpha = 0.16f, highAlpha = 0.38f;

    private MeshRenderer? look;
    private Material? material;

    protected override void Awake()
    {
        look = GetComponent<MeshRenderer>();
        material = look?.material;
        if (look is not null) look.enabled = false;
    }

    protected override void LateUpdate()
    {
        if (look is null || material is null) return;
        bool on = shimmer.IsAlive() && shimmer.isEmitting;
        if (look.enabled != on) look.enabled = on;
        if (!on) return;
        float wave = 0.5f + 0.5f * MathF.Sin(Time.time * PulseRate * 2f * MathF.PI);
        material.color = colour.WithAlpha(lowAlpha + (highAlpha - lowAlpha) * wave);
        material.emissionColor = Color.Lerp(Color.black, colour, 0.25f + 0.35f * wave);
    }
}
