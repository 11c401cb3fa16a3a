using System.Numerics;

namespace Skidfire.Engine.Cameras;

/// <summary>
/// A camera rig that follows a target: it keeps a world-space offset from the followed transform and
/// turns to look at a point near the look-at target, easing towards both so a change of target is a
/// glide, not a cut. Works on its own entity's transform, so it drives whichever camera it carries.
/// </summary>
/// <remarks>
/// The offset is in world space on purpose: a car spinning on a turntable, or turning in an arena,
/// must not swing the camera round with it. Both offsets are plain fields, so a setting can change
/// the framing while the rig runs.
/// A rig that gets its first target, is told to <see cref="SnapToTarget"/>, or sees its target jump
/// further than <see cref="snapDistance"/> in one step (a teleport, a respawn) cuts straight there:
/// gliding across the arena after a respawn only shows the player empty floor.
/// </remarks>
public class FollowCamera : Component
{
    /// <summary>The transform the camera keeps its offset from; nothing moves while it is missing.</summary>
    public Transform? follow;

    /// <summary>What the camera looks at; the followed transform when unset.</summary>
    public Transform? lookAt;

    /// <summary>Where the camera sits relative to the followed transform, in world axes.</summary>
    public Vector3 followOffset = new(0f, 2.5f, -6f);

    /// <summary>
    /// Added to the look-at target's position, in world axes: look at the middle of a car rather than
    /// its floor, or at a point ahead of it so the target sits low in the view.
    /// </summary>
    public Vector3 lookAtOffset = new(0f, 0.6f, 0f);

    /// <summary>Position easing rate, per second: the share of the remaining way covered is about rate × time.</summary>
    public float followSpeed = 4f;

    /// <summary>Aim easing rate, per second.</summary>
    public float lookSpeed = 6.5f;

    /// <summary>
    /// Step with the physics instead of every frame. A camera chasing a physics body moves exactly
    /// when the body does, one fixed step at a time, so the easing is the same at any frame rate.
    /// </summary>
    public bool stepWithPhysics;

    /// <summary>A target that moves further than this in one step was moved, not driven: cut to it. 0 never cuts.</summary>
    public float snapDistance;

    private Transform? lastFollow;
    private Vector3 lastFollowPosition;
    private bool snapPending = true;

    /// <summary>Follows and looks at the same target (what a turntable or a chase needs).</summary>
    public void SetTarget(Transform? target)
    {
        follow = target;
        lookAt = target;
    }

    /// <summary>The next update puts the camera exactly at its goal instead of easing there.</summary>
    public void SnapToTarget() => snapPending = true;

    /// <summary>Where the camera is heading now (the followed position plus the offset).</summary>
    public Vector3 desiredPosition => follow.IsAlive() ? follow.position + followOffset : transform.position;

    /// <summary>The point the camera aims at now.</summary>
    public Vector3 lookPoint
    {
        get
        {
            var target = lookAt.IsAlive() ? lookAt : follow;
            return target.IsAlive() ? target.position + lookAtOffset : transform.position + transform.forward;
        }
    }

    protected override void FixedUpdate()
    {
        if (stepWithPhysics) Advance(Time.fixedDeltaTime);
    }

    // Late, so the target has finished moving for the frame before the camera catches up with it.
    protected override void LateUpdate()
    {
        if (!stepWithPhysics) Advance(Time.deltaTime);
    }

    /// <summary>Moves the rig by one step of the given length.</summary>
    public void Advance(float deltaTime)
    {
        if (!follow.IsAlive())
        {
            lastFollow = null;
            return;
        }
        var followed = follow.position;
        bool jumped = snapDistance > 0f && lastFollow == follow && Vector3.DistanceSquared(followed, lastFollowPosition) > snapDistance * snapDistance;
        bool snap = snapPending || lastFollow is null || jumped;
        snapPending = false;
        lastFollow = follow;
        lastFollowPosition = followed;

        var goal = desiredPosition;
        var position = snap ? goal : transform.position + (goal - transform.position) * Blend(followSpeed, deltaTime);
        if (!Mathx.IsFinite(position)) position = goal;

        var toTarget = lookPoint - position;
        var rotation = transform.rotation;
        if (toTarget.LengthSquared() > 1e-8f)
        {
            var aim = Mathx.LookRotation(toTarget, Mathx.Up);
            rotation = snap ? aim : Quaternion.Slerp(rotation, aim, Blend(lookSpeed, deltaTime));
            if (!Mathx.IsFinite(rotation)) rotation = aim;
        }
        transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    /// <summary>
    /// The share of the remaining way covered in one step. On the physics clock every step is the
    /// same length, so rate × step (clamped) is exact and cheap; per frame the step varies, and
    /// 1 − e^(−rate·dt) keeps the glide the same whatever the frame rate.
    /// </summary>
    private float Blend(float rate, float deltaTime)
    {
        if (deltaTime <= 0f || rate <= 0f) return 0f;
        return stepWithPhysics ? Mathx.Clamp01(rate * deltaTime) : 1f - MathF.Exp(-rate * deltaTime);
    }
}
