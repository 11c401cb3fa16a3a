using System.Numerics;

namespace Skidfire.Engine.Feedback;

/// <summary>
/// Shakes a transform's local position (a camera's, usually) with smooth noise that dies away over the
/// duration. The shake is an offset laid on top of whatever else moves the transform, and it is taken
/// off again at the end or when the player stops. Its strength follows the host's <see cref="ShakeSettings"/>.
/// </summary>
public sealed class CameraShakeStep : FeedbackStep
{
    /// <summary>What to shake; the player's own transform when not set.</summary>
    public Transform? target;
    public float duration = 0.3f;
    /// <summary>Largest offset, in the target's local units.</summary>
    public float amplitude = 0.15f;
    /// <summary>Wobbles per second.</summary>
    public float frequency = 22f;
    /// <summary>Weight of the shake on each local axis.</summary>
    public Vector3 axes = new(1f, 1f, 0f);

    private Transform? shaken;
    private Vector3 applied;
    private uint seed;

    public override float Duration => MathF.Max(0f, duration);

    protected internal override void Begin(FeedbackPlayer player)
    {
        shaken = TargetOf(target, player);
        applied = Vector3.Zero;
        seed = (uint)player.PlayCount * 0x9E3779B9u;
    }

    protected internal override void Tick(FeedbackPlayer player, float elapsed)
    {
        if (!shaken.IsAlive() || Duration <= 0f) return;
        float left = 1f - Mathx.Clamp01(elapsed / Duration);
        float x = elapsed * frequency;
        float strength = ShakeSettings.For(Hosting.GameHost.RequireCurrent()).strength;
        var offset = new Vector3(Noise(x, seed), Noise(x, seed + 1u), Noise(x, seed + 2u)) * axes * (amplitude * strength * left * left);
        shaken.localPosition += offset - applied;
        applied = offset;
    }

    protected internal override void Finish(FeedbackPlayer player) => TakeOff();

    protected internal override void Stop(FeedbackPlayer player) => TakeOff();

    private void TakeOff()
    {
        if (shaken.IsAlive()) shaken.localPosition -= applied;
        applied = Vector3.Zero;
        shaken = null;
    }

    // Smooth value noise in -1..1. Its own hash, so shaking draws nothing from the game's generator.
    private static float Noise(float x, uint channel)
    {
        float fl = MathF.Floor(x);
        int i = (int)fl;
        float f = x - fl;
        f = f * f * (3f - 2f * f);
        return Mathx.LerpUnclamped(Hash(i, channel), Hash(i + 1, channel), f);
    }

    private static float Hash(int i, uint channel)
    {
        uint h = (uint)i * 0x27D4EB2Du ^ channel * 0x165667B1u;
        h ^= h >> 15; h *= 0x85EBCA6Bu; h ^= h >> 13; h *= 0xC2B2AE35u; h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }
}
