using System.Numerics;

namespace Skidfire.Engine.Cameras;

/// <summary>
/// A camera rig that follows a target: it keeps a world-space offset from the followed transform and
/// turns to look at a point on the look-at target, easing towards both so a change of target is a
/// glide, not a cut. Works on its own entity's transform, so it drives whichever camera it carries.
/// </summary>
/// <remarks>
/// The easing is exponential with a time constant per channel: after <see cref="positionDamping"/>
/// seconds about 63 % of the remaining distance is covered, whatever the frame rate. The offset is in
/// world space on purpose: a car spinning on a turntable must not swing the camera round with it.
/// A rig that gets its first target (or is told to <see cref="SnapToTarget"/>) jumps straight there.
/// </remarks>
public sealed class FollowCamera : Component
{
    /// <summary>The transform the camera keeps its offset from; nothing moves while it is missing.</summary>
    public Transform? follow;

    /// <summary>What the camera looks at; the followed transform when unset.</summary>
    public Transform? lookAt;

    /// <summary>Where the camera sits relative to the followed transform, in world axes.</summary>
    public Vector3 followOffset = new(0f, 2.5f, -6f);

    /// <summary>Added to the look-at target's position: look at the middle of a car, not its floor.</summary>
    public Vector3 lookAtOffset = new(0f, 0.6f, 0f);

    /// <summary>Time constant of the position easing, in seconds; 0 sticks to the target.</summary>
    public float positionDamping = 0.25f;

    /// <summary>Time constant of the aim easing, in seconds; 0 aims exactly every frame.</summary>
    public float rotationDamping = 0.15f;

    private Transform? lastFollow;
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

    // Late, so the target has finished moving for the frame before the camera catches up with it.
    protected override void LateUpdate() => Advance(Time.deltaTime);

    /// <summary>Moves the rig by one frame of the given length.</summary>
    public void Advance(float deltaTime)
    {
        if (!follow.IsAlive())
        {
            lastFollow = null;
            return;
        }
        bool snap = snapPending || lastFollow is null;
        snapPending = false;
        lastFollow = follow;

        var goal = desiredPosition;
        var position = snap ? goal : Vector3.Lerp(transform.position, goal, Blend(positionDamping, deltaTime));
        if (!Mathx.IsFinite(position)) position = goal;

        var toTarget = lookPoint - position;
        var rotation = transform.rotation;
        if (toTarget.LengthSquared() > 1e-8f)
        {
            var aim = Mathx.LookRotation(toTarget, Mathx.Up);
            rotation = snap ? aim : Quaternion.Slerp(rotation, aim, Blend(rotationDamping, deltaTime));
            if (!Mathx.IsFinite(rotation)) rotation = aim;
        }
        transform.SetPositionAndRotation(position, Quaternion.Normalize(rotation));
    }

    /// <summary>The share of the remaining way covered in one frame: 1 − e^(−dt/τ).</summary>
    private static float Blend(float timeConstant, float deltaTime)
    {
        if (timeConstant <= 0f) return 1f;
        if (deltaTime <= 0f) return 0f;
        return 1f - MathF.Exp(-deltaTime / timeConstant);
    }
}
