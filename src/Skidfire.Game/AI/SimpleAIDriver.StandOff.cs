using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>
/// Standing off. A car with a cannon or a straight missile that comes up beside its target, too close
/// to turn its nose onto it, circles it at full lock and never gets its shot; a car caught in a corner
/// has that circling car across its nose all the while. From Hard up the driver drives on straight
/// instead, while the target is nearer than the level's stand-off and well off its nose, and turns
/// back for the shot once it has the room. At a level without it the driver does not look.
/// </summary>
public partial class SimpleAIDriver
{
    /// <summary>Farther off the nose than this, a target within the stand-off is beside or behind the car.</summary>
    public float standOffAngle = 30f;

    /// <summary>True while the driver drives on to get room for its shot.</summary>
    public bool IsStandingOff { get; private set; }

    /// <summary>Whether the driver should drive on straight rather than turn for <paramref name="target"/> now.</summary>
    private bool StandsOff(Transform target)
    {
        float standOff = Skill.standOff;
        IsStandingOff = standOff > 0f && Distance(target) < standOff && TargetAngle(target) > standOffAngle;
        return IsStandingOff;
    }
}
