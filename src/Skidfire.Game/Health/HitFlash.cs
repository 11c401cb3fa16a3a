using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Health;

/// <summary>
/// Flashes a car's paint white for a moment when it takes a hit, so every hit shows on the car that
/// took it. At most three flashes a second, however fast the hits come (a minigun ticks faster).
/// With reduced flashing the paint only brightens a little: the hit still shows, without a white flash.
/// </summary>
public sealed class HitFlash : Component
{
    public const float Duration = 0.14f;
    public const float MinInterval = 1f / 3f;
    /// <summary>How far towards white the paint's glow goes with reduced flashing.</summary>
    public const float ReducedGlow = 0.3f;

    /// <summary>The car's paint; its emission is what flashes.</summary>
    public Material? paint;

    private Color restEmission;
    private bool restKeyword;
    private float startedAt = float.NegativeInfinity;
    private Color peak = Color.white;
    private bool flashing;
    private CombatEvents? events;
    private Action<CarDamaged>? onDamaged;

    /// <summary>Whether the paint is flashing now.</summary>
    public bool isFlashing => flashing;

    protected override void OnEnable()
    {
        events = CombatEvents.Current;
        onDamaged ??= OnDamaged;
        events.Damaged += onDamaged;
    }

    protected override void OnDisable()
    {
        if (events is not null && onDamaged is not null) events.Damaged -= onDamaged;
        EndFlash();
    }

    private void OnDamaged(CarDamaged hit)
    {
        if (hit.Victim != entity || paint is null || hit.Amount <= 0f) return;
        if (Time.time - startedAt < MinInterval) return;
        if (!flashing)
        {
            restEmission = paint.emissionColor;
            restKeyword = paint.IsKeywordEnabled(Material.EmissionKeyword);
        }
        startedAt = Time.time;
        flashing = true;
        peak = GameSettings.Current.GetBool(GameSetting.ReducedFlashing) ? Color.Lerp(restEmission, Color.white, ReducedGlow) : Color.white;
        paint.EnableKeyword(Material.EmissionKeyword);
        paint.emissionColor = peak;
    }

    protected override void LateUpdate()
    {
        if (!flashing || paint is null) return;
        float t = (Time.time - startedAt) / Duration;
        if (t >= 1f) { EndFlash(); return; }
        paint.emissionColor = Color.Lerp(peak, restEmission, t);
    }

    private void EndFlash()
    {
        if (!flashing || paint is null) return;
        flashing = false;
        paint.emissionColor = restEmission;
        if (!restKeyword) paint.DisableKeyword(Material.EmissionKeyword);
    }
}
