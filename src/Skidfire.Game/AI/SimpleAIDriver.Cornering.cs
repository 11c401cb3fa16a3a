using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>
/// Cornering. A car that turns slowly runs a wide circle at full throttle, so a box or a rival well off
/// its nose is circled rather than reached. Such a car's driver lifts off the throttle while what it is
/// after lies more than <see cref="liftOffAngle"/> off the nose and it is running faster than
/// <see cref="liftOffSpeed"/>, and turns inside its circle; it lifts off too while it swerves from a
/// wall at full lock. The car itself is unchanged.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>How far off the nose the target must lie before the driver lifts off; 0: it never does.</summary>
    public float liftOffAngle;
    /// <summary>Below this speed the car turns tightly enough at full throttle.</summary>
    public float liftOffSpeed = 8f;

    private const float AvoidLookSeconds = 0.05f;

    /// <summary>The throttle for the frame when the car is not getting free: 0 while it lifts off for a turn, else full.</summary>
    private float CorneringThrottle()
    {
        if (liftOffAngle <= 0f || currentSpeed <= liftOffSpeed || !rb.IsAlive()) return 1f;
        // Swerving from a wall at full lock, it turns away tighter slower (the avoidance looks every third frame).
        if (Time.time - lastAvoidTime < AvoidLookSeconds && MathF.Abs(targetSteerInput) >= maxSteerInput) return 0f;
        if (!currentTarget.IsAlive()) return 1f;
        var to = currentTarget.position - transform.position;
        to.Y = 0f;
        float distance = to.Length();
        if (distance < TinyLength) return 1f;
        float angle = Mathx.Angle(Flat(transform.forward), to / distance);
        if (angle <= liftOffAngle) return 1f;
        // At full lock the car turns at about its steering over its angular drag, so it runs a circle of
        // radius speed / that rate; a point nearer than 2 r sin(angle) lies inside the circle and cannot
        // be reached. Lift off while the target is out of reach at this speed but not at the slow one.
        float rate = controller is { } c && rb.angularDrag > 0f ? c.steerStrength / rb.angularDrag : 0f;
        if (rate <= 0f) return 1f;
        float chord = 2f * MathF.Sin(MathF.Min(angle, 90f) * (MathF.PI / 180f)) / rate;
        bool outOfReach = distance < chord * currentSpeed;
        bool reachableSlower = distance >= chord * liftOffSpeed;
        return outOfReach && reachableSlower ? 0f : 1f;
    }
}
