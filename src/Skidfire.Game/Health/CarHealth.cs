using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Match;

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

    /// <summary>Damage from <paramref name="damager"/> (the car that caused it, or none).</summary>
    public void TakeDamage(float damage, Entity? damager)
    {
        if (isDead) return;
        var gm = GameManager.Instance;
        if (gm.IsAlive() && gm.GameOver && damager.IsAlive()) return;

        lastDamager = damager;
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

        if (currentHealth > 0f) return;
        isDead = true;
        OnWrecked();
        var manager = Manager;
        if (manager.IsAlive()) manager.BlastAndRespawn(lastDamager);
        else Log.Error("HealthManager missing on " + entity.name + "; the wreck cannot run");
    }

    /// <summary>Runs between the wreck and the blast (the player's car pulses here).</summary>
    protected virtual void OnWrecked() { }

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
