using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Health;

/// <summary>
/// The fading group of a car's health bar: one alpha, 0 hidden to 1 shown, applied to every quad of
/// the bar (their own colours scaled by it). Hidden quads are switched off so they cost no drawing.
/// </summary>
public class HealthBarGroup : Component
{
    private readonly List<(QuadRenderer quad, Color color, Color background)> quads = new();
    private float alphaField = 1f;

    public float alpha
    {
        get => alphaField;
        set
        {
            alphaField = Mathx.Clamp01(value);
            Apply();
        }
    }

    protected override void Awake()
    {
        foreach (var q in entity.GetComponentsInChildren<QuadRenderer>(true)) quads.Add((q, q.color, q.backgroundColor));
        Apply();
    }

    private void Apply()
    {
        for (int i = 0; i < quads.Count; i++)
        {
            var (q, c, b) = quads[i];
            if (!q.IsAlive()) continue;
            q.color = c.WithAlpha(c.a * alphaField);
            q.backgroundColor = b.WithAlpha(b.a * alphaField);
            q.enabled = alphaField > 0f;
        }
    }
}
