using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Stats;

/// <summary>
/// Keeps the story of the arena's match: per car, who wrecked whom with what, the damage, the shots
/// and hits, the boxes, the driving (distance, drifts, wall hits, standing still) and who chased whom.
/// It listens to the combat events and looks at the cars once a frame from the "GO" to the end of
/// the clock; at the end it hands the finished <see cref="MatchRecord"/> to <see cref="Finished"/>
/// and to the player's career. Counting allocates nothing: every table is sized when a car joins.
/// </summary>
public sealed class MatchStats : Component
{
    /// <summary>Slower than this (world units a second, along the floor), touching something, counts as standing still.</summary>
    public const float StillSpeed = 2f;
    /// <summary>Standing still longer than this is a pin.</summary>
    public const float PinSeconds = 3f;
    /// <summary>A wreck this soon after the car's protection ended counts as a spawn wreck.</summary>
    public const float SpawnWreckSeconds = 5f;

    public static MatchStats? Instance => HostSingleton<MatchStats>.Instance;

    /// <summary>Whether the finished match is added to the player's career file.</summary>
    public bool recordCareer = true;

    /// <summary>Raised once, when the clock reaches zero.</summary>
    public event Action<MatchRecord>? Finished;

    /// <summary>The match so far (or the finished one), one entry per car in registration order.</summary>
    public IReadOnlyList<CarStats> Cars => stats;

    /// <summary>The finished match, or null while it runs.</summary>
    public MatchRecord? Result { get; private set; }

    private sealed class Watch
    {
        public required Entity car;
        public CarController? controller;
        public HealthManager? health;
        public PhysicsBody? body;
        public SimpleAIDriver? driver;
        public WeaponManager? weapons;
        public Vector3 lastPosition;
        public bool tracking;
        public bool wasWrecked;
        public bool wasProtected;
        public float protectionEndedAt = float.NegativeInfinity;
        public float stillFor;
        public int wallHitsSeen;
    }

    private readonly List<CarStats> stats = new();
    private readonly List<Watch> watches = new();
    private readonly Action<CarDamaged> onDamaged;
    private readonly Action<CarWrecked> onWrecked;
    private readonly Action<WeaponTaken> onTaken;
    private readonly Action<ShotFired> onFired;
    private CombatEvents? events;
    private bool duplicate;
    private float elapsed;

    public MatchStats()
    {
        onDamaged = OnDamaged;
        onWrecked = OnWrecked;
        onTaken = OnTaken;
        onFired = OnFired;
    }

    protected override void Awake()
    {
        // A second one removes itself and stays inert until it is gone.
        duplicate = !HostSingleton.Claim(this);
        if (duplicate) return;
    }

    // The career is read as the arena opens, so a damaged file is reported then, not at the end of a match.
    protected override void Start()
    {
        if (!duplicate && recordCareer) Career.For(GameHostOf());
    }

    protected override void OnEnable()
    {
        if (duplicate) return;
        events = CombatEvents.Current;
        events.Damaged += onDamaged;
        events.Wrecked += onWrecked;
        events.Taken += onTaken;
        events.Fired += onFired;
    }

    protected override void OnDisable()
    {
        if (events is null) return;
        events.Damaged -= onDamaged;
        events.Wrecked -= onWrecked;
        events.Taken -= onTaken;
        events.Fired -= onFired;
        events = null;
    }

    protected override void OnDestroy()
    {
        HostSingleton.Release(this);
    }

    /// <summary>The figures of one car, or null when it is not in this match.</summary>
    public CarStats? For(Entity? car)
    {
        int i = IndexOf(car);
        return i < 0 ? null : stats[i];
    }

    protected override void Update()
    {
        if (Result is not null) return;
        var game = GameManager.Instance;
        if (!game.IsAlive()) return;
        JoinNewCars();
        if (game.GameOver)
        {
            Finish(game);
            return;
        }
        if (!game.hasStarted) return;
        float dt = Time.deltaTime;
        bool anyReleased = false;
        for (int i = 0; i < watches.Count; i++) anyReleased |= Look(i, dt);
        if (anyReleased) elapsed += dt;
    }

    // The board registers every car as it spawns, before the start; nothing joins mid-match, so the
    // tables are made here once and only counted into afterwards.
    private void JoinNewCars()
    {
        var board = ScoreBoard.Instance;
        if (!board.IsAlive() || board.registeredCars.Count == watches.Count) return;
        var cars = board.registeredCars;
        for (int i = watches.Count; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.IsAlive()) continue;
            bool player = car == board.localPlayerCar || car.CompareTag(GameTags.Player);
            string name = board.carNames.TryGetValue(car, out var n) ? n : car.name;
            watches.Add(new Watch
            {
                car = car,
                controller = car.GetComponent<CarController>(),
                health = car.GetComponent<HealthManager>(),
                body = car.GetComponent<PhysicsBody>(),
                driver = car.GetComponent<SimpleAIDriver>(),
                weapons = car.GetComponent<WeaponManager>(),
            });
            stats.Add(new CarStats(stats.Count, name, CarModelNames.Of(car), player, cars.Count));
        }
        // A car that joined late widens nobody's targeting table; it is only ever counted as a target
        // by the cars registered after it, which is acceptable for a car that should not exist.
    }

    /// <summary>Counts one frame of one car; true when the car is released (not held at the start).</summary>
    private bool Look(int i, float dt)
    {
        var w = watches[i];
        var s = stats[i];
        var car = w.car;
        if (!car.IsAlive()) return false;
        var controller = w.controller;
        if (controller.IsAlive() && (controller.carLocked || controller.isBurnoutActive)) return false;

        bool wrecked = w.health.IsAlive() && w.health.isDead;
        bool isProtected = !wrecked && car.CompareTag(w.health.IsAlive() ? w.health.deadTag : "NotDetectable");
        var position = car.transform.position;
        if (w.wasProtected && !isProtected && !wrecked) w.protectionEndedAt = Time.time;

        if (controller.IsAlive())
        {
            int walls = controller.wallHits;
            if (w.tracking) s.wallHits += Math.Max(0, walls - w.wallHitsSeen);
            w.wallHitsSeen = walls;
        }

        if (wrecked)
        {
            ClosePin(w, s);
        }
        else
        {
            s.timeAlive += dt;
            // The first frame after a respawn jumps to the spawn point: no distance for that.
            if (w.tracking && !w.wasWrecked)
            {
                var step = position - w.lastPosition;
                s.distance += MathF.Sqrt(step.X * step.X + step.Z * step.Z);
            }
            if (controller.IsAlive() && controller.isDrifting) s.driftTime += dt;
            var v = w.body.IsAlive() ? w.body.velocity : Vector3.Zero;
            if (v.X * v.X + v.Z * v.Z < StillSpeed * StillSpeed && !InFlight(w))
            {
                s.stillTime += dt;
                w.stillFor += dt;
            }
            else ClosePin(w, s);
            int target = TargetOf(w);
            // A car that joined late is missing from the tables of the cars registered before it.
            if (target >= 0 && target != i && target < s.targeting.Length)
            {
                s.targeting[target] += dt;
                stats[target].targetedSeconds += dt;
            }
        }
        w.lastPosition = position;
        w.wasWrecked = wrecked;
        w.wasProtected = isProtected;
        w.tracking = true;
        return true;
    }

    // Whom a car is after: the car its driver chases, or the car its homing missiles are locked on.
    private int TargetOf(Watch w)
    {
        if (w.driver.IsAlive() && w.driver.enabled && w.driver.currentTarget.IsAlive())
        {
            int chased = IndexOf(w.driver.currentTarget.entity);
            if (chased >= 0) return chased;
        }
        if (w.weapons.IsAlive() && w.weapons.Status is { Phase: WeaponPhase.Locked, Target: { } locked }) return IndexOf(locked);
        return -1;
    }

    // A car tossed by a blast or falling off the arena moves slowly along the floor without anything
    // holding it: a pin is a car held in place, so a flight ends a still span and adds nothing to it.
    private static bool InFlight(Watch w)
    {
        var body = w.body;
        if (!body.IsAlive() || body.isKinematic) return false;
        if (w.controller.IsAlive() && w.controller.AnyWheelDown) return false;
        return !body.IsTouchingAnything;
    }

    private static void ClosePin(Watch w, CarStats s)
    {
        if (w.stillFor > PinSeconds) s.pins++;
        if (w.stillFor > s.longestStill) s.longestStill = w.stillFor;
        w.stillFor = 0f;
    }

    private bool Counting
    {
        get
        {
            if (Result is not null) return false;
            var game = GameManager.Instance;
            return game.IsAlive() && game.hasStarted && !game.GameOver;
        }
    }

    private void OnDamaged(CarDamaged e)
    {
        if (!Counting) return;
        int victim = IndexOf(e.Victim);
        if (victim < 0) return;
        int kind = Slot(e.Source);
        stats[victim].damageTaken[kind] += e.Amount;
        int attacker = IndexOf(e.Attacker);
        if (attacker < 0 || attacker == victim) return;
        stats[attacker].damageDealt[kind] += e.Amount;
        stats[attacker].hits[kind]++;
    }

    private void OnWrecked(CarWrecked e)
    {
        if (!Counting) return;
        int victim = IndexOf(e.Victim);
        if (victim < 0) return;
        int kind = Slot(e.Source);
        var v = stats[victim];
        v.wrecks[kind]++;
        v.streak = 0;
        if (Time.time - watches[victim].protectionEndedAt <= SpawnWreckSeconds) v.spawnWrecks++;
        int killer = IndexOf(e.Killer);
        if (killer < 0 || killer == victim) return;
        var k = stats[killer];
        k.kills[kind]++;
        k.streak++;
        if (k.streak > k.longestStreak) k.longestStreak = k.streak;
    }

    private void OnTaken(WeaponTaken e)
    {
        if (!Counting) return;
        int car = IndexOf(e.Car);
        if (car >= 0) stats[car].boxes++;
    }

    private void OnFired(ShotFired e)
    {
        if (!Counting) return;
        int car = IndexOf(e.Car);
        if (car >= 0) stats[car].shots[Slot(e.Kind)]++;
    }

    private static int Slot(WeaponKind kind)
    {
        int i = (int)kind;
        return (uint)i < (uint)CarStats.WeaponSlots ? i : 0;
    }

    private int IndexOf(Entity? car)
    {
        if (car is null) return -1;
        for (int i = 0; i < watches.Count; i++)
            if (ReferenceEquals(watches[i].car, car)) return i;
        return -1;
    }

    private void Finish(GameManager game)
    {
        for (int i = 0; i < watches.Count; i++) ClosePin(watches[i], stats[i]);
        MatchRecord.AssignPlaces(stats);
        Result = new MatchRecord(stats.ToArray(), elapsed);
        Log.Info("Match statistics: {0} cars, {1:F0} s played", stats.Count, elapsed);
        if (recordCareer) Career.For(GameHostOf())?.Record(Result);
        try { Finished?.Invoke(Result); }
        catch (Exception ex) { Log.Error("A match statistics listener failed: {0}", ex.Message); }
    }

    private static Engine.Hosting.GameHost? GameHostOf() => Engine.Hosting.GameHost.Current;
}
