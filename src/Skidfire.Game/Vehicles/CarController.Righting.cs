using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Health;
using Skidfire.Game.Match;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Setting a car back on its wheels. Neither steering nor throttle does anything for a car on its
/// side, roof or tail, so a car that has lain that way for <see cref="rightingSeconds"/> of a running
/// match is set upright where it lies, whoever drives it.
/// </summary>
public partial class CarController
{
    /// <summary>How long a car lies off its wheels before it is set back on them.</summary>
    public float rightingSeconds = 1.5f;
    /// <summary>How far up a car is lifted when it is set back on its wheels.</summary>
    public float rightingLift = 0.8f;
    /// <summary>Game time the car has lain off its wheels, in a running match.</summary>
    public float tippedFor;

    private HealthManager? health;
    private bool healthLooked;
    private BoxCollider? body;
    private bool bodyLooked;

    /// <summary>On its side, roof or tail, with no wheels on the ground.</summary>
    public bool IsTipped => transform.up.Y < 0.3f && !isGrounded;

    /// <summary>
    /// Wheels off the ground, leaning well past anything a slope asks of it, and not moving: propped
    /// on its nose against a wall like a ladder, say. It is as stuck as a car on its side, but short of
    /// <see cref="IsTipped"/>, so it waits the same time from the moment it came to rest.
    /// </summary>
    public bool IsHeldOffWheels => !isGrounded && transform.up.Y < 0.8f
        && rb.IsAlive() && rb.velocity.LengthSquared() < 1f;

    /// <summary>Stuck off its wheels one way or the other; only being set upright helps it.</summary>
    public bool IsOffItsWheels => IsTipped || IsHeldOffWheels;

    private void UpdateRighting(float dt)
    {
        if (!IsOffItsWheels || !MayBeRighted())
        {
            tippedFor = 0f;
            return;
        }
        tippedFor += dt;
        if (tippedFor >= rightingSeconds) SetUpright();
    }

    // Not while the cars are held for the start or wound down at the end, and not a burnt wreck
    // waiting for its respawn.
    private bool MayBeRighted()
    {
        if (carLocked || isBurnoutActive || MatchOver) return false;
        var gm = GameManager.Instance;
        if (gm.IsAlive() && !gm.hasStarted) return false;
        if (!healthLooked)
        {
            health = GetComponent<HealthManager>();
            healthLooked = true;
        }
        return !(health.IsAlive() && health.isDead);
    }

    /// <summary>Back on its wheels where it lies, heading the way its nose (or, on its nose, its roof) points.</summary>
    public void SetUpright()
    {
        tippedFor = 0f;
        var up = transform.up;
        var forward = transform.forward;
        var position = transform.position + Mathx.Up * rightingLift;
        var heading = MathF.Abs(forward.Y) < 0.9f ? Flat(forward) : Flat(up);
        // Whatever holds the raised end up (a wall, a crate) stands past it; laid flat in place the car
        // would reach into it, so it is laid down toward its lowered end instead.
        var along = new Vector3(forward.X, 0f, forward.Z);
        float spread = along.Length();
        if (spread > 0.01f)
        {
            float reach = HalfLength() * (1f - spread) + 0.3f * MathF.Abs(forward.Y);
            position -= along / spread * (MathF.Sign(forward.Y) * reach);
        }
        // A car propped against the outer wall could be laid onto its top: it goes down inside instead.
        if (OuterWallBelow(position + Mathx.Up * WallTopReach, WallTopReach * 2f) is { } wall)
        {
            SetDownInside(wall, position);
            return;
        }
        var rotation = Mathx.FromToRotation(Mathx.Forward, heading);
        if (rb.IsAlive())
        {
            rb.velocity = Vector3.Zero;
            rb.angularVelocity = Vector3.Zero;
            rb.MovePosition(position);
            rb.MoveRotation(rotation);
        }
        else transform.SetPositionAndRotation(position, rotation);
    }

    private float HalfLength()
    {
        if (!bodyLooked)
        {
            body = GetComponent<BoxCollider>();
            bodyLooked = true;
        }
        return body.IsAlive() ? body.size.Z * 0.5f : 0f;
    }

    /// <summary>
    /// The angle off the nose of the body's front corners and how far a probe toward one reaches: to
    /// the corner and as far again past it as the nose probe reaches past the nose.
    /// </summary>
    private bool CornerReach(out float yaw, out float reach)
    {
        float halfLength = HalfLength();
        yaw = reach = 0f;
        if (halfLength <= 0f) return false;
        float halfWidth = body!.size.X * 0.5f;
        yaw = MathF.Atan2(halfWidth, halfLength) * (180f / MathF.PI);
        reach = MathF.Sqrt(halfWidth * halfWidth + halfLength * halfLength) + (noseReach - halfLength);
        return true;
    }

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length < 0.00001f ? Mathx.Forward : flat / length;
    }
}
