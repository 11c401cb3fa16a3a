using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The cars of the match in scoreboard registration order, with their names and colours. The list is
/// rebuilt only when the scoreboard gains a car, so a running match reads it without allocating.
/// </summary>
public sealed class HudRoster
{
    private readonly List<HudCar> cars = new();
    private ScoreBoard? board;
    private int seen = -1;

    public IReadOnlyList<HudCar> Cars => cars;

    public HudCar? Player { get; private set; }

    /// <summary>Counts the rebuilds, so elements that dress themselves from the list know when to again.</summary>
    public int Version { get; private set; }

    /// <summary>Catches up with the scoreboard; true when the list changed.</summary>
    public bool Refresh()
    {
        var current = ScoreBoard.Instance;
        if (!ReferenceEquals(current, board)) { board = current; seen = -1; }
        if (!board.IsAlive())
        {
            if (cars.Count == 0) return false;
            cars.Clear();
            Player = null;
            seen = -1;
            Version++;
            return true;
        }
        var registered = board.registeredCars;
        if (registered.Count == seen && NamesSettled()) return false;
        seen = registered.Count;
        cars.Clear();
        Player = null;
        for (int i = 0; i < registered.Count; i++)
        {
            var e = registered[i];
            if (!e.IsAlive()) continue;
            bool isPlayer = e == board.localPlayerCar;
            var car = new HudCar
            {
                entity = e,
                name = board.carNames.TryGetValue(e, out var n) && n.Length > 0 ? n : "Unknown",
                color = HudCar.PaintOf(e),
                badge = HudCar.Badges[i % HudCar.Badges.Length],
                isPlayer = isPlayer,
                weapons = e.GetComponent<WeaponManager>(),
                wreck = e.GetComponent<HealthManager>(),
                health = e.GetComponent<CarHealth>(),
                targeting = e.GetComponent<TargetingSystem>(),
            };
            cars.Add(car);
            if (isPlayer) Player = car;
        }
        Version++;
        return true;
    }

    // A name is given in the same call that registers the car, so a count that did not move means
    // nothing changed; this only guards a scoreboard reset followed by as many new cars.
    private bool NamesSettled()
    {
        for (int i = 0; i < cars.Count; i++)
            if (!cars[i].entity.IsAlive() || !board!.scores.ContainsKey(cars[i].entity)) return false;
        return true;
    }

    public HudCar? Find(Entity? e)
    {
        if (e is null) return null;
        for (int i = 0; i < cars.Count; i++)
            if (cars[i].entity == e) return cars[i];
        return null;
    }
}
