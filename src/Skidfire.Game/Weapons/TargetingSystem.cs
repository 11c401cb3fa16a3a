using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The homing-missile weapon on a car. While it is on it picks the best target in a cone ahead every
/// frame, keeps one missile ready on the car and launches it on a tap (player) or on
/// <see cref="AILaunch"/> (computer car). One pickup gives one launch; the missile flies on by
/// itself. Missiles come from a fixed pool that never grows.
/// </summary>
public class TargetingSystem : Component, WeaponManager.IWeapon, IComputerHoming
{
    public const string SpawnPointName = "Missile";
    private const int MaxCandidates = 32;

    public static readonly Color PlayerLine = new(0f, 0f, 1f, 1f);
    public static readonly Color InConeLine = new(0f, 1f, 0f, 1f);
    public static readonly Color OutOfConeLine = new(1f, 0f, 0f, 1f);
    public static readonly Color TargetLine = new(1f, 235f / 255f, 4f / 255f, 1f);

    /// <summary>"Targeting Type": a computer car; no touch input, and the player is preferred.</summary>
    public bool isEnemyAI;
    public int targetLayers;
    public float fovAngle = 60f;
    public float maxRange = 50f;
    public int enemyLayer;
    public int obstacleLayer;
    public bool debug = true;
    public Transform? missileSpawnPoint;
    public EntityTemplate? missileTemplate;
    public float maxTapTime = 0.2f;
    public float touchStartTime;
    public bool isTouching;
    public int poolSize = 5;
    public Transform? nearestEnemy;
    public Queue<Entity>? missilePool;
    public List<Entity>? activeMissiles;
    public Entity? preparedMissile;
    public bool isMissilePrepared;
    public Entity? _owner;
    public float lastLaunchTime = -10f;
    public float launchCooldown = 1f;

    private readonly Collider[] found = new Collider[MaxCandidates];
    private readonly List<Entity> returning = new(8);
    private bool started;

    public int PooledCount => missilePool?.Count ?? 0;
    public int ActiveCount => activeMissiles?.Count ?? 0;

    // Made with the car, not at the first pickup: a match allocates nothing when a box hands this out.
    protected override void Awake()
    {
        FirstStart();
        if (missilePool is null && missileSpawnPoint.IsAlive()) InitializePool();
        // The host's debug lines are made on first use; the first armed launcher must not be it.
        _ = DebugLines.Current;
    }

    protected override void Start() => FirstStart();

    private void FirstStart()
    {
        if (started) return;
        started = true;
        _owner = entity;
        if (!missileSpawnPoint.IsAlive())
        {
            missileSpawnPoint = transform.Find(SpawnPointName);
            if (missileSpawnPoint is null) Log.Error("MissileSpawnPoint not found! Please assign it in the inspector.");
        }
    }

    protected override void OnEnable()
    {
        // The manager switches the weapon on before the engine's start step may have run.
        FirstStart();
        if (missilePool is null && missileSpawnPoint.IsAlive()) InitializePool();
        if (preparedMissile.IsAlive() && !preparedMissile.activeInHierarchy) ReturnMissileToPool(preparedMissile);
        else if (preparedMissile is not null && !preparedMissile.IsAlive())
        {
            preparedMissile = null;
            isMissilePrepared = false;
        }
        PrepareMissile();
    }

    internal void InitializePool()
    {
        missilePool = new Queue<Entity>(poolSize);
        activeMissiles = new List<Entity>(poolSize);
        for (int i = 0; i < poolSize; i++) CreateNewMissileInPool();
    }

    internal void CreateNewMissileInPool()
    {
        if (missileTemplate is null || !missileSpawnPoint.IsAlive()) return;
        var copy = missileTemplate.Instantiate(missileSpawnPoint.position, missileSpawnPoint.rotation);
        var missile = copy.GetComponent<HomingMissile>();
        if (missile is null)
        {
            Log.Warning("HomingMissile component missing on instantiated missile!");
            Destroy(copy);
            return;
        }
        missile.Initialize(this);
        Park(copy);
        missilePool!.Enqueue(copy);
    }

    private void Park(Entity missile)
    {
        if (missileSpawnPoint.IsAlive())
        {
            missile.transform.SetParent(missileSpawnPoint, false);
            missile.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        missile.SetActive(false);
    }

    internal Entity? GetMissileFromPool()
    {
        if (missilePool is null || missilePool.Count == 0)
        {
            Log.Warning("Missile pool depleted!");
            return null;
        }
        var missile = missilePool.Dequeue();
        activeMissiles!.Add(missile);
        return missile;
    }

    public void PrepareMissile()
    {
        if (isMissilePrepared)
        {
            Log.Warning("A missile is already prepared!");
            return;
        }
        var missile = GetMissileFromPool();
        if (missile is null) return;
        if (missile.GetComponent<HomingMissile>() is null)
        {
            Log.Error("HomingMissile component missing!");
            ReturnMissileToPool(missile);
            return;
        }
        missile.transform.SetParent(missileSpawnPoint, false);
        missile.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        missile.SetActive(true);
        preparedMissile = missile;
        isMissilePrepared = true;
    }

    protected override void Update()
    {
        FindNearestEnemy();
        if (Input.GetKeyDown(KeyCode.M) && !isMissilePrepared) PrepareMissile();
        if (!isEnemyAI) HandleTouchInput();
        if (debug) DrawDebugLines();
    }

    /// <summary>The best target in the cone ahead: the nearest, and for a computer car the player at half distance.</summary>
    public Transform? FindNearestEnemy()
    {
        var origin = transform.position;
        var forward = transform.forward;
        int n = Physics.OverlapSphere(origin, maxRange, found, targetLayers, QueryTriggerInteraction.Ignore);
        Transform? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.IsAlive() || IsOwn(c)) continue;
            var at = c.transform.position;
            if (Mathx.Angle(forward, Direction(origin, at)) > fovAngle / 2f) continue;
            if (!IsLineOfSightClear(origin, at)) continue;
            float score = Vector3.Distance(origin, at);
            if (isEnemyAI && c.entity.CompareTag(GameTags.Player)) score *= 0.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c.transform;
            }
        }
        nearestEnemy = best;
        return best;
    }

    // Detection volumes are triggers and not targets; the car's own parts (a bumper, a spoiler) are
    // not either, wherever they sit in its hierarchy.
    private bool IsOwn(Collider c) => CarHits.IsOwnCar(c, _owner);

    private static Vector3 Direction(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        return len < 1e-5f ? Vector3.Zero : d / len;
    }

    public bool IsLineOfSightClear(Vector3 start, Vector3 end)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-5f) return true;
        return !Physics.Raycast(start, d / len, len, obstacleLayer);
    }

    private void HandleTouchInput()
    {
        if (!TapInput.Tapped(ref touchStartTime, ref isTouching, maxTapTime, ready: true)) return;
        if (!isMissilePrepared) PrepareMissile();
        else if (preparedMissile.IsAlive()) LaunchMissile();
    }

    public void LaunchMissile()
    {
        if (!nearestEnemy.IsAlive())
        {
            Log.Warning("No valid target found!");
            return;
        }
        if (preparedMissile.IsAlive() && preparedMissile.GetComponent<HomingMissile>() is { } missile)
        {
            missile.Owner = _owner;
            missile.SetTarget(nearestEnemy.entity);
            missile.Launch();
            if (missile._isActive) CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.TargetSystem));
            missile.ToggleThrust();
            preparedMissile = null;
            isMissilePrepared = false;
        }
        var manager = GetComponent<WeaponManager>();
        if (manager is not null) manager.ClearWeaponState();
        else Log.Error("No weapon manager null , couldnt clear weapon state");
        GetComponent<IWeaponBehaviours>()?.SetNormalBehaviour();
        enabled = false;
    }

    public void AILaunch()
    {
        if (Time.time - lastLaunchTime < launchCooldown) return;
        if (!isMissilePrepared || !preparedMissile.IsAlive())
        {
            Log.Warning("Cannot launch: No missile prepared!");
            return;
        }
        LaunchMissile();
        lastLaunchTime = Time.time;
    }

    /// <summary>Takes back the ready missile and every missile in flight; they vanish without a blast.</summary>
    public void CeaseFire()
    {
        if (preparedMissile.IsAlive()) ReturnMissileToPool(preparedMissile);
        preparedMissile = null;
        if (activeMissiles is not null)
        {
            returning.Clear();
            returning.AddRange(activeMissiles);
            for (int i = 0; i < returning.Count; i++)
                if (returning[i].IsAlive()) ReturnMissileToPool(returning[i]);
            returning.Clear();
        }
        isMissilePrepared = false;
    }

    public void ReturnMissileToPool(Entity? missile)
    {
        if (!missile.IsAlive())
        {
            Log.Warning("Tried to return a null missile to the pool.");
            return;
        }
        var script = missile.GetComponent<HomingMissile>();
        if (script is not null) script.ResetState();
        else Log.Warning("Missile {0} does not have a HomingMissile component.", missile.name);
        if (missile == preparedMissile)
        {
            preparedMissile = null;
            isMissilePrepared = false;
        }
        activeMissiles?.Remove(missile);
        Park(missile);
        if (missilePool is null) return;
        if (missilePool.Contains(missile))
        {
            Log.Warning("Missile {0} is already in the missile pool.", missile.name);
            return;
        }
        missilePool.Enqueue(missile);
    }

    private void DrawDebugLines()
    {
        var lines = DebugLines.Current;
        if (lines is null || !lines.enabled) return;
        var origin = transform.position;
        var forward = transform.forward;
        int n = Physics.OverlapSphere(origin, maxRange, found, targetLayers, QueryTriggerInteraction.Ignore);
        for (int i = 0; i < n; i++)
        {
            var c = found[i];
            if (!c.IsAlive() || IsOwn(c)) continue;
            var at = c.transform.position;
            var colour = c.entity.CompareTag(GameTags.Player) ? PlayerLine
                : Mathx.Angle(forward, Direction(origin, at)) <= fovAngle / 2f ? InConeLine : OutOfConeLine;
            lines.Line(origin, at, colour);
        }
        if (nearestEnemy.IsAlive()) lines.Line(origin, nearestEnemy.position, TargetLine);
    }
}
