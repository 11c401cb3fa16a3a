using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.AI;

/// <summary>
/// Getting free. The car runs at full throttle, so a car that stands still while it is free to drive
/// is held: nose-first in a corner, square on a wall, or wedged against another car, where steering
/// alone cannot turn it. After <see cref="stuckSeconds"/> of that it backs out, swinging its nose
/// toward the more open side, then drives off that way before the ordinary steering takes over again.
/// A car still held after that tries the other side.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>Slower than this along the floor counts as standing still.</summary>
    public float stuckSpeed = 2f;
    /// <summary>How long the car must stand still, free to drive, before it backs out.</summary>
    public float stuckSeconds = 2f;
    public float backOutSeconds = 1.1f;
    public float turnAwaySeconds = 0.6f;
    /// <summary>How far the driver looks to each side of its nose for room to turn into.</summary>
    public float roomReach = 12f;

    /// <summary>The throttle the car controller reads: +1 ahead, −1 backing out.</summary>
    public float throttleValue = 1f;

    /// <summary>Game time the car has stood still while free to drive.</summary>
    public float stillFor;
    /// <summary>Game time left of the escape in progress (backing out, then turning away); 0 when none.</summary>
    public float escapeLeft;
    /// <summary>+1 when the escape swings the nose to the right, −1 to the left.</summary>
    public int escapeSide;
    /// <summary>Game time the car has lain on its side or roof, off its wheels.</summary>
    public float tippedFor;
    /// <summary>How far up a car is lifted when it is set back on its wheels.</summary>
    public float rightingLift = 0.8f;

    private CarController? controller;
    private float lastEscapeEnd = float.NegativeInfinity;
    // An escape that leaves the car held again this soon did not work: the next one tries the other side.
    private const float RetryWindow = 4f;
    private const float CarRoomRadius = 7f;
    private const float SideYaw = 60f;

    /// <summary>True while the car is backing out or turning away.</summary>
    public bool IsGettingFree => escapeLeft > 0f;

    protected override void OnEnable() => ResetGettingFree();

    protected override void OnDisable() => ResetGettingFree();

    private void ResetGettingFree()
    {
        stillFor = 0f;
        escapeLeft = 0f;
        tippedFor = 0f;
        throttleValue = 1f;
    }

    /// <summary>
    /// Watches for a hold and runs the escape; while it runs, its throttle and steering replace the
    /// ordinary output for the frame.
    /// </summary>
    private void UpdateGettingFree(float dt)
    {
        if (!FreeToDrive())
        {
            ResetGettingFree();
            return;
        }
        if (Tipped())
        {
            // No throttle or steering helps a car off its wheels; after a while it is set back on them.
            tippedFor += dt;
            stillFor = 0f;
            escapeLeft = 0f;
            throttleValue = 1f;
            if (tippedFor >= stuckSeconds) SetUpright();
            return;
        }
        tippedFor = 0f;
        if (escapeLeft > 0f)
        {
            escapeLeft -= dt;
            bool backing = escapeLeft > turnAwaySeconds;
            throttleValue = backing ? -1f : 1f;
            // Backing up, the controller turns the steering round, so the nose swings to escapeSide.
            float steer = backing ? -escapeSide * maxSteerInput : escapeSide * maxSteerInput;
            currentSteerInput = targetSteerInput = steeringValue = steer;
            if (escapeLeft <= 0f)
            {
                escapeLeft = 0f;
                throttleValue = 1f;
                lastEscapeEnd = Time.time;
            }
            return;
        }
        float flat = cachedVelocity.X * cachedVelocity.X + cachedVelocity.Z * cachedVelocity.Z;
        if (flat >= stuckSpeed * stuckSpeed)
        {
            stillFor = 0f;
            return;
        }
        stillFor += dt;
        if (stillFor < stuckSeconds) return;
        stillFor = 0f;
        bool retry = Time.time - lastEscapeEnd < RetryWindow;
        escapeSide = retry ? -escapeSide : OpenSide();
        if (escapeSide == 0) escapeSide = 1;
        escapeLeft = backOutSeconds + turnAwaySeconds + (retry ? 0.5f : 0f);
    }

    private bool Tipped() => transform.up.Y < 0.3f && !controller!.isGrounded;

    /// <summary>Back on its wheels where it lies, heading the way its nose (or, on its nose, its roof) points.</summary>
    public void SetUpright()
    {
        tippedFor = 0f;
        var up = transform.up;
        var heading = MathF.Abs(transform.forward.Y) < 0.9f ? Flat(transform.forward) : Flat(up);
        var rotation = Mathx.FromToRotation(Mathx.Forward, heading);
        var position = transform.position + Mathx.Up * rightingLift;
        if (rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        else transform.SetPositionAndRotation(position, rotation);
    }

    // Not during the countdown or the burnout, not after time-up: then standing still is the rule.
    private bool FreeToDrive()
    {
        controller ??= GetComponent<CarController>();
        if (!controller.IsAlive() || controller.carLocked || controller.isBurnoutActive) return false;
        var gm = GameManager.Instance;
        return !gm.IsAlive() || (gm.hasStarted && !gm.GameOver);
    }

    /// <summary>
    /// The side with more room ahead of it: walls seen along a ray at each side of the nose, and any
    /// other car close by, which counts as a wall where it stands.
    /// </summary>
    public int OpenSide()
    {
        Vector3 here = transform.position;
        Vector3 forward = Flat(transform.forward);
        float right = Room(here, Mathx.Rotate(Mathx.AngleAxis(SideYaw, Mathx.Up), forward));
        float left = Room(here, Mathx.Rotate(Mathx.AngleAxis(-SideYaw, Mathx.Up), forward));
        NearbyCarRoom(here, forward, ref left, ref right);
        return right >= left ? 1 : -1;
    }

    private float Room(Vector3 from, Vector3 direction)
        => Physics.Raycast(from, direction, out RaycastHit hit, roomReach, edgeLayer) ? hit.distance : roomReach;

    private void NearbyCarRoom(Vector3 here, Vector3 forward, ref float left, ref float right)
    {
        CarsNear(GameTags.Enemy, here, forward, ref left, ref right);
        CarsNear(GameTags.Player, here, forward, ref left, ref right);
        tagged.Clear();
    }

    private void CarsNear(string tag, Vector3 here, Vector3 forward, ref float left, ref float right)
    {
        SceneObject.FindEntitiesWithTag(tag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            Vector3 offset = car.transform.position - here;
            offset.Y = 0f;
            float d = offset.Length();
            if (d > CarRoomRadius || d < TinyLength) continue;
            if (Mathx.SignedAngle(forward, offset / d, Mathx.Up) >= 0f) right = MathF.Min(right, d);
            else left = MathF.Min(left, d);
        }
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length < TinyLength ? Mathx.Forward : flat / length;
    }
}
