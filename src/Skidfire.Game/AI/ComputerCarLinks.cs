using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>Tells each computer car's driver which other computer cars to keep clear of.</summary>
public static class ComputerCarLinks
{
    /// <summary>
    /// The driver only looks at every other entry of its list and skips itself, so each list is laid
    /// out with the car itself between the others: [first other, itself, second other, ...]. Every
    /// other computer car then lands on an entry the driver reads.
    /// </summary>
    public static void Link(IReadOnlyList<Entity> cars)
    {
        ArgumentNullException.ThrowIfNull(cars);
        for (int i = 0; i < cars.Count; i++)
        {
            var driver = cars[i].GetComponent<SimpleAIDriver>();
            if (driver is null) continue;
            var list = new List<Transform?>();
            for (int j = 0; j < cars.Count; j++)
            {
                if (j == i) continue;
                if (list.Count > 0) list.Add(cars[i].transform);
                list.Add(cars[j].transform);
            }
            driver.allAICars = list.ToArray();
        }
    }
}
