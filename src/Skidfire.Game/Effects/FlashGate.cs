using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Effects;

/// <summary>
/// Sits on an effect that is a burst of light (an explosion's white flash) and keeps it from
/// emitting while the player has asked for reduced flashing; the rest of the effect (fire, sparks,
/// smoke) still shows what happened. It follows the choice the moment it changes, a flash already
/// on screen included.
/// </summary>
public sealed class FlashGate : Component
{
    private ParticleSystem? effect;
    private GameSettings? settings;
    private Action<Setting>? onChanged;

    /// <summary>The flash is held back now.</summary>
    public bool isHeld => effect is not null && !effect.emission.enabled;

    protected override void OnEnable()
    {
        effect ??= GetComponent<ParticleSystem>();
        if (GameHost.Current is not { } host) return;
        settings = GameSettings.For(host);
        onChanged ??= OnChanged;
        settings.changed += onChanged;
        Follow();
    }

    protected override void OnDisable()
    {
        if (settings is not null && onChanged is not null) settings.changed -= onChanged;
        settings = null;
    }

    private void OnChanged(Setting s)
    {
        if (s == GameSetting.ReducedFlashing) Follow();
    }

    private void Follow()
    {
        if (effect is null || settings is null) return;
        bool held = settings.GetBool(GameSetting.ReducedFlashing);
        effect.emission.enabled = !held;
        if (held) effect.Clear(withChildren: false);
    }
}
