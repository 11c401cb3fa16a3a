using System.Collections;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Match;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Drives a car: one rigid body held up by four ray-cast springs, pushed forward at a constant
/// throttle, turned by a torque about its up axis, kept from sliding sideways by a drag force, with a
/// little air steering, a bounce off walls and visible wheels that spin and steer. This half is the
/// driving model; the lights, smoke, sound, burnout and wind-up are in the other half of the class.
/// </summary>
public partial class CarController : Component
{
    public const float HoldDrag = 70f;
    /// <summary>The least sideways share of a contact normal that counts as a hit on a wall's side.</summary>
    public const float MinSideNormal = 0.5f;

    public bool isEnemy;
    public PhysicsBody? rb;
    public Transform[] rayPoints = Array.Empty<Transform>();
    public int drivable;
    public Transform? accelerationPoint;
    public Entity?[] tires = new Entity?[4];
    public Entity?[] frontTireParents = new Entity?[2];
    public SimpleAIDriver? simpleAIDriver;

    public float springStiffness;
    public float damperStiffness;
    public float restLength;
    public float springTravel;
    public float wheelRadius;
    public int[] wheelsIsGrounded = new int[4];
    public bool isGrounded;

    /// <summary>At least one wheel's ray reached the ground on the last suspension update.</summary>
    public bool AnyWheelDown
    {
        get
        {
            for (int i = 0; i < wheelsIsGrounded.Length; i++)
                if (wheelsIsGrounded[i] != 0) return true;
            return false;
        }
    }

    public float moveInput;
    public float steerInput;
    public float acceleration = 25f;
    public float maxSpeed = 100f;
    public float deceleration = 10f;
    public float steerStrength = 15f;
    public ResponseCurve turningCurve = ResponseCurve.Constant(1f);
    public float dragCoefficient = 1f;

    public Vector3 currentCarLocalVelocity;
    public float carVelocityRatio;

    public float tireRotSpeed = 3000f;
    public float maxSteeringAngle = 30f;
    public float minSideSkidVelocity = 10f;
    public float returnSpeed = 5f;
    public float currentSteeringAngle;

    public float minCollisionSpeed = 5f;
    public float upwardBounceRatio = 0.3f;
    public float wallBounceForce = 10000f;
    public float rotationFreezeDuration = 0.5f;
    /// <summary>The fastest a wall bounce may send the car upward (5 m/s rises about 1.3 m).</summary>
    public float maxBounceUpSpeed = 5f;
    /// <summary>Walls the nose probe looks for, and how far ahead of the centre it looks.</summary>
    public int wallMask;
    public float noseReach = 2.5f;
    /// <summary>A car held nose-on to a wall slower than this, this long, is thrown off it.</summary>
    public float pressedSpeed = 1f;
    public float pressedBounceDelay = 0.6f;
    private float pressedTime;
    public RoutineHandle freezeRotationRoutine;

    public float airSteerSensitivity = 1f;
    public float airAngularDrag = 0.5f;
    public float airRotationDampening = 2f;
    public float originalAngularDrag;

    public TouchInput? touchInput;
    public Transform?[] tireTransforms = Array.Empty<Transform?>();
    public Transform?[] frontTireParentTransforms = Array.Empty<Transform?>();
    public float suspensionUpdateTimer;
    public float suspensionUpdateInterval = 0.1f;
    public bool carLocked;
    public float originalDrag;
    public bool slowDownCompleted;
    /// <summary>Wall bounces so far (hits and nose-on holds), for the match statistics.</summary>
    public int wallHits;

    private bool setUp;
    private readonly WaitForSeconds freezeWait = new(0.5f);
    private readonly FreezeRotationRoutine freezeRoutine;
    private bool registered;

    /// <summary>The car is sliding sideways on the ground fast enough to leave marks.</summary>
    public bool isDrifting => isGrounded && MathF.Abs(currentCarLocalVelocity.X) > minSideSkidVelocity;

    private static bool MatchOver
    {
        get
        {
            var gm = GameManager.Instance;
            return gm.IsAlive() && gm.GameOver;
        }
    }

    protected override void Start() => SetUp();

    private void SetUp()
    {
        if (setUp) return;
        setUp = true;

        SetUpEffects();

        rb = entity.GetComponent<PhysicsBody>();
        if (rb is null) Log.Error("CarController on {0} has no PhysicsBody", name);
        originalDrag = rb?.drag ?? 0f;
        PrepareTailLights();
        originalAngularDrag = rb?.angularDrag ?? 0f;

        simpleAIDriver = entity.GetComponent<SimpleAIDriver>();
        touchInput = entity.GetComponentInParent<TouchInput>(includeInactive: true);
        // Computer cars steer from their driver; only the player's car needs a finger.
        if (touchInput is null && !isEnemy) Log.Error("CarController not found in parent objects!");

        tireTransforms = new Transform?[tires.Length];
        for (int i = 0; i < tires.Length; i++) tireTransforms[i] = tires[i].IsAlive() ? tires[i]!.transform : null;
        frontTireParentTransforms = new Transform?[frontTireParents.Length];
        for (int i = 0; i < frontTireParents.Length; i++)
            frontTireParentTransforms[i] = frontTireParents[i].IsAlive() ? frontTireParents[i]!.transform : null;
        if (wheelsIsGrounded.Length < rayPoints.Length) wheelsIsGrounded = new int[rayPoints.Length];

        RegisterWithMatch();
    }

    private void RegisterWithMatch()
    {
        if (registered) return;
        var gm = GameManager.Instance;
        if (!gm.IsAlive())
        {
            Log.Warning("No GameManager in the scene; {0} drives unregistered", name);
            return;
        }
        registered = true;
        gm.RegisterCar(entity);
    }

    // ---- per frame ----

    protected override void Update()
    {
        ReadInput();
        UpdateRighting(Time.deltaTime);
        UpdateBeaching(Time.deltaTime);
        UpdateWallTop(Time.deltaTime);
        UpdateWheelVisuals(Time.deltaTime);
        UpdateSkidEffects();
    }

    private void ReadInput()
    {
        if (carLocked || isBurnoutActive)
        {
            moveInput = 0f;
            steerInput = 0f;
            return;
        }
        // A computer car backs out of what holds it on its driver's say; the player's car never does.
        bool driven = isEnemy && simpleAIDriver.IsAlive() && simpleAIDriver.enabled;
        if (!MatchOver) moveInput = driven ? simpleAIDriver!.throttleValue : 1f;
        if (isEnemy) steerInput = simpleAIDriver.IsAlive() ? simpleAIDriver.steeringValue : 0f;
        else steerInput = touchInput.IsAlive() ? touchInput.dragValue : 0f;
    }

    private void UpdateWheelVisuals(float dt)
    {
        currentSteeringAngle = SteeringAngle(currentSteeringAngle, steerInput, maxSteeringAngle, returnSpeed, dt);
        float rearThrottle = isBurnoutActive ? 1f : moveInput;
        for (int i = 0; i < tireTransforms.Length; i++)
        {
            var tire = tireTransforms[i];
            if (!tire.IsAlive()) continue;
            float spin = tireRotSpeed * (i < 2 ? carVelocityRatio : rearThrottle) * dt;
            // Composing the spin keeps the wheel's own heading and camber and never folds at 90°.
            if (spin != 0f) tire.localRotation = Quaternion.Normalize(tire.localRotation * Mathx.AngleAxis(spin, Mathx.Right));
            if (i < 2 && i < frontTireParentTransforms.Length && frontTireParentTransforms[i].IsAlive())
                frontTireParentTransforms[i]!.localRotation = Mathx.Euler(0f, currentSteeringAngle, 0f);
        }
    }

    /// <summary>
    /// The visible front-wheel angle: follows the steering while it is held, otherwise returns toward
    /// straight at <paramref name="returnSpeed"/> degrees per second and lands exactly on 0.
    /// </summary>
    public static float SteeringAngle(float current, float steer, float maxAngle, float returnSpeed, float dt)
    {
        if (steer != 0f) return steer * maxAngle;
        return Mathx.MoveTowards(current, 0f, returnSpeed * dt);
    }

    // ---- per physics step ----

    protected override void FixedUpdate()
    {
        if (!rb.IsAlive()) return;
        bool over = MatchOver;
        if (over && slowDownCompleted)
        {
            Hold();
            return;
        }
        float dt = Time.fixedDeltaTime;
        Suspension(dt);
        GroundCheck();
        CalculateCarVelocity();
        Movement(over);
        ThrowOffWhenPressed(dt);
        UpdateEngineSound(dt);
        UpdateTailLights();
    }

    private bool held;
    private bool gravityBeforeHold = true;

    private void Hold()
    {
        if (!held) gravityBeforeHold = rb!.useGravity;
        held = true;
        rb!.drag = HoldDrag;
        rb.velocity = Vector3.Zero;
        // The springs no longer push once the car is held, so gravity alone would sink it, a step's
        // fall at a time, for as long as it stays awake.
        rb.angularVelocity = Vector3.Zero;
        rb.useGravity = false;
    }

    /// <summary>How far below the interval the timer may fall and still count as complete (seconds).</summary>
    public const float SuspensionSlack = 1e-5f;

    /// <summary>Makes a car held at time-up whole again when a new match locks or launches it.</summary>
    private void Release()
    {
        if (!held) return;
        held = false;
        slowDownCompleted = false;
        rb!.useGravity = gravityBeforeHold;
        if (!carLocked) rb.drag = originalDrag;
    }

    private void Suspension(float dt)
    {
        suspensionUpdateTimer += dt;
        // Five float additions of 0.02 fall just short of 0.1; without the slack the springs would push
        // every sixth step instead of every fifth.
        if (suspensionUpdateTimer < suspensionUpdateInterval - SuspensionSlack) return;

        float rayLength = restLength + wheelRadius;
        for (int i = 0; i < rayPoints.Length; i++)
        {
            var point = rayPoints[i];
            if (!point.IsAlive()) continue;
            Vector3 origin = point.position;
            Vector3 up = point.up;
            var tire = i < tireTransforms.Length ? tireTransforms[i] : null;
            if (Physics.Raycast(origin, -up, out RaycastHit hit, rayLength, drivable))
            {
                wheelsIsGrounded[i] = 1;
                float springForce = SpringForce(hit.distance, restLength, wheelRadius, springTravel, springStiffness);
                float damperForce = damperStiffness * Vector3.Dot(rb!.GetPointVelocity(hit.point), up);
                rb.AddForceAtPosition((springForce - damperForce) * up, origin, ForceMode.Force);
                if (tire.IsAlive()) tire.position = hit.point + up * wheelRadius;
            }
            else
            {
                wheelsIsGrounded[i] = 0;
                if (tire.IsAlive()) tire.position = origin - up * restLength;
            }
        }
        suspensionUpdateTimer = 0f;
    }

    /// <summary>The spring's push for a ray that hit at <paramref name="hitDistance"/>.</summary>
    public static float SpringForce(float hitDistance, float restLength, float wheelRadius, float springTravel, float stiffness)
    {
        if (springTravel <= 0f) return 0f;
        float compression = (restLength - (hitDistance - wheelRadius)) / springTravel;
        return stiffness * compression;
    }

    private void GroundCheck()
    {
        int grounded = 0;
        for (int i = 0; i < wheelsIsGrounded.Length; i++) grounded += wheelsIsGrounded[i];
        isGrounded = grounded >= 2;
        rb!.angularDrag = isGrounded ? originalAngularDrag : airAngularDrag;
    }

    private void CalculateCarVelocity()
    {
        currentCarLocalVelocity = transform.InverseTransformDirection(rb!.velocity);
        carVelocityRatio = maxSpeed != 0f ? currentCarLocalVelocity.Z / maxSpeed : 0f;
    }

    private void Movement(bool matchOver)
    {
        var body = rb!;
        Vector3 forward = transform.forward;
        Vector3 up = transform.up;
        if (isGrounded)
        {
            Vector3 at = accelerationPoint.IsAlive() ? accelerationPoint.position : body.worldCenterOfMass;
            body.AddForceAtPosition(acceleration * moveInput * forward, at, ForceMode.Acceleration);
            body.AddForceAtPosition(deceleration * moveInput * -forward, at, ForceMode.Acceleration);
            if (!matchOver)
                body.AddForceAtPosition(-dragCoefficient * currentCarLocalVelocity.X * transform.right, body.worldCenterOfMass, ForceMode.Acceleration);

            float turn = steerStrength * steerInput * turningCurve.Evaluate(carVelocityRatio);
            if (carVelocityRatio < 0f) turn = -turn;
            body.AddTorque(turn * up, ForceMode.Acceleration);
        }
        else
        {
            body.AddTorque(steerStrength * airSteerSensitivity * steerInput * up, ForceMode.Acceleration);
            body.AddTorque(airRotationDampening * -body.angularVelocity, ForceMode.Acceleration);
        }
    }

    /// <summary>
    /// At full throttle a car square on a wall is held there: the wall's push on its leading corner
    /// outturns full steering, and the bounce only comes with a hit. A car held nose-on, or by a front
    /// corner, below <see cref="pressedSpeed"/> for <see cref="pressedBounceDelay"/> gets the bounce it
    /// would have had.
    /// </summary>
    private void ThrowOffWhenPressed(float dt)
    {
        if (wallMask == 0 || !isGrounded || moveInput <= 0f || MathF.Abs(currentCarLocalVelocity.Z) > pressedSpeed)
        {
            pressedTime = 0f;
            return;
        }
        var forward = transform.forward;
        if (!PressedOn(forward, out RaycastHit hit))
        {
            pressedTime = 0f;
            return;
        }
        pressedTime += dt;
        if (pressedTime < pressedBounceDelay) return;
        pressedTime = 0f;
        HandleContact(hit.normal, forward * (minCollisionSpeed + 1f), hit.entity);
    }

    // A wall met nose-on, or by one front corner when the car came at it slanting: held by a corner the
    // car is as stuck as square on, and the nose probe alone passes it by. Nose-on, a knocked-over sign
    // or a crate may lie wedged between nose and wall, so that probe looks a little further.
    private bool PressedOn(Vector3 forward, out RaycastHit hit)
    {
        var from = rb!.worldCenterOfMass;
        if (WallAt(from, forward, noseReach + WedgedReach, out hit)) return true;
        if (!CornerReach(out float yaw, out float reach)) return false;
        return WallAt(from, Mathx.Rotate(Mathx.AngleAxis(yaw, transform.up), forward), reach, out hit)
            || WallAt(from, Mathx.Rotate(Mathx.AngleAxis(-yaw, transform.up), forward), reach, out hit);
    }

    // About the thickness of a sign's foot.
    private const float WedgedReach = 0.9f;

    private bool WallAt(Vector3 from, Vector3 direction, float reach, out RaycastHit hit)
        => Physics.Raycast(from, direction, out hit, reach, wallMask) && hit.entity.CompareTag(GameTags.Obstacle);

    // ---- contacts ----

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.contactCount == 0) return;
        HandleContact(collision.GetContact(0).normal, collision.relativeVelocity, collision.entity);
    }

    /// <summary>
    /// The start of a contact with another collider: a hit on a wall faster than
    /// <see cref="minCollisionSpeed"/> throws the car back off it and holds its roll and pitch for a
    /// moment, so it lands on its wheels. Other cars and props do not bounce it.
    /// </summary>
    public void HandleContact(Vector3 normal, Vector3 relativeVelocity, Entity? other)
    {
        if (!rb.IsAlive()) return;
        // Only the wall's side throws the car back: the contact normal is laid flat first, and a touch
        // that is mostly on a top face (landing on a wall or an obstacle) is no wall hit at all. Used
        // as it comes, a top face sends the whole impulse straight up, over the wall and out.
        Vector3 side = new(normal.X, 0f, normal.Z);
        if (side.LengthSquared() < MinSideNormal * MinSideNormal) return;
        Vector3 bounce = BounceDirection(Vector3.Normalize(side), upwardBounceRatio);
        if (!(relativeVelocity.Length() > minCollisionSpeed)) return;
        if (other is null || !other.CompareTag(GameTags.Obstacle)) return;

        wallHits++;
        if (freezeRotationRoutine.IsRunning) StopRoutine(freezeRotationRoutine);
        // The impulse is the same for every car, so a light one would be thrown higher than the
        // walls (and over the next wall in a corner): the lift is held to what clears the floor.
        float lift = bounce.Y * wallBounceForce + wallBounceForce * 0.2f;
        float room = (maxBounceUpSpeed - rb.velocity.Y) * rb.mass;
        lift = MathF.Max(0f, MathF.Min(lift, room));
        rb.AddForce(new Vector3(bounce.X, 0f, bounce.Z) * wallBounceForce + Mathx.Up * lift, ForceMode.Impulse);
        freezeRoutine.Restart();
        freezeRotationRoutine = StartRoutine(freezeRoutine);
        rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>The wall normal tipped upward by <paramref name="upwardRatio"/>, or zero when degenerate.</summary>
    public static Vector3 BounceDirection(Vector3 normal, float upwardRatio)
    {
        Vector3 v = normal + Mathx.Up * upwardRatio;
        float length = v.Length();
        return length < 0.00001f ? Vector3.Zero : v / length;
    }

    /// <summary>
    /// Holds the car's roll and pitch for <see cref="rotationFreezeDuration"/>, then frees every axis.
    /// One instance per car, restarted on each bounce, so wall hits cost no allocation mid-match.
    /// </summary>
    private sealed class FreezeRotationRoutine(CarController car) : IEnumerator
    {
        private int state;

        public object? Current { get; private set; }

        public void Restart()
        {
            state = 0;
            Current = null;
        }

        public bool MoveNext()
        {
            var rb = car.rb;
            switch (state)
            {
                case 0:
                    state = 1;
                    if (rb.IsAlive()) rb.constraints = BodyConstraints.FreezeRotationX | BodyConstraints.FreezeRotationZ;
                    car.freezeWait.seconds = car.rotationFreezeDuration;
                    Current = car.freezeWait;
                    return true;
                case 1:
                    state = 2;
                    Current = null;
                    if (rb.IsAlive()) rb.constraints = BodyConstraints.None;
                    return false;
                default:
                    return false;
            }
        }

        public void Reset() => Restart();
    }
}
