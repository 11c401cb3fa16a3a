using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>
/// What the player's and the computer cars' health components share: the one damage entry point, the
/// last damager, and the bar that flashes on a hit and fades two seconds after the last one.
/// </summary>
public abstract class CarHealth : Component
{
    public static readonly Color HealthHigh = Color.Hex("#3DDC84");
    public static readonly Color HealthMid = Color.Hex("#FFC300");
    public static readonly Color HealthLow = Color.Hex("#FF4D4D");

    public float maxHealth = 100f;
    public float currentHealth;
    public bool isDead;
    public Entity? lastDamager;
    public QuadRenderer? healthFill;
    public HealthBarGroup? healthCanvasGroup;
    public float fadeDelay = 2f;
    public float fadeSpeed = 1f;
    public float lastDamageTime;
    public bool isVisible;

    /// <summary>The car's destruction component.</summary>
    protected abstract HealthManager? Manager { get; }

    /// <summary>The car's health, whichever kind of car it is; none on anything else.</summary>
    public static CarHealth? Of(Entity? hit) => hit.IsAlive() ? hit.GetComponent<CarHealth>() : null;

    /// <summary>Damage from <paramref name="damager"/> (the car that caused it, or none), from no named weapon, at the car.</summary>
    public void TakeDamage(float damage, Entity? damager) => TakeDamage(damage, damager, WeaponKind.None, transform.position);

    /// <summary>
    /// The one way a car loses health: from <paramref name="damager"/> (the car that caused it, or none)
    /// by <paramref name="source"/> at <paramref name="point"/>. A hit that takes health is told to
    /// <see cref="CombatEvents"/>, and so is the wreck it may cause.
    /// </summary>
    public void TakeDamage(float damage, Entity? damager, WeaponKind source, Vector3 point)
    {
        if (isDead) return;
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm.GameOver && damager.IsAlive()) return;

        lastDamager = damager;
        float before = currentHealth;
        currentHealth = MathF.Max(currentHealth - damage, 0f);

        float share = maxHealth > 0f ? currentHealth / maxHealth : 0f;
        if (healthFill.IsAlive())
        {
            healthFill.fillAmount = share;
            // The length tells the story; the colour backs it up.
            var colour = share > 0.6f ? HealthHigh : share > 0.3f ? HealthMid : HealthLow;
            if (healthCanvasGroup.IsAlive()) healthCanvasGroup.SetColor(healthFill, colour);
            else healthFill.color = colour;
        }
        if (healthCanvasGroup.IsAlive()) healthCanvasGroup.alpha = 1f;
        isVisible = true;
        lastDamageTime = Time.time;

        var events = CombatEvents.Current;
        events.Raise(new CarDamaged(entity, damager, source, before - currentHealth, currentHealth, point));

        if (currentHealth > 0f || isDead) return;
        isDead = true;
        events.Raise(new CarWrecked(entity, lastDamager, source, point));
        var manager = Manager;
        if (manager.IsAlive()) manager.BlastAndRespawn(lastDamager);
        else Log.Error("HealthManager missing on " + entity.name + "; the wreck cannot run");
    }

    public void ResetHealth()
    {
        lastDamager = null;
        isDead = false;
        currentHealth = maxHealth;
    }

    protected void ResetAtStart()
    {
        currentHealth = maxHealth;
        isDead = false;
        if (healthCanvasGroup.IsAlive()) healthCanvasGroup.alpha = 0f;
    }

    protected override void Update()
    {
        if (!isVisible || Time.time <= lastDamageTime + fadeDelay) return;
        if (!healthCanvasGroup.IsAlive())
        {
            isVisible = false;
            return;
        }
        float a = MathF.Max(healthCanvasGroup.alpha - fadeSpeed * Time.deltaTime, 0f);
        healthCanvasGroup.alpha = a;
        if (a <= 0f) isVisible = false;
    }
}
