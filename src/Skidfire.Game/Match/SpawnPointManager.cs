using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Cameras;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Match;

/// <summary>
/// Fills the arena when it starts: the player's chosen car at the player's start point and three
/// different computer cars, drawn at random, at the other three, all registered with the scoreboard.
/// Later it hands car destruction a respawn point with no car near it.
/// </summary>
public class SpawnPointManager : Component
{
    public const string SelectedCarKey = "SelectedCar";
    public const string CarBoughtKey = "CarBought_{0}";

    public float spawnSafetyRadius = 5f;
    public int enemyLayerMask;
    public int playerLayerMask;
    public int notDetectableLayerMask;
    public Transform[]? initialSpawnPoints;
    public Transform[]? spawnPoints;
    public EntityTemplate[]? playerCarTemplates;
    public EntityTemplate[]? enemyCarTemplates;
    public bool hasSpawnedInitialCars;
    public Transform[] mysteryBoxes = Array.Empty<Transform>();
    /// <summary>The player's respawn countdown, handed to the player's car at its spawn.</summary>
    public Text? respawnCountdown;

    /// <summary>The player's car once spawned.</summary>
    public Entity? playerCar { get; private set; }

    /// <summary>The computer cars spawned, in start-point order.</summary>
    public readonly List<Entity> enemyCars = new();

    /// <summary>Solver bodies for pooled projectiles in flight at once (a match's first launches take a dozen).</summary>
    public const int SpareSolverBodies = 24;

    private readonly List<(float key, Transform point)> shuffledPoints = new(16);
    private readonly Collider[] overlapBuffer = new Collider[1];
    private readonly List<ICarSpawnLinked> linkedParts = new();

    protected override void Awake()
    {
        if (Prefs.HasKey(SelectedCarKey)) return;
        Prefs.SetInt(string.Format(CarBoughtKey, 0), 1);
        Prefs.SetInt(SelectedCarKey, 0);
        Prefs.Save();
        Log.Info("First launch: Car 0 set as bought and selected");
    }

    protected override void Start()
    {
        if (hasSpawnedInitialCars) return;
        SpawnInitialCars();
        hasSpawnedInitialCars = true;
    }

    private void SpawnInitialCars()
    {
        if (playerCarTemplates is null || playerCarTemplates.Length == 0)
        {
            Log.Error("Player car templates not assigned in SpawnPointManager!");
            return;
        }
        if (enemyCarTemplates is null || enemyCarTemplates.Length < 3)
        {
            Log.Error("Enemy car templates not assigned or less than 3 in SpawnPointManager!");
            return;
        }
        if (initialSpawnPoints is null || initialSpawnPoints.Length < 4)
        {
            Log.Error("Initial spawn points not assigned or less than 4 in SpawnPointManager!");
            return;
        }

        int selected = Prefs.GetInt(SelectedCarKey, 0);
        if (selected < 0 || selected >= playerCarTemplates.Length)
        {
            Log.Warning("Invalid SelectedCar index {0}, defaulting to 0", selected);
            selected = 0;
        }

        var start = initialSpawnPoints[0];
        playerCar = Instantiate(playerCarTemplates[selected], start.position, start.rotation);
        Log.Info("Player car (index {0}) spawned at initial point 0: {1}", selected, start.position);
        HandLinks(playerCar, isPlayer: true);
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) board.RegisterCar(playerCar, 1);
        var follow = FindObjectOfType<CameraFollow>();
        if (follow.IsAlive()) follow.Follow(playerCar.transform);

        var candidates = new List<(float key, EntityTemplate template)>();
        for (int i = 0; i < enemyCarTemplates.Length; i++)
            if (i != selected && enemyCarTemplates[i] is not null) candidates.Add((0f, enemyCarTemplates[i]));
        if (candidates.Count < 3)
        {
            Log.Error("Not enough unique enemy car templates available after excluding player car!");
            return;
        }
        for (int i = 0; i < candidates.Count; i++) candidates[i] = (Skidfire.Engine.Random.value, candidates[i].template);
        candidates.Sort((a, b) => a.key.CompareTo(b.key));

        for (int k = 0; k < 3; k++)
        {
            var template = candidates[k].template;
            Vector3 position;
            Quaternion rotation;
            int pointIndex = k + 1;
            var point = pointIndex < initialSpawnPoints.Length ? initialSpawnPoints[pointIndex] : null;
            if (point.IsAlive())
            {
                position = point.position;
                rotation = point.rotation;
                if (!IsSpawnPointSafe(position))
                {
                    Log.Warning("Initial spawn point {0} at {1} is not safe! Using fallback.", pointIndex, position);
                    (position, rotation) = SafePose(position, rotation);
                }
            }
            else (position, rotation) = SafePose(Vector3.Zero, Quaternion.Identity);

            var car = Instantiate(template, position, rotation);
            enemyCars.Add(car);
            HandLinks(car, isPlayer: false);
            var driver = car.GetComponent<SimpleAIDriver>();
            if (driver is not null) driver.mysteryBoxes = mysteryBoxes;
            else Log.Error("Enemy car " + template.name + " missing SimpleAIDriver!");
            board = ScoreBoard.Instance;
            if (board.IsAlive()) board.RegisterCar(car, 0);
            Log.Info("Enemy {0} (template: {1}) spawned at: {2}", k + 1, template.name, position);
        }
        ComputerCarLinks.Link(enemyCars);
        // Every car is in the world now: the shells, mines and missiles that join it later get their
        // solver bodies from here rather than in the middle of the match.
        var physics = GameHost.RequireCurrent().Physics;
        physics.ReserveSpareBodies(SpareSolverBodies);
        // The last car in is built now, while loading, rather than by the match's first frame.
        physics.SyncNow();
        // Rivals close behind the player must not vanish behind the wall the camera looks over.
        if (follow.IsAlive() && follow.GetComponent<OccluderFade>() is { } fade)
            foreach (var car in enemyCars) fade.alsoInSight.Add(car.transform);
    }

    /// <summary>Hands a car just placed in the arena the scene parts it needs (see <see cref="CarSpawnLinks"/>).</summary>
    public void HandLinks(Entity car, bool isPlayer)
    {
        ArgumentNullException.ThrowIfNull(car);
        var links = new CarSpawnLinks(isPlayer && respawnCountdown.IsAlive() ? respawnCountdown : null);
        linkedParts.Clear();
        car.GetComponents(linkedParts);
        for (int i = 0; i < linkedParts.Count; i++) linkedParts[i].Link(links);
        linkedParts.Clear();
    }

    // With no respawn pool at all the car keeps the pose it was given.
    private (Vector3, Quaternion) SafePose(Vector3 position, Quaternion rotation)
    {
        var p = GetSafeSpawnPoint();
        return p.IsAlive() ? (p.position, p.rotation) : (position, rotation);
    }

    /// <summary>A respawn point with no car within <see cref="spawnSafetyRadius"/>, drawn at random.</summary>
    public Transform? GetSafeSpawnPoint()
    {
        if (spawnPoints is null || spawnPoints.Length == 0)
        {
            Log.Error("No respawn points assigned in SpawnPointManager!");
            return null;
        }
        shuffledPoints.Clear();
        foreach (var p in spawnPoints)
            if (p.IsAlive()) shuffledPoints.Add((Skidfire.Engine.Random.value, p));
        shuffledPoints.Sort((a, b) => a.key.CompareTo(b.key));
        foreach (var (_, p) in shuffledPoints)
            if (IsSpawnPointSafe(p.position)) return p;
        Log.Warning("No safe spawn point found! Using first available point.");
        return spawnPoints[0];
    }

    public bool IsSpawnPointSafe(Vector3 spawnPosition)
    {
        bool enemies = Physics.OverlapSphere(spawnPosition, spawnSafetyRadius, overlapBuffer, enemyLayerMask) > 0;
        bool players = Physics.OverlapSphere(spawnPosition, spawnSafetyRadius, overlapBuffer, playerLayerMask) > 0;
        bool wrecks = Physics.OverlapSphere(spawnPosition, spawnSafetyRadius, overlapBuffer, notDetectableLayerMask) > 0;
        return !enemies && !players && !wrecks;
    }
}
