using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.AI;

/// <summary>
/// Getting free. The car runs at full throttle, so a car that stands still, or goes nowhere, while it
/// is free to drive is held: nose-first in a corner, square on a wall, wedged against another car or
/// beached on a crate, where steering alone cannot turn it. After <see cref="stuckSeconds"/> of that
/// it backs out, swinging its nose toward the more open side, then drives off that way before the
/// ordinary steering takes over again; with no room behind it drives out forward instead. A car
/// pressed against it is shoved back and this one slewed out of the wedge, and a car with its wheels
/// in the air rocks itself off. A car crawling with another car at its nose is shoving it, and gives
/// way the same. A car still held after all that tries the other side.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>Slower than this along the floor counts as standing still.</summary>
    public float stuckSpeed = 2f;
    /// <summary>How long the car must stand still, free to drive, before it backs out.</summary>
    public float stuckSeconds = 1.5f;
    public float backOutSeconds = 1.1f;
    public float turnAwaySeconds = 0.6f;
    /// <summary>How long a car with no room behind it drives out forward on full lock.</summary>
    public float forwardEscapeSeconds = 1.2f;
    /// <summary>How hard two cars pressed together are shoved apart, in units a second, and how much upward.</summary>
    public float pushOffSpeed = 10f;
    public float pushOffLift = 1f;
    /// <summary>How fast a wedged car is slewed sideways out of the wedge, and how fast its nose swings (radians a second).</summary>
    public float slewSpeed = 6f;
    public float slewSpin = 2.5f;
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

    private CarController? controller;
    private float lastEscapeEnd = float.NegativeInfinity;
    // An escape that leaves the car held again this soon did not work: the next one tries the other side.
    private const float RetryWindow = 4f;
    private const float CarRoomRadius = 7f;
    private const float SideYaw = 60f;
    // Centres closer than this along the floor: the two cars are touching.
    private const float PressDistance = 5f;
    // Less than this behind the car's centre and it cannot back up.
    private const float BackRoom = 3f;
    // Within this of where it stood, along the floor, the car has gone nowhere.
    private const float HoldRadius = 1.5f;
    // Slower than this with a car at its nose, a car at full throttle is pushing it, not driving.
    private const float GrindSpeed = 4f;
    // Within about 50 degrees of the nose counts as at it.
    private const float NoseCone = 0.64f;
    // The car it shoves was held before the shover slowed down, so the shover gives way sooner than a held car.
    private const float PushingSeconds = 1f;
    private float pushingFor;
    // Slower than this, a car just ahead of a held car's nose is circling in its way, not passing by.
    private const float CirclingSpeed = 8f;
    // Within about 60 degrees of a held car's nose counts as in its way.
    private const float HeldNoseCone = 0.5f;
    private float blockingFor;
    private float escapeTurnSeconds;
    private Vector3 holdAnchor;
    private float anchoredFor;

    /// <summary>True while the car is backing out or turning away.</summary>
    public bool IsGettingFree => escapeLeft > 0f;

    protected override void OnEnable() => ResetGettingFree();

    protected override void OnDisable() => ResetGettingFree();

    private void ResetGettingFree()
    {
        stillFor = 0f;
        pushingFor = 0f;
        blockingFor = 0f;
        escapeLeft = 0f;
        throttleValue = 1f;
        AnchorHere();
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
        if (controller!.IsOffItsWheels)
        {
            // No throttle or steering helps a car off its wheels; the car controller sets it back on them.
            stillFor = 0f;
            anchoredFor = 0f;
            pushingFor = 0f;
            blockingFor = 0f;
            escapeLeft = 0f;
            throttleValue = 1f;
            return;
        }
        if (escapeLeft > 0f)
        {
            escapeLeft -= dt;
            bool backing = escapeLeft > escapeTurnSeconds;
            throttleValue = backing ? -1f : 1f;
            // Backing up, the controller turns the steering round, so the nose swings to escapeSide.
            float steer = backing ? -escapeSide * maxSteerInput : escapeSide * maxSteerInput;
            currentSteerInput = targetSteerInput = steeringValue = steer;
            if (escapeLeft <= 0f)
            {
                escapeLeft = 0f;
                throttleValue = 1f;
                lastEscapeEnd = Time.time;
                AnchorHere();
            }
            return;
        }
        throttleValue = CorneringThrottle();
        // Held is either slow, or going nowhere: a car shaking on a wreck or rocking on a wall's top
        // may show a burst of speed every few frames and still not leave the spot.
        float flat = cachedVelocity.X * cachedVelocity.X + cachedVelocity.Z * cachedVelocity.Z;
        stillFor = flat >= stuckSpeed * stuckSpeed ? 0f : stillFor + dt;
        Vector3 here = transform.position;
        Vector3 drift = here - holdAnchor;
        drift.Y = 0f;
        if (drift.LengthSquared() > HoldRadius * HoldRadius) AnchorHere();
        else anchoredFor += dt;
        pushingFor = flat < GrindSpeed * GrindSpeed && CarAtNose(here) ? pushingFor + dt : 0f;
        blockingFor = flat < CirclingSpeed * CirclingSpeed && InHeldCarsWay(here) ? blockingFor + dt : 0f;
        if (stillFor < stuckSeconds && anchoredFor < stuckSeconds && pushingFor < PushingSeconds && blockingFor < PushingSeconds) return;
        stillFor = 0f;
        pushingFor = 0f;
        blockingFor = 0f;
        StartEscape();
        AnchorHere();
    }

    /// <summary>
    /// Whether another car is touching this one's nose. At full throttle a car crawling with one there
    /// is shoving it, into a wall or round in circles, and the two may go on so for as long as the
    /// match lasts: the pusher gives way as a held car does.
    /// </summary>
    private bool CarAtNose(Vector3 here)
    {
        Vector3 forward = Flat(transform.forward);
        bool found = CarWithin(GameTags.Enemy, here, forward, NoseCone) || CarWithin(GameTags.Player, here, forward, NoseCone);
        tagged.Clear();
        return found;
    }

    /// <summary>
    /// Whether this car is just ahead of the nose of another car that stands still. A car circling
    /// slowly across a held car's nose, or sliding to and fro along a wall in front of it, is too fast
    /// to count as held itself and has nothing at its own nose, yet the car behind, at full throttle
    /// and with no reverse, cannot get past: this one gives way as a shover does.
    /// </summary>
    private bool InHeldCarsWay(Vector3 here)
    {
        bool found = HeldCarFacing(GameTags.Enemy, here) || HeldCarFacing(GameTags.Player, here);
        tagged.Clear();
        return found;
    }

    private bool HeldCarFacing(string tag, Vector3 here)
    {
        SceneObject.FindEntitiesWithTag(tag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            Vector3 offset = here - car.transform.position;
            offset.Y = 0f;
            float d = offset.Length();
            if (d >= PressDistance || d < TinyLength || Vector3.Dot(offset / d, Flat(car.transform.forward)) <= HeldNoseCone) continue;
            if (car.GetComponent<PhysicsBody>() is not { } body) continue;
            var v = body.velocity;
            if (v.X * v.X + v.Z * v.Z < stuckSpeed * stuckSpeed) return true;
        }
        return false;
    }

    /// <summary>
    /// True when another car with <paramref name="tag"/> is within press distance, inside the cone
    /// round <paramref name="direction"/> whose cosine is <paramref name="cone"/>.
    /// </summary>
    private bool CarWithin(string tag, Vector3 here, Vector3 direction, float cone)
    {
        SceneObject.FindEntitiesWithTag(tag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            Vector3 offset = car.transform.position - here;
            offset.Y = 0f;
            float d = offset.Length();
            if (d < PressDistance && d > TinyLength && Vector3.Dot(offset / d, direction) > cone) return true;
        }
        return false;
    }

    private void AnchorHere()
    {
        holdAnchor = transform.position;
        anchoredFor = 0f;
    }

    private void StartEscape()
    {
        bool retry = Time.time - lastEscapeEnd < RetryWindow;
        escapeSide = retry ? -escapeSide : OpenSide();
        if (escapeSide == 0) escapeSide = 1;
        Vector3 here = transform.position;
        Vector3 forward = Flat(transform.forward);
        // A car pressed against this one holds it as a wall would, and both are at full throttle: neither
        // gives way by driving. Each is shoved back from the other, as a hit would.
        if (PressingCar(here) is { } presser) PushOff(presser, here);
        // Lying on its belly across a crate or another car's bonnet, the wheels spin in the air: the
        // car rocks itself off, toward the side it means to turn to.
        if (!controller!.isGrounded) RockFree(forward);
        // With a wall or a car at its tail, backing out only presses it harder into what holds it:
        // it drives out forward on full lock, for longer, instead.
        bool roomBehind = RoomBehind(here, forward);
        escapeTurnSeconds = roomBehind ? turnAwaySeconds : forwardEscapeSeconds;
        escapeLeft = escapeTurnSeconds + (roomBehind ? backOutSeconds + (retry ? 0.5f : 0f) : 0f);
    }

    /// <summary>The nearest car close enough to be touching this one, or null.</summary>
    private Entity? PressingCar(Vector3 here)
    {
        Entity? nearest = null;
        float best = PressDistance;
        NearestCar(GameTags.Enemy, here, ref nearest, ref best);
        NearestCar(GameTags.Player, here, ref nearest, ref best);
        tagged.Clear();
        return nearest;
    }

    private void NearestCar(string tag, Vector3 here, ref Entity? nearest, ref float best)
    {
        SceneObject.FindEntitiesWithTag(tag, tagged);
        for (int i = 0; i < tagged.Count; i++)
        {
            var car = tagged[i];
            if (car == entity) continue;
            Vector3 offset = car.transform.position - here;
            offset.Y = 0f;
            float d = offset.Length();
            if (d < best)
            {
                best = d;
                nearest = car;
            }
        }
    }

    /// <summary>
    /// Breaks a wedge: the other car is shoved back along the line between the two, and this one is
    /// slewed sideways toward its escape side with its nose swung that way, so that it no longer
    /// meets the other nose-on and can drive out past it.
    /// </summary>
    private void PushOff(Entity other, Vector3 here)
    {
        Vector3 apart = Flat(other.transform.position - here);
        var otherBody = other.GetComponent<PhysicsBody>();
        if (otherBody.IsAlive()) otherBody.AddForce(apart * pushOffSpeed + Mathx.Up * pushOffLift, ForceMode.VelocityChange);
        if (!rb.IsAlive()) return;
        Vector3 side = Mathx.Rotate(Mathx.AngleAxis(90f * escapeSide, Mathx.Up), apart);
        rb.AddForce(side * slewSpeed + Mathx.Up * pushOffLift, ForceMode.VelocityChange);
        rb.angularVelocity += Mathx.Up * (escapeSide * slewSpin);
    }

    private void RockFree(Vector3 forward)
    {
        if (!rb.IsAlive()) return;
        var toward = Mathx.Rotate(Mathx.AngleAxis(escapeSide * SideYaw, Mathx.Up), forward);
        rb.AddForce(toward * pushOffSpeed + Mathx.Up * pushOffLift, ForceMode.VelocityChange);
    }

    /// <summary>Whether the car has room to back into: no wall, crate or car just behind its tail.</summary>
    private bool RoomBehind(Vector3 here, Vector3 forward)
    {
        Vector3 back = -forward;
        if (Physics.Raycast(here + Mathx.Up * 0.3f, back, out RaycastHit _, BackRoom, GameLayers.Mask(GameLayers.Obstacle) | GameLayers.Mask(GameLayers.Prop)))
            return false;
        bool blocked = CarWithin(GameTags.Enemy, here, back, 0.5f) || CarWithin(GameTags.Player, here, back, 0.5f);
        tagged.Clear();
        return !blocked;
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
