using System.Numerics;
using Skidfire.Engine;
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

    /// <summary>On its side, roof or tail, with no wheels on the ground.</summary>
    public bool IsTipped => transform.up.Y < 0.3f && !isGrounded;

    private void UpdateRighting(float dt)
    {
        if (!IsTipped || !MayBeRighted())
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

    private static Vector3 Flat(Vector3 v)
    {
        var flat = new Vector3(v.X, 0f, v.Z);
        float length = flat.Length();
        return length < 0.00001f ? Mathx.Forward : flat / length;
    }
}
