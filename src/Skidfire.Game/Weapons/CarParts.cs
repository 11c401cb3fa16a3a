using Skidfire.Engine;

namespace Skidfire.Game.Weapons;

/// <summary>Finds parts of a car by their component type's name, for parts that a car may lack.</summary>
internal static class CarParts
{
    public const string DriverType = "SimpleAIDriver";

    public static Component? Find(Entity car, string typeName)
    {
        var list = car.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsAlive() && c.GetType().Name == typeName) return c;
        }
        return null;
    }

    /// <summary>A computer car's driver, or none on the player's car.</summary>
    public static Component? Driver(Entity car) => Find(car, DriverType);
}
