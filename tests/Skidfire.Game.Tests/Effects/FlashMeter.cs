using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Tests.Effects;

/// <summary>
/// How much of the screen a frame lights up with added light (the additive particles the window
/// draws on top of the scene): each particle's on-screen square, clipped to the screen, weighted by
/// its brightness and alpha (a white, opaque particle covering the whole screen counts 1). Read once
/// a frame; <see cref="Peak"/> is the brightest frame so far.
/// </summary>
internal sealed class FlashMeter(GameHost host)
{
    /// <summary>A flash over this share of the screen counts as a large-area flash (a blast at the player's car lights about 8 %).</summary>
    public const float LargeArea = 0.05f;

    public float Peak { get; private set; }

    public float Sample()
    {
        var cam = Camera.main;
        if (!cam.IsAlive()) return 0f;
        float tan = MathF.Tan(cam.fieldOfView * 0.5f * Mathx.Deg2Rad);
        float aspect = cam.aspect;
        var forward = cam.transform.forward;
        var camAt = cam.transform.position;
        float cover = 0f;
        var systems = RenderWorld.Of(host).particleSystems;
        for (int i = 0; i < systems.Count; i++)
        {
            var ps = systems[i];
            if (ps.blendMode != ParticleBlendMode.Additive || ps.particleCount == 0 || !ps.isActiveAndEnabled) continue;
            bool local = ps.simulationSpace == ParticleSystemSimulationSpace.Local;
            var m = local ? ps.particleToWorld : Matrix4x4.Identity;
            foreach (ref readonly var p in ps.particles)
            {
                var at = local ? Vector3.Transform(p.position, m) : p.position;
                float depth = Vector3.Dot(at - camAt, forward);
                if (depth <= cam.nearClipPlane) continue;
                var v = cam.WorldToViewportPoint(at);
                float h = p.size / (2f * depth * tan), w = h / aspect;
                float x = Overlap(v.X - w * 0.5f, v.X + w * 0.5f), y = Overlap(v.Y - h * 0.5f, v.Y + h * 0.5f);
                float brightness = (0.2126f * p.color.r + 0.7152f * p.color.g + 0.0722f * p.color.b) * p.color.a;
                cover += x * y * Math.Clamp(brightness, 0f, 1f);
            }
        }
        Peak = MathF.Max(Peak, cover);
        return cover;
    }

    private static float Overlap(float from, float to) => MathF.Max(0f, MathF.Min(to, 1f) - MathF.Max(from, 0f));
}
