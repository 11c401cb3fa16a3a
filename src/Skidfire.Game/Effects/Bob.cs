using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Game.Effects;

/// <summary>Floats its entity gently up and down about where it was laid out, so a pickup reads as one.</summary>
public sealed class Bob : Component
{
    public float height = 0.18f;
    public float period = 1.6f;

    private Vector3 rest;

    protected override void Awake() => rest = transform.localPosition;

    protected override void Update()
    {
        float phase = period > 0f ? Time.time / period * 2f * MathF.PI : 0f;
        transform.localPosition = rest + new Vector3(0f, height * MathF.Sin(phase), 0f);
    }
}
