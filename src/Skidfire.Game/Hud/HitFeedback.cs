using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Health;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Hud;

/// <summary>
/// What the player sees and hears when their car is hit: their health as a bar beside the weapon slot
/// that flashes white, a red pointer around the car towards whoever hit it, a small camera shake and a
/// knock. Flashes, shakes and knocks come at most three times a second, however fast the hits (the
/// minigun ticks five times a second). With reduced flashing only the bar's rim lights up and the
/// camera keeps still.
/// </summary>
public sealed class HitFeedback
{
    public const float BarWidth = 360f, BarHeight = 24f;
    public const float FlashSeconds = 0.15f, MinGapSeconds = 0.34f, PointerSeconds = 1.2f, PointerRadius = 150f;
    public const float ShakeAmplitude = 0.18f;

    private readonly RectTransform bar;
    private readonly Image fill, rim;
    private readonly RectTransform pointer;
    private readonly CanvasGroup pointerGroup;
    private readonly FeedbackPlayer shake;
    private readonly CameraShakeStep shakeStep;
    private readonly AudioSource audio;
    private readonly AudioClip knock;

    private float lastFlashAt = float.NegativeInfinity;
    private float pointerAt = float.NegativeInfinity;
    private Entity? hitter;

    public HitFeedback(Transform layer, Entity owner)
    {
        float left = HudView.Margin + WeaponSlot.Size + 16f, bottom = HudView.BannerStrip + HudView.Margin;
        bar = UiKit.Place(new Entity("Health Bar"), layer, HudKit.BottomLeft, new Vector2(0f, 0f),
            new Vector2(left, bottom + 10f), new Vector2(BarWidth, BarHeight));
        rim = bar.entity.AddComponent<Image>(i => { i.color = Palette.PanelSolid; i.shape = ImageShape.RoundedRect; i.cornerRadius = 12f; i.raycastTarget = false; });
        var back = HudKit.Shape("Back", bar.transform, ImageShape.RoundedRect, Palette.Panel, Vector2.Zero, new Vector2(BarWidth - 6f, BarHeight - 6f));
        back.cornerRadius = 9f;
        fill = HudKit.Shape("Fill", bar.transform, ImageShape.RoundedRect, Palette.HealthHigh, Vector2.Zero, new Vector2(BarWidth - 6f, BarHeight - 6f));
        fill.cornerRadius = 9f;
        fill.fillMethod = FillMethod.Horizontal;

        pointer = HudKit.Node("Hit Pointer", layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(56, 56));
        pointerGroup = pointer.entity.AddComponent<CanvasGroup>();
        HudKit.Outlined("Chevron", pointer.transform, ImageShape.Chevron, Palette.HealthLow, new Vector2(PointerRadius, 0f), new Vector2(44, 52), 4f);
        pointer.entity.SetActive(false);

        shakeStep = new CameraShakeStep { duration = 0.22f, amplitude = ShakeAmplitude, frequency = 26f };
        shake = owner.AddComponent<FeedbackPlayer>();
        shake.Add(shakeStep);
        audio = owner.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.volume = 0.8f; });
        knock = HudSounds.HitKnock();
    }

    public RectTransform Bar => bar;
    /// <summary>The bar's share of full health, and whether it shows the flash of a hit now.</summary>
    public float BarFill => fill.fillAmount;
    public bool IsFlashing => Time.time - lastFlashAt < FlashSeconds;
    public bool PointerShown => pointer.entity.activeSelf;
    public Vector2 PointerDirection { get; private set; }
    public int Knocks { get; private set; }

    public void OnHit(in CarDamaged hit, HudCar? player)
    {
        if (player is null || hit.Victim != player.entity) return;
        if (hit.Attacker.IsAlive() && hit.Attacker != player.entity)
        {
            hitter = hit.Attacker;
            pointerAt = Time.time;
        }
        if (Time.time - lastFlashAt < MinGapSeconds) return;
        lastFlashAt = Time.time;
        // The player's shake strength, none at all with reduced flashing.
        var settings = GameSettings.Current;
        float strength = settings.GetBool(GameSetting.ReducedFlashing) ? 0f : settings.GetFraction(GameSetting.CameraShake);
        var cam = Engine.Rendering.Camera.main;
        if (cam.IsAlive() && strength > 0f)
        {
            shakeStep.target = cam.transform;
            shakeStep.amplitude = ShakeAmplitude * strength;
            shake.Play();
        }
        audio.PlayOneShot(knock);
        Knocks++;
    }

    public void Refresh(HudView view, HudCar? player)
    {
        var health = player?.health;
        float share = health.IsAlive() && health.maxHealth > 0f ? health.currentHealth / health.maxHealth : 0f;
        fill.fillAmount = share;
        bool whiteFill = IsFlashing && !GameSettings.Current.GetBool(GameSetting.ReducedFlashing);
        var colour = whiteFill ? Palette.Text : share > 0.6f ? CarHealth.HealthHigh : share > 0.3f ? CarHealth.HealthMid : CarHealth.HealthLow;
        HudKit.SetColor(fill, colour);
        HudKit.SetColor(rim, IsFlashing ? Palette.Text : Palette.PanelSolid);

        float age = Time.time - pointerAt;
        Vector3 p = default, h = default;
        bool pointing = age < PointerSeconds && hitter.IsAlive() && player is not null
            && view.Project(player.entity.transform.position, out p) && p.Z > 0f
            && view.Project(hitter.transform.position, out h);
        HudKit.Show(pointer.entity, pointing);
        if (!pointing) return;
        var d = new Vector2(h.X - p.X, h.Y - p.Y);
        if (h.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        PointerDirection = Vector2.Normalize(d);
        HudKit.Place(pointer, view.ToCanvas(new Vector2(p.X, p.Y)));
        HudKit.Point(pointer.transform, PointerDirection);
        pointerGroup.alpha = 1f - Mathx.Clamp01((age - PointerSeconds * 0.6f) / (PointerSeconds * 0.4f));
    }
}
