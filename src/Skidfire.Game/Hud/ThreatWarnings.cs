using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Settings;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// Warns the player of what is coming: a homing missile flying at their car puts a red chevron at the
/// edge it comes from, pulsing twice a second (never a full-screen flash), and beeps faster and higher
/// as it closes in; a rival holding a missile that faces the player's car within range, or a homing
/// missile locked on it, is marked (on its name tag or its edge marker).
/// </summary>
public sealed class ThreatWarnings
{
    public const float PulsesPerSecond = 2f;
    public const float FarMetres = 40f, NearMetres = 5f;
    public const float SlowBeep = 0.6f, FastBeep = 0.12f, LowPitch = 1f, HighPitch = 1.8f;
    /// <summary>A straight missile flies where the car points: within this angle and range it is aimed at you.</summary>
    public const float AimDegrees = 20f, AimRange = 45f;
    public const string Incoming = "INCOMING";

    private readonly RectTransform warning;
    private readonly Transform chevron;
    private readonly AudioSource audio;
    private readonly AudioClip beep;
    private float nextBeepAt;

    public ThreatWarnings(Transform layer, Entity owner)
    {
        warning = HudKit.Node("Missile Warning", layer, HudKit.BottomLeft, Vector2.Zero, new Vector2(72, 72));
        chevron = HudKit.Node("Pointer", warning.transform, HudKit.Centre, Vector2.Zero, new Vector2(72, 72)).transform;
        HudKit.Outlined("Chevron", chevron, ImageShape.Chevron, Palette.HealthLow, Vector2.Zero, new Vector2(64, 72), 5f);
        HudKit.Label("Text", warning.transform, HudKit.Centre, new Vector2(0f, -58f), new Vector2(220, 36), UiKit.SmallSize, color: Palette.HealthLow)
            .text = Incoming;
        warning.entity.SetActive(false);
        audio = owner.AddComponent<AudioSource>(a => { a.playOnAwake = false; a.bus = AudioBus.Interface; a.volume = 0.7f; });
        beep = HudSounds.WarningBeep();
    }

    public bool IsWarning => warning.entity.activeSelf;
    public RectTransform Warning => warning;
    public int Beeps { get; private set; }
    public float LastBeepPitch { get; private set; }
    /// <summary>The incoming missile nearest the player's car, if any.</summary>
    public HomingMissile? Nearest { get; private set; }

    public void Refresh(HudView view, HudRoster roster)
    {
        var player = roster.Player;
        var cars = roster.Cars;
        Nearest = null;
        float nearestSq = float.PositiveInfinity;
        Vector3 home = player is not null && player.entity.IsAlive() ? player.entity.transform.position : default;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            car.aimsAtPlayer = false;
            if (player is null || car.isPlayer) continue;
            var list = car.targeting.IsAlive() ? car.targeting.activeMissiles : null;
            if (list is not null)
                for (int k = 0; k < list.Count; k++)
                {
                    var m = list[k].IsAlive() ? list[k].GetComponent<HomingMissile>() : null;
                    if (m is null || !m._isActive || m._isTargetLost || m._targetObject != player.entity) continue;
                    float sq = Vector3.DistanceSquared(m.transform.position, home);
                    if (sq < nearestSq) { nearestSq = sq; Nearest = m; }
                }
            car.aimsAtPlayer = player.isDriving && car.isDriving && Aims(car, player);
        }

        if (Nearest is null || !view.Project(Nearest.transform.position, out var p))
        {
            HudKit.Show(warning.entity, false);
            return;
        }
        HudKit.Show(warning.entity, true);
        var half = new Vector2(48f, 80f) * view.scale;
        var area = view.safeArea;
        var inner = Rect.MinMax(area.xMin + half.X, area.yMin + half.Y, area.xMax - half.X, area.yMax - half.Y);
        // From the player's car on screen towards the missile, so it shows the side it comes from
        // even while the missile is still in view.
        Vector3 from = default;
        if (!view.Project(home, out from) || from.Z <= 0f) from = new Vector3(inner.center, 1f);
        var d = new Vector3(p.X - from.X, p.Y - from.Y, 0f);
        if (p.Z <= 0f) d = -d;
        var point = EdgePlacement.OnBorder(new Vector3(inner.center.X + d.X, inner.center.Y + d.Y, 1f), inner, out var direction);
        point = EdgePlacement.AvoidPanels(point, inner, view.Panels, half);
        HudKit.Place(warning, view.ToCanvas(point));
        HudKit.Point(chevron, direction);
        // The pulse swells the mark rather than fading it, so it stays solid red on any floor.
        float pulse = GameSettings.Current.GetBool(GameSetting.ReducedFlashing) ? 0f : 0.5f + 0.5f * MathF.Cos(Time.time * MathF.Tau * PulsesPerSecond);
        HudKit.Scale(chevron, 1f + 0.18f * pulse);

        float closeness = 1f - Mathx.Clamp01((MathF.Sqrt(nearestSq) - NearMetres) / (FarMetres - NearMetres));
        if (Time.time >= nextBeepAt)
        {
            LastBeepPitch = Mathx.Lerp(LowPitch, HighPitch, closeness);
            audio.pitch = LastBeepPitch;
            audio.PlayOneShot(beep);
            Beeps++;
            nextBeepAt = Time.time + Mathx.Lerp(SlowBeep, FastBeep, closeness);
        }
    }

    /// <summary>The rival can fire a missile at the player's car now: locked on it, or pointing a straight missile at it from close enough.</summary>
    public static bool Aims(HudCar rival, HudCar player)
    {
        if (!rival.weapons.IsAlive()) return false;
        var s = rival.weapons.Status;
        if (s.Kind == WeaponKind.TargetSystem) return s.Phase == WeaponPhase.Locked && s.Target == player.entity;
        if (s.Kind != WeaponKind.Missile || s.Phase != WeaponPhase.Armed) return false;
        var t = rival.entity.transform;
        var to = player.entity.transform.position - t.position;
        to.Y = 0f;
        float dist = to.Length();
        if (dist > AimRange || dist < 1e-3f) return false;
        var f = t.forward;
        f.Y = 0f;
        if (f.LengthSquared() < 1e-6f) return false;
        float cos = Vector3.Dot(Vector3.Normalize(f), to / dist);
        return cos >= MathF.Cos(AimDegrees * Mathx.Deg2Rad);
    }
}
