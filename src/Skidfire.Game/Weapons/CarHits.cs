using Skidfire.Engine;
using Skidfire.Engine.Physics;

namespace Skidfire.Game.Weapons;

/// <summary>What every weapon asks of what it touched.</summary>
public static class CarHits
{
    /// <summary>
    /// Whether <paramref name="other"/> belongs to <paramref name="owner"/>'s own car: the car itself
    /// or any part of it (a bumper, a spoiler, the weapon's own volume), wherever it sits in the car.
    /// </summary>
    public static bool IsOwnCar(Collider other, Entity? owner)
        => owner.IsAlive() && (other.entity == owner || other.transform.IsChildOf(owner.transform));
}
