namespace Skidfire.Game.Stats;

/// <summary>A finished match: every car's figures in registration order, and how long it was played.</summary>
public sealed record MatchRecord(IReadOnlyList<CarStats> Cars, float PlayedSeconds)
{
    /// <summary>The player's car, or null in a match without one.</summary>
    public CarStats? Player
    {
        get
        {
            foreach (var c in Cars)
                if (c.isPlayer) return c;
            return null;
        }
    }

    /// <summary>
    /// Places by kills, best first; equal kills keep the registration order, the way the results
    /// podium orders them.
    /// </summary>
    public static void AssignPlaces(IReadOnlyList<CarStats> cars)
    {
        for (int i = 0; i < cars.Count; i++)
        {
            int better = 0;
            int kills = cars[i].Kills;
            for (int j = 0; j < cars.Count; j++)
            {
                int other = cars[j].Kills;
                if (other > kills || (other == kills && j < i)) better++;
            }
            cars[i].place = better + 1;
        }
    }
}
