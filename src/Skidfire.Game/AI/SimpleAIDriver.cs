using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.AI;

/// <summary>
/// The computer car's driver. The car controller holds the throttle open; all the driver does is
/// produce one steering number a frame, <see cref="steeringValue"/>, from ray-cast avoidance of walls
/// and obstacles, a push away from nearby computer cars, and a target: the nearest open mystery box
/// while unarmed, an opponent while armed. This part holds the data and the steering pipeline; the
/// decision loop and box seeking, and the combat behaviours, are the other parts of the class.
/// </summary>
public partial class SimpleAIDriver : Component, IWeaponBehaviours
{
    public enum AIState { Normal = 0, HasWeapon = 1, UsingWeapon = 2 }


    // Below this length a direction counts as none.
    private const float TinyLength = 0.00001f;
    // Avoidance keeps hold of the steering for this long before it relaxes back to straight.
    private const float AvoidHoldSeconds = 0.3f;

    public Transform?[]? frontRayPoints;
    public Transform?[]? leftRayPoints;
    public Transform?[]? rightRayPoints;
    public float baseRaycastDistance = 8f;
    public int edgeLayer;
    public float frontRaySpread = 60f;
    public float sideRaySpread = 40f;
    public float velocityThreshold = 25f;
    public float raycastExtensionPerUnitVelocity = 0.5f;
    public float maxRaycastExtension = 10f;
    public float maxSteerInput = 1f;
    public float steeringResponse = 4f;
    public float highSpeedThreshold = 30f;
    public float emergencySteerMultiplier = 3f;
    public float steeringDecayRate = 5f;
    public int aggressionLevel = 3;
    public Transform?[]? allAICars;
    public float aiAvoidanceDistance = 5f;
    public Transform?[]? mysteryBoxes;
    public bool isAiming;
    public float aimThreshold = 5f;

    /// <summary>The steering the car controller reads: −<see cref="maxSteerInput"/> full left .. + full right.</summary>
    public float steeringValue;

    public PhysicsBody? rb;
    public float currentSteerInput;
    public float targetSteerInput;
    public float currentSpeed;
    public float lastAvoidTime;
    /// <summary>The steering the last avoidance asked for.</summary>
    public float avoidSteer;
    public float currentRaycastDistance;
    public List<Vector3>? precomputedFrontDirections;
    public List<Vector3>? precomputedLeftDirections;
    public List<Vector3>? precomputedRightDirections;
    public int frameCounter;
    public Vector3 cachedForward = Mathx.Forward;
    public Vector3 cachedVelocity;
    public AIState currentState = AIState.Normal;
    public Transform? currentTarget;
    public RoutineHandle findAndLockRoutine;

    protected override void Awake()
    {
        rb = entity.GetComponent<PhysicsBody>();
        PrecomputeRayDirections();
        // A pursuit's chases pile up (one per re-aim while the target holds): dozens at once.
        ReserveRoutines(96);
    }

    protected override void Start()
    {
        FollowDifficultySetting();
        StartRoutine(DriverRoutine());
    }

    /// <summary>
    /// Ray directions in the car's own frame, one per ray point. Only computed when all three point
    /// lists are there (they may be empty).
    /// </summary>
    public void PrecomputeRayDirections()
    {
        if (frontRayPoints is null || leftRayPoints is null || rightRayPoints is null) return;
        precomputedFrontDirections = Fan(frontRayPoints.Length, -frontRaySpread * 0.5f, frontRaySpread * 0.5f, reversed: false);
        precomputedLeftDirections = Fan(leftRayPoints.Length, -90f - sideRaySpread * 0.5f, -90f + sideRaySpread * 0.5f, reversed: false);
        precomputedRightDirections = Fan(rightRayPoints.Length, 90f - sideRaySpread * 0.5f, 90f + sideRaySpread * 0.5f, reversed: true);
        SizeRaySights();
    }

    private static List<Vector3> Fan(int count, float fromYaw, float toYaw, bool reversed)
    {
        var list = new List<Vector3>(count);
        for (int i = 0; i < count; i++)
        {
            float t = Mathx.Clamp01(i / (float)Math.Max(count - 1, 1));
            float yaw = Mathx.Lerp(fromYaw, toYaw, reversed ? 1f - t : t);
            list.Add(Mathx.Rotate(Mathx.AngleAxis(yaw, Mathx.Up), Mathx.Forward));
        }
        return list;
    }

    protected override void Update()
    {
        frameCounter++;
        cachedVelocity = rb.IsAlive() ? rb.velocity : Vector3.Zero;
        currentSpeed = cachedVelocity.Length();
        cachedForward = transform.forward;

        if (frameCounter % 2 == 0) UpdateRaycastLength();
        if (frameCounter % 3 == 0) CheckForEdgesOptimized();
        if (frameCounter % 30 == 0 && currentState == AIState.Normal && currentTarget.IsAlive() && IsTakenBox(currentTarget))
        {
            currentTarget = null;
            ScanForMysteryBoxesOptimized();
        }
        UpdateDodging();
        UpdatePlayerEvasion();
        float dt = Time.deltaTime;
        ApplySteering(dt);
        DecaySteering(dt);
        UpdateGettingFree(dt);
    }

    /// <summary>The rays reach further the faster the car runs forward past <see cref="velocityThreshold"/>.</summary>
    public void UpdateRaycastLength()
    {
        float forwardSpeed = Vector3.Dot(cachedVelocity, cachedForward);
        currentRaycastDistance = baseRaycastDistance
            + Mathx.Clamp(raycastExtensionPerUnitVelocity * (forwardSpeed - velocityThreshold), 0f, maxRaycastExtension);
    }

    /// <summary>
    /// Casts the three fans (half their rays at a time, see the ray-spread part) and checks the nearby
    /// computer cars; when anything is found it sets the steering target away from it, harder with
    /// speed, and swerves at full lock times <see cref="emergencySteerMultiplier"/> when a wall is close
    /// at high speed.
    /// </summary>
    public void CheckForEdgesOptimized()
    {
        float sum = 0f;
        float closest = float.PositiveInfinity;
        bool acted = false;
        var turn = HeadingTurn(cachedForward);
        SizeRaySights();
        edgeChecks++;
        int ray = 0;

        if (precomputedFrontDirections is not null && frontRayPoints is not null)
        {
            int n = Math.Min(frontRayPoints.Length, precomputedFrontDirections.Count);
            for (int i = 0; i < n; i++, ray++)
            {
                if (CastsThisCheck(ray))
                {
                    var point = frontRayPoints[i];
                    Vector3 direction = Mathx.Rotate(turn, precomputedFrontDirections[i]);
                    if (point.IsAlive() && Cast(point.position, direction, out float d, out float w))
                        Remember(ray, true, Mathx.SignedAngle(cachedForward, direction, Mathx.Up) < 0f ? w : -w, d);
                    else Remember(ray, false, 0f, 0f);
                }
                acted |= Sighted(ray, ref sum, ref closest);
            }
        }
        ray = frontRayPoints?.Length ?? 0;
        acted |= CastSide(leftRayPoints, precomputedLeftDirections, turn, 1.2f, ray, ref sum, ref closest);
        ray += leftRayPoints?.Length ?? 0;
        acted |= CastSide(rightRayPoints, precomputedRightDirections, turn, -1.2f, ray, ref sum, ref closest);

        if (frameCounter % 8 == 0 && allAICars is not null)
        {
            Vector3 here = transform.position;
            float radiusSq = aiAvoidanceDistance * aiAvoidanceDistance;
            for (int i = 0; i < allAICars.Length; i += 2)
            {
                var other = allAICars[i];
                if (!other.IsAlive() || other == transform) continue;
                Vector3 offset = other.position - here;
                if (offset.LengthSquared() >= radiusSq) continue;
                Vector3 toOther = Direction(offset);
                sum += Mathx.SignedAngle(cachedForward, toOther, Mathx.Up) < 0f ? 3f : -3f;
                acted = true;
            }
        }

        if (!acted) return;
        lastAvoidTime = Time.time;
        float boost = 1f + Mathx.Clamp01(currentSpeed / highSpeedThreshold);
        targetSteerInput = Mathx.Clamp(sum * boost, -maxSteerInput, maxSteerInput);
        if (currentSpeed > highSpeedThreshold && closest < currentRaycastDistance * 0.3f)
            targetSteerInput = (sum >= 0f ? maxSteerInput : -maxSteerInput) * emergencySteerMultiplier;
        avoidSteer = targetSteerInput;
    }

    private bool CastSide(Transform?[]? points, List<Vector3>? directions, Quaternion turn, float factor, int firstRay, ref float sum, ref float closest)
    {
        if (points is null || directions is null) return false;
        bool acted = false;
        int n = Math.Min(points.Length, directions.Count);
        for (int i = 0; i < n; i++)
        {
            int ray = firstRay + i;
            if (CastsThisCheck(ray))
            {
                var point = points[i];
                if (point.IsAlive() && Cast(point.position, Mathx.Rotate(turn, directions[i]), out float d, out float w))
                    Remember(ray, true, w * factor, d);
                else Remember(ray, false, 0f, 0f);
            }
            acted |= Sighted(ray, ref sum, ref closest);
        }
        return acted;
    }

    // One avoidance ray: on a hit, its distance and its weight (2 at the origin, 0 at the tip).
    private bool Cast(Vector3 origin, Vector3 direction, out float distance, out float weight)
    {
        distance = 0f;
        weight = 0f;
        if (currentRaycastDistance <= 0f) return false;
        if (!Physics.Raycast(origin, direction, out RaycastHit hit, currentRaycastDistance, edgeLayer)) return false;
        distance = hit.distance;
        weight = (1f - distance / currentRaycastDistance) * 2f;
        return true;
    }

    /// <summary>The output follows the target; only the output is limited, so a target past the limit holds full lock.</summary>
    public void ApplySteering(float frameTime)
    {
        currentSteerInput += (targetSteerInput - currentSteerInput) * Mathx.Clamp01(steeringResponse * frameTime * 2f);
        steeringValue = Mathx.Clamp(currentSteerInput, -maxSteerInput, maxSteerInput);
    }

    /// <summary>Once avoidance has let go for a moment, the target relaxes back to straight.</summary>
    public void DecaySteering(float frameTime)
    {
        if (Time.time - lastAvoidTime > AvoidHoldSeconds)
            targetSteerInput += (0f - targetSteerInput) * Mathx.Clamp01(steeringDecayRate * frameTime);
    }

    /// <summary>
    /// The turn that carries the car-local ray directions onto the car's heading: about the vertical
    /// axis only. The shortest rotation from world forward onto the nose itself is the same turn for
    /// a level car, but for a car heading nearly backward with its nose a little down it becomes a
    /// half turn about a tilted axis, which swings the side fans up into the air and down into the
    /// floor.
    /// </summary>
    public static Quaternion HeadingTurn(Vector3 forward)
    {
        var flat = new Vector3(forward.X, 0f, forward.Z);
        return flat.LengthSquared() < 1e-10f ? Quaternion.Identity : Mathx.FromToRotation(Mathx.Forward, flat);
    }

    // ---- shared measures ----

    private static Vector3 Direction(Vector3 offset)
    {
        float length = offset.Length();
        return length < TinyLength ? Vector3.Zero : offset / length;
    }

    /// <summary>Unit direction from the car to the point, zero when the point is on the car.</summary>
    private Vector3 DirectionTo(Transform target) => Direction(target.position - transform.position);

    /// <summary>A box whose pickup trigger is switched off has been taken and is away.</summary>
    private static bool IsTakenBox(Transform target)
    {
        var box = target.entity.GetComponent<BoxCollider>();
        return box is not null && !box.enabled;
    }

    private static bool IsOpenBox(Transform? target)
    {
        if (!target.IsAlive()) return false;
        var box = target.entity.GetComponent<BoxCollider>();
        return box is not null && box.enabled;
    }
}
