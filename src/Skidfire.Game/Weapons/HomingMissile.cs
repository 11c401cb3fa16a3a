/*
 * Flies one pooled missile from a car to where its target is expected to be. The calls have an
 * order: Initialize ties it to a targeting system and puts it to rest, SetTarget needs that done
 * first, and Launch needs a live target. From then on FixedUpdate steers, with PredictMovement and
 * AddDeviation building the aim point. A flight ends in OnTriggerEnter or in the lifetime routine,
 * and both finish through ReturnToPool. _isActive gates steering and hits, while _isTargetLost
 * switches to FlyStraight, which follows the _lastKnownDirection left by the last steered step.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// A homing missile. Once launched it steers every physics step toward a point ahead of its target,
/// weaving from side to side while far away, never dropping below the target's height; it explodes
/// on what it touches and goes back to its targeting system's pool. A lost target (wrecked, gone)
/// leaves it flying straight until it meets something or its lifetime ends.
/// </summary>
public class HomingMissile : Component
{
    public const string BlastEffect = "MissileBlast";
    /// <summary>The pooled explosion of a missile whose lifetime ran out.</summary>
    public const string ExpiryEffect = "MissileExpiry";

    public PhysicsBody? _rb;
    public float _speed = 15f;
    public float _rotateSpeed = 95f;
    /// <summary>
    /// Lead and weave grow linearly between these two distances: none at 5 or nearer, half at 52.5,
    /// full from 100 on.
    /// </summary>
    public float _maxDistancePredict = 100f;
    public float _minDistancePredict = 5f;
    public float _maxTimePrediction = 5f;
    /// <summary>
    /// Raises both the aim point and the lowest height the missile is allowed above the target's
    /// body.
    /// </summary>
    public float _yOffset = 1f;
    public float _damage = 100f;
    public float _deviationAmount = 50f;
    /// <summary>
    /// Multiplies the time inside the cosine, so at 2 one full weave takes about 3.14 seconds.
    /// </summary>
    public float _deviationSpeed = 2f;
    public float _missileLifetime = 5f;
    public ParticleSystem? ThrustParticleSystem;
    public Entity? _owner;

    public Vector3 _standardPrediction;
    public Vector3 _deviatedPrediction;
    public Vector3 _lastKnownDirection;
    public Transform? _transform;
    public Entity? _targetObject;
    public PhysicsBody? _targetPhysicsBody;
    public TargetingSystem? _targetingSystem;
    public RoutineHandle _lifetimeRoutine;
    public bool _isActive;
    public bool _isInitialized;
    public bool _isTargetLost;
    public AudioSource? _audioSource;

    /// <summary>
    /// One wait and one delegate serve every launch; the seconds are filled in when the countdown
    /// starts, so a changed lifetime counts from the next launch.
    /// </summary>
    private readonly WaitForSeconds lifetimeWait = new(0f);
    private readonly Func<StepRoutine, bool> lifetimeSteps;

    public HomingMissile() { lifetimeSteps = StartLifetimeCountdown; }

    public Entity? Owner { get => _owner; set => _owner = value; }

    protected override void Awake()
    {
        _transform = transform;
        if (!_rb.IsAlive()) _rb = GetComponent<PhysicsBody>();
    }

    protected override void Start() => _audioSource ??= GetComponent<AudioSource>();

    public void Initialize(TargetingSystem ts)
    {
        _targetingSystem = ts;
        _isInitialized = true;
        // This also clears the target, so SetTarget has to come after Initialize.
        ResetState();
    }

    /// <summary>
    /// A call before Initialize, or with a missing or dead target, is ignored and leaves the
    /// earlier target in place.
    /// </summary>
    public void SetTarget(Entity? newTarget)
    {
        if (!_isInitialized || !newTarget.IsAlive()) return;
        _targetObject = newTarget;
        _targetPhysicsBody = newTarget.GetComponent<PhysicsBody>();
        // The lead is worked out from the body's velocity, so a target without a body is dropped
        // again and Launch will refuse.
        if (_targetPhysicsBody is null)
        {
            Log.Error("Target object does not have a PhysicsBody component!");
            _targetObject = null;
        }
    }

    public void Launch()
    {
        if (!_isInitialized || !_targetObject.IsAlive())
        {
            Log.Warning("Cannot launch missile: Not properly initialized or no target set!");
            return;
        }
        // Detached, so the car no longer carries the missile along.
        transform.SetParent(null, true);
        _isActive = true;
        _isTargetLost = false;
        // Gives FlyStraight a direction even if the target is lost before the first steered step.
        _lastKnownDirection = transform.forward;
        if (_rb.IsAlive()) _rb.isKinematic = false;
        // A countdown left from an earlier launch would end this flight too soon.
        if (_lifetimeRoutine.IsValid) StopRoutine(_lifetimeRoutine);
        _lifetimeRoutine = StartSteps(nameof(StartLifetimeCountdown), lifetimeSteps);
    }

    public void ToggleThrust()
    {
        if (ThrustParticleSystem.IsAlive()) ThrustParticleSystem.Play();
        // Fetched here as well as in Start, because thrust may be asked for before Start has run.
        _audioSource ??= GetComponent<AudioSource>();
        if (_audioSource.IsAlive()) _audioSource.Play();
    }

    private bool StartLifetimeCountdown(StepRoutine run)
    {
        if (run.stage == 0)
        {
            lifetimeWait.seconds = _missileLifetime;
            run.Wait(lifetimeWait);
            return true;
        }
        // Cleared before the return to the pool, so a ResetState on that path does not try to stop
        // the routine that is running it.
        _lifetimeRoutine = default;
        ParticleSystemManager.Instance.PlayEffect(ExpiryEffect, transform.position);
        ReturnToPool();
        return false;
    }

    protected override void FixedUpdate()
    {
        if (!_isInitialized || !_isActive || !_rb.IsAlive()) return;
        // An inactive target counts as lost too. The loss lasts until the next Launch or
        // ResetState, even if the target comes back.
        if (!_isTargetLost && (!_targetObject.IsAlive() || !_targetPhysicsBody.IsAlive() || !_targetObject.activeInHierarchy))
            HandleTargetLoss();
        _rb.isKinematic = false;
        if (_isTargetLost)
        {
            FlyStraight();
            return;
        }

        var self = transform;
        var target = _targetObject!.transform.position;
        float d = Vector3.Distance(self.position, target);
        float span = _maxDistancePredict - _minDistancePredict;
        // Share of lead and weave by distance; equal limits would divide by zero, so they give 0.
        float p = span == 0f ? 0f : Mathx.Clamp01((d - _minDistancePredict) / span);
        PredictMovement(p);
        AddDeviation(p, d * d);

        var heading = _deviatedPrediction - self.position;
        // Within a hundredth of a unit of the aim point the heading says nothing useful, so the
        // last direction is kept.
        if (heading.LengthSquared() < 1e-4f)
        {
            FlyStraight();
            return;
        }
        var dir = Vector3.Normalize(heading);
        var forward = self.forward;
        float angle = forward.Length() * dir.Length() < 1e-15f ? 0f : Mathx.Angle(forward, dir);

        // With the default 95, an aim point 67.5° off the nose is halfway up the ramp and gives
        // about 197.5 degrees per second.
        float rate = TurnRate(angle, _rotateSpeed);
        var want = Mathx.LookRotation(heading, Mathx.Up);
        var now = self.rotation;
        // The absolute value is taken because a quaternion and its negative are the same rotation.
        // Closer than about 0.16° the missile snaps to the wanted rotation.
        var turned = MathF.Abs(Quaternion.Dot(now, want)) > 0.999999f ? want : Mathx.RotateTowards(now, want, rate * Time.fixedDeltaTime);
        _rb.MoveRotation(turned);
        _rb.angularVelocity = Vector3.Zero;

        var v = forward;
        // At 60° off, the share is about 0.25, so the missile flies some 15° to the side of its
        // nose and closes in faster than turning alone would allow.
        float slide = SlideShare(angle);
        if (slide > 0f) v = SlerpDirection(forward, dir, slide);
        _rb.velocity = v * _speed;
        _lastKnownDirection = v;

        // Never below the target: a missile chasing a car across the floor would plough into it.
        float floorY = _targetPhysicsBody!.position.Y + _yOffset;
        var at = self.position;
        if (at.Y < floorY)
        {
            // Closes part of the gap per step, a fifth of it at a 0.02 second step, so the missile
            // rises smoothly; the clamp keeps a long step from overshooting.
            at.Y += (floorY - at.Y) * Mathx.Clamp01(Time.fixedDeltaTime * 10f);
            _rb.MovePosition(at);
            var vel = _rb.velocity;
            float len = vel.Length();
            if (len > 0f) _rb.velocity = vel / len * _speed;
        }
    }

    /// <summary>
    /// Degrees per second: the normal rate up to 45° off the aim point, then rising to 300 at 90° and
    /// beyond, so a missile facing away still comes round.
    /// </summary>
    public static float TurnRate(float angle, float rotateSpeed)
        => angle > 45f ? rotateSpeed + (300f - rotateSpeed) * Mathx.Clamp01((angle - 45f) * 0.02222f) : rotateSpeed;

    /// <summary>How far the flight direction slides from the nose toward the aim point: none up to 30°, at most half.</summary>
    public static float SlideShare(float angle) => angle > 30f ? Mathx.Clamp01((angle - 30f) * 0.01667f) * 0.5f : 0f;

    private void FlyStraight()
    {
        _rb!.velocity = _lastKnownDirection * _speed;
        _rb.angularVelocity = Vector3.Zero;
    }

    /// <summary>
    /// Only the predictions are wiped; _lastKnownDirection must survive, since FlyStraight steers
    /// by it.
    /// </summary>
    private void HandleTargetLoss()
    {
        _isTargetLost = true;
        _standardPrediction = Vector3.Zero;
        _deviatedPrediction = Vector3.Zero;
    }

    /// <summary>
    /// Flight time to the body at _speed, capped at _maxTimePrediction and scaled by the distance
    /// share. At 52.5 units and speed 15 that is 3.5 seconds times 0.5, so the aim point leads by
    /// 1.75 seconds of the target's velocity.
    /// </summary>
    private void PredictMovement(float leadTimePercentage)
    {
        var body = _targetPhysicsBody!;
        float t = MathF.Min(_maxTimePrediction, Vector3.Distance(transform.position, body.position) / _speed) * leadTimePercentage;
        _standardPrediction = body.position + body.velocity * t + Mathx.Up * _yOffset;
    }

    /// <summary>
    /// Shifts the aim point along the missile's own right axis by a cosine of time. At 52.5 units
    /// the swing reaches 50 * 0.5 = 25 units to either side; at _minDistancePredict it has shrunk
    /// to nothing, so the final approach is direct.
    /// </summary>
    private void AddDeviation(float leadTimePercentage, float sqrDistance)
    {
        float d = MathF.Sqrt(sqrDistance);
        float w = (_minDistancePredict == 0f ? 1f : Mathx.Clamp01(d / _minDistancePredict)) * MathF.Cos(Time.time * _deviationSpeed);
        var sideways = transform.right * w;
        float size = MathF.Min(d * 0.1f, 1f) * _deviationAmount;
        _deviatedPrediction = _standardPrediction + sideways * (size * leadTimePercentage);
    }

    /// <summary>Turns unit vector <paramref name="from"/> toward <paramref name="to"/> by share <paramref name="t"/> of the angle between them.</summary>
    internal static Vector3 SlerpDirection(Vector3 from, Vector3 to, float t)
    {
        // Rounding can push the dot product of unit vectors just past 1, where Acos returns NaN.
        float dot = Math.Clamp(Vector3.Dot(from, to), -1f, 1f);
        float theta = MathF.Acos(dot);
        if (theta < 1e-5f) return from;
        var axis = Vector3.Cross(from, to);
        // Opposite directions have no cross product to turn about, so any perpendicular axis will
        // do: one from up, or from right when the flight itself is vertical.
        if (axis.LengthSquared() < 1e-10f)
        {
            axis = Vector3.Cross(from, Mathx.Up);
            if (axis.LengthSquared() < 1e-10f) axis = Vector3.Cross(from, Mathx.Right);
        }
        return Vector3.Transform(from, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), theta * t));
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!_isActive || !other.IsAlive()) return;
        var hit = other.entity;
        var pos = transform.position;
        var blasts = ParticleSystemManager.Instance;
        // Tested before the live-car case, so the missile blows up on its own car without calling
        // TakeDamage on it.
        if (CarHits.IsOwnCar(other, _owner))
        {
            blasts.PlayEffect(BlastEffect, pos, null, Quaternion.Identity);
            ReturnToPool();
            return;
        }
        if (GameTags.IsLiveCar(hit))
        {
            blasts.PlayEffect(BlastEffect, pos, other.transform, Quaternion.Identity);
            if (CarHealth.Of(hit) is not { } health) return;
            health.TakeDamage(_damage, _owner, WeaponKind.TargetSystem, pos);
            StopThrust();
            ReturnToPool();
            return;
        }
        // Contacts with other tags are ignored and the missile flies on.
        if (hit.CompareTag(GameTags.NotDetectable) || hit.CompareTag(GameTags.Obstacle) || hit.CompareTag(GameTags.Ground))
        {
            blasts.PlayEffect(BlastEffect, pos, null, Quaternion.Identity);
            StopThrust();
            ReturnToPool();
        }
    }

    private void StopThrust()
    {
        if (ThrustParticleSystem.IsAlive()) ThrustParticleSystem.Stop();
    }

    /// <summary>
    /// Without a living targeting system the entity is destroyed, and _isActive is cleared first so
    /// that further contacts until then do nothing.
    /// </summary>
    private void ReturnToPool()
    {
        if (_targetingSystem.IsAlive()) _targetingSystem.ReturnMissileToPool(entity);
        else if (entity.IsAlive())
        {
            // The car that made it is gone, and with it the pool: the missile goes too.
            _isActive = false;
            Destroy(entity);
        }
    }

    /// <summary>
    /// Puts the missile at rest: no target, no countdown, kinematic, detached and inactive. Owner,
    /// targeting system and _isInitialized are kept, so it can be aimed again without another
    /// Initialize. Launch does not switch the entity back on.
    /// </summary>
    public void ResetState()
    {
        _isActive = false;
        _isTargetLost = false;
        _targetObject = null;
        _targetPhysicsBody = null;
        _standardPrediction = _deviatedPrediction = _lastKnownDirection = Vector3.Zero;
        if (_lifetimeRoutine.IsValid) StopRoutine(_lifetimeRoutine);
        _lifetimeRoutine = default;
        if (_rb.IsAlive())
        {
            _rb.velocity = Vector3.Zero;
            _rb.angularVelocity = Vector3.Zero;
            _rb.isKinematic = true;
        }
        transform.SetParent(null, true);
        entity.SetActive(false);
        StopThrust();
        if (_audioSource.IsAlive()) _audioSource.Stop();
    }
}
