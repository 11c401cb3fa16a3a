using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// Rocking a beached car off. A car resting its belly on a crate or a wreck, level but with its wheels
/// in the air, gets no grip to drive off with and steering only spins it where it lies. A computer
/// driver rocks itself off when it backs out; the player has no reverse to try, so the player's car,
/// beached and still for <see cref="rightingSeconds"/>, is rocked off the way its nose points (and on
/// the next try to one side, then the other).
/// </summary>
public partial class CarController
{
    /// <summary>How hard a beached car is rocked off, in units a second along the floor, and how much upward.</summary>
    public float rockOffSpeed = 10f;
    public float rockOffLift = 1f;
    /// <summary>Game time the player's car has lain beached, in a running match.</summary>
    public float beachedFor;

    private int rockOffs;
    private float lastRockOff = float.NegativeInfinity;
    // A car beached again this soon after a rock-off was not freed by it: the next one goes to a side.
    private const float RockRetryWindow = 4f;
    private const float RockSideYaw = 60f;

    /// <summary>Level enough to drive, but with its wheels off the ground and not moving.</summary>
    public bool IsBeached => !isGrounded && transform.up.Y >= 0.8f && rb.IsAlive()
        && rb.velocity.X * rb.velocity.X + rb.velocity.Z * rb.velocity.Z < 1f;

    private void UpdateBeaching(float dt)
    {
        if (isEnemy || !IsBeached || !MayBeRighted())
        {
            beachedFor = 0f;
            return;
        }
        beachedFor += dt;
        if (beachedFor >= rightingSeconds) RockOff();
    }

    /// <summary>Shoves the car off what it lies on: ahead first, then to the right and the left in turn.</summary>
    public void RockOff()
    {
        beachedFor = 0f;
        rockOffs = Time.time - lastRockOff < RockRetryWindow ? rockOffs + 1 : 0;
        lastRockOff = Time.time;
        float yaw = (rockOffs % 3) switch { 0 => 0f, 1 => RockSideYaw, _ => -RockSideYaw };
        var toward = Mathx.Rotate(Mathx.AngleAxis(yaw, Mathx.Up), Flat(transform.forward));
        rb!.AddForce(toward * rockOffSpeed + Mathx.Up * rockOffLift, ForceMode.VelocityChange);
    }
}
