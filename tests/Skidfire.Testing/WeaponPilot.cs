using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Testing;

/// <summary>
/// A scripted finger for the player's car that uses every weapon. Empty-handed it steers for the
/// nearest mystery box; holding anything it hunts the nearest computer car. It taps whenever the held
/// weapon fires on a tap: mines at once, the homing missile once it has a target, the cannon and the
/// straight missile once lined up (or after a few seconds of trying, so neither is kept for ever).
/// It reads the scene before each frame and writes the next frame's touches.
/// </summary>
public sealed class WeaponPilot
{
    private const float ScreenWidth = 1920f, CentreX = 960f, CentreY = 540f;
    private const float GiveUpAfter = 5f;

    private readonly ScriptedInput input;
    private readonly List<Mystery_Box> boxes = new();
    private bool fingerDown;
    private int tapPhase;             // 0 steering, 1 lifted, 2 tap down, 3 tap up
    private string? held;
    private float heldSince;
    private Vector3 checkpoint;
    private float checkpointAt, unstickUntil;

    public int Taps { get; private set; }

    public WeaponPilot(ScriptedInput input) { this.input = input; }

    /// <summary>Call once before every frame.</summary>
    public void BeforeFrame()
    {
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>();
        var car = spawner?.playerCar;
        if (!car.IsAlive()) return;
        if (tapPhase > 0) { AdvanceTap(); return; }

        var weapon = car.GetComponent<WeaponManager>()?._currentWeapon;
        float now = Time.time;
        if (weapon != held) { held = weapon; heldSince = now; }

        // Pinned against a wall or a prop with the wheel turned the wrong way: a second of full lock frees it.
        var position = car.transform.position;
        if (now - checkpointAt > 2f)
        {
            if (Vector3.Distance(position, checkpoint) < 4f && now > 6f) unstickUntil = now + 1f;
            checkpoint = position;
            checkpointAt = now;
        }
        if (now < unstickUntil)
        {
            Steer(1f);
            return;
        }

        var target = weapon is null ? NearestBox(car) : NearestEnemy(car, spawner!, weapon == WeaponNames.Missile ? 20f : 50f);
        float steer = 0f, angle = 180f, distance = float.MaxValue;
        if (target is { } at)
        {
            var to = at - car.transform.position;
            to.Y = 0f;
            angle = Mathx.SignedAngle(Flat(car.transform.forward), to, Mathx.Up);
            distance = to.Length();
            steer = Mathx.Clamp(angle / 25f, -1f, 1f);
        }
        if (weapon is not null && ShouldTap(car, weapon, MathF.Abs(angle), distance, now - heldSince))
        {
            tapPhase = 1;
            AdvanceTap();
            return;
        }
        Steer(steer);
    }

    private static bool ShouldTap(Entity car, string weapon, float angle, float distance, float heldFor)
    {
        bool lined = angle < 5f && distance < 30f;
        switch (weapon)
        {
            case WeaponNames.Cannon:
                return car.GetComponent<Cannon>() is { enabled: true, nextFireTime: 0f } && (lined || heldFor > GiveUpAfter);
            case WeaponNames.Missile:
                return car.GetComponent<Missile>() is { enabled: true, activeMissile: not null } && (lined || heldFor > GiveUpAfter);
            case WeaponNames.Mine:
                return car.GetComponent<Mine>() is { enabled: true, _deployed: false };
            case WeaponNames.TargetSystem:
                // With nothing in the cone a tap only warns; it keeps hunting until a car is there.
                return car.GetComponent<TargetingSystem>() is { enabled: true, isMissilePrepared: true, nearestEnemy: not null };
            default:
                return false;     // the minigun and the spike ball act by themselves
        }
    }

    private void Steer(float value)
    {
        if (!fingerDown)
        {
            input.TouchDown(new Vector2(CentreX, CentreY));
            fingerDown = true;
            return;
        }
        input.TouchMove(new Vector2(CentreX + value * ScreenWidth * 0.5f, CentreY));
    }

    private void AdvanceTap()
    {
        switch (tapPhase)
        {
            case 1:
                if (fingerDown) { input.TouchUp(); fingerDown = false; }
                tapPhase = 2;
                break;
            case 2:
                input.TouchDown(new Vector2(CentreX, CentreY));
                tapPhase = 3;
                break;
            case 3:
                input.TouchUp();
                Taps++;
                tapPhase = 0;
                break;
        }
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    private static Vector3? NearestEnemy(Entity car, SpawnPointManager spawner, float leadSpeed)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var e in spawner.enemyCars)
        {
            if (!e.IsAlive() || !e.CompareTag("Enemy")) continue;
            float d = Vector3.DistanceSquared(e.transform.position, car.transform.position);
            if (d >= bestD) continue;
            bestD = d;
            var velocity = e.GetComponent<PhysicsBody>()?.velocity ?? Vector3.Zero;
            best = e.transform.position + velocity * (MathF.Sqrt(d) / leadSpeed);
        }
        return best;
    }

    private Vector3? NearestBox(Entity car)
    {
        if (boxes.Count == 0) boxes.AddRange(SceneObject.FindObjectsOfType<Mystery_Box>());
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var b in boxes)
        {
            if (!b.IsAlive() || b.boxCollider is null || !b.boxCollider.enabled) continue;
            float d = Vector3.DistanceSquared(b.transform.position, car.transform.position);
            if (d < bestD) { bestD = d; best = b.transform.position; }
        }
        return best;
    }
}
