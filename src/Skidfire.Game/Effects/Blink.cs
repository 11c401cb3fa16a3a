using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Effects;

/// <summary>
/// Switches its renderers on and off: a warning light. Twice a second at most, so it never strobes;
/// with reduced flashing it stays lit.
/// </summary>
public sealed class Blink : Component
{
    public float period = 0.6f;
    /// <summary>The share of each period the light is on.</summary>
    public float onShare = 0.5f;

    private readonly List<MeshRenderer> lights = new();

    protected override void Awake() => entity.GetComponentsInChildren(true, lights);

    protected override void Update()
    {
        float phase = period > 0f ? Time.time / period % 1f : 0f;
        bool on = phase < onShare || GameSettings.Current.GetBool(GameSetting.ReducedFlashing);
        for (int i = 0; i < lights.Count; i++)
            if (lights[i].IsAlive() && lights[i].enabled != on) lights[i].enabled = on;
    }
}
