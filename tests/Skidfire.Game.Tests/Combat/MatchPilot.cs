using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Combat;

/// <summary>
/// A scripted finger for the player's car: it keeps a steering drag towards the nearest mystery box,
/// and once the cannon is armed, towards the nearest computer car; lined up and in range, it lifts
/// and taps to fire. It reads the scene before each frame and writes the next frame's touches.
/// </summary>
internal sealed class MatchPilot
{
    private const float ScreenWidth = 1920f, CentreX = 960f, CentreY = 540f;
    private readonly ScriptedInput input;
    private bool fingerDown;
    private int tapPhase;             // 0 steering, 1 lifted, 2 tap down, 3 tap up
    private readonly List<Mystery_Box> boxes = new();
    private SpawnPointManager? spawner;
    private float lastMoving, unstickUntil, unstickSide = 1f;

    public int Taps { get; private set; }

    public MatchPilot(ScriptedInput input) { this.input = input; }

    /// <summary>Call once before every frame.</summary>
    public void BeforeFrame()
    {
        // Looked up once: a scene walk every frame would show up in the benchmark's allocations.
        if (!spawner.IsAlive()) spawner = SceneObject.FindObjectOfType<SpawnPointManager>();
        var car = spawner?.playerCar;
        if (!car.IsAlive()) return;
        var cannon = car.GetComponent<Cannon>();
        bool holding = cannon is not null && cannon.enabled;
        bool armed = holding && cannon!.nextFireTime == 0f;

        if (tapPhase > 0) { AdvanceTap(); return; }

        // Holding the cannon (and through its salvo) it hunts the nearest car, leading it by the
        // shells' flight time; otherwise it makes for the nearest box.
        var target = holding ? NearestEnemy(car, spawner!) : NearestBox(car);
        float steer = 0f;
        var forward = Flat(car.transform.forward);
        if (target is { } at)
        {
            var to = at - car.transform.position;
            to.Y = 0f;
            float angle = Mathx.SignedAngle(forward, to, Mathx.Up);
            steer = Mathx.Clamp(angle / 25f, -1f, 1f);
            if (armed && MathF.Abs(angle) < 4f && to.Length() < 26f) { tapPhase = 1; AdvanceTap(); return; }
        }
        steer = AvoidWalls(car, forward, steer);
        Steer(steer);
    }

    // A player swerves round a wall ahead, and when pinned against one holds full lock until the car
    // swings free: every car drives at full throttle, so there is no backing out.
    private float AvoidWalls(Entity car, Vector3 forward, float steer)
    {
        float now = Time.time;
        var body = car.GetComponent<PhysicsBody>();
        if (body is not null && body.velocity.Length() > 4f) lastMoving = now;
        if (now < unstickUntil) return unstickSide;
        if (now - lastMoving > 1.5f)
        {
            unstickSide = -unstickSide;
            unstickUntil = now + 1.5f;
            lastMoving = now;
            return unstickSide;
        }
        if (forward.LengthSquared() < 1e-4f) return steer;
        var origin = car.transform.position + new Vector3(0f, 0.3f, 0f);
        if (!Physics.Raycast(origin, Vector3.Normalize(forward), out var hit, 9f, 1 << GameLayers.Obstacle)) return steer;
        float away = Mathx.SignedAngle(forward, Flat(hit.normal), Mathx.Up);
        return away >= 0f ? 1f : -1f;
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

    private static Vector3? NearestEnemy(Entity car, SpawnPointManager spawner)
    {
        Vector3? best = null;
        float bestD = float.MaxValue;
        foreach (var e in spawner.enemyCars)
        {
            if (!e.IsAlive() || !e.CompareTag("Enemy")) continue;
            float d = Vector3.DistanceSquared(e.transform.position, car.transform.position);
            if (d >= bestD) continue;
            bestD = d;
            var velocity = e.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()?.velocity ?? Vector3.Zero;
            best = e.transform.position + velocity * (MathF.Sqrt(d) / 50f);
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
