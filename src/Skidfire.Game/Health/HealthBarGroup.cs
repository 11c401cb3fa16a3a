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

    /// <summary>Gives one of the bar's quads a new colour at full alpha; the group's fade still applies.</summary>
    public void SetColor(QuadRenderer quad, Color color)
    {
        for (int i = 0; i < quads.Count; i++)
        {
            if (quads[i].quad != quad) continue;
            quads[i] = (quad, color, quads[i].background);
            Apply();
            return;
        }
        quad.color = color.WithAlpha(color.a * alphaField);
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
