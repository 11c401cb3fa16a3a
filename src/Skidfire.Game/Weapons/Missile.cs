using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The straight missile on a car: switched on, it shows one missile on the launcher; a quick tap (or
/// the computer's <see cref="AIShoot"/>) sends it straight ahead and the weapon is spent at once.
/// Missiles come from a pool owned by the launcher, made with the car and grown one at a time only
/// when all are out.
/// </summary>
public class Missile : Component, WeaponManager.IWeapon, IComputerMissile
{
    public const string PoolName = "MissilesPool";

    /// <summary>"Player or AI": taps launch and haptics play.</summary>
    public bool isPlayer;
    public EntityTemplate? missileTemplate;
    public Transform? missileSpawnPoint;
    public Entity? owner;
    public float maxTapTime = 0.2f;
    public Transform? missilesPoolParent;
    public int poolSize = 3;
    public Queue<Entity>? missilePool;
    public bool poolInitialized;
    public Entity? activeMissile;
    public float nextFireTime;
    public float touchStartTime;
    public bool isTouching;

    private bool ceasing;
    private int made;

    /// <summary>Every missile this launcher has made.</summary>
    public int MadeCount => made;
    public int PooledCount => missilePool?.Count ?? 0;

    protected override void Awake()
    {
        owner = entity;
        // Made with the car, not at the first pickup: a match allocates nothing when a box hands this out.
        EnsurePool();
    }

    private void EnsurePool()
    {
        if (poolInitialized) return;
        InitializePool();
        poolInitialized = true;
    }

    protected override void Start()
    {
        if (missileTemplate is null) Log.Error("Missile template not assigned!");
        if (!missileSpawnPoint.IsAlive()) Log.Error("Missile spawn point not assigned!");
    }

    protected override void OnEnable()
    {
        EnsurePool();
        if (!activeMissile.IsAlive() && missileTemplate is not null && missileSpawnPoint.IsAlive())
        {
            var missile = GetMissileFromPool();
            if (missile is not null)
            {
                missile.transform.SetPositionAndRotation(missileSpawnPoint.position, missileSpawnPoint.rotation);
                missile.transform.SetParent(missileSpawnPoint, true);
                missile.SetActive(true);
            }
            activeMissile = missile;
        }
        nextFireTime = 0f;
    }

    internal void InitializePool()
    {
        missilePool = new Queue<Entity>(poolSize);
        // The missile waits on the spawn point from each pickup to its launch.
        if (missileSpawnPoint.IsAlive()) missileSpawnPoint.ReserveChildren(1);
        if (!missilesPoolParent.IsAlive()) missilesPoolParent = new Entity(PoolName, transform).transform;
        for (int i = 0; i < poolSize; i++) CreateNewMissileInPool();
    }

    internal void CreateNewMissileInPool()
    {
        if (missileTemplate is null || !missilesPoolParent.IsAlive()) return;
        var copy = missileTemplate.Instantiate(missilesPoolParent.position, Quaternion.Identity);
        copy.GetComponent<MissileLaunched>()?.Initialize(this, owner);
        copy.transform.SetParent(missilesPoolParent, true);
        copy.SetActive(false);
        missilePool!.Enqueue(copy);
        made++;
    }

    internal Entity? GetMissileFromPool()
    {
        missilePool ??= new Queue<Entity>(poolSize);
        if (missilePool.Count == 0)
        {
            Log.Warning("Missile pool depleted! Expanding pool.");
            CreateNewMissileInPool();
        }
        return missilePool.Count > 0 ? missilePool.Dequeue() : null;
    }

    protected override void Update()
    {
        if (isPlayer) HandleTouchInput();
    }

    private void HandleTouchInput()
    {
        if (TapInput.Tapped(ref touchStartTime, ref isTouching, maxTapTime, ready: Time.time >= nextFireTime))
        {
            LaunchMissile();
            nextFireTime = float.MaxValue;
        }
    }

    public void AIShoot()
    {
        if (Time.time >= nextFireTime) LaunchMissile();
    }

    private void LaunchMissile()
    {
        var missile = activeMissile;
        if (!missile.IsAlive()) return;
        missile.transform.SetParent(null, true);
        var direction = missileSpawnPoint.IsAlive() ? missileSpawnPoint.forward : transform.forward;
        missile.GetComponent<MissileLaunched>()?.Launch(direction);
        CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.Missile));
        if (isPlayer) Haptics.PlayLightImpact();
        activeMissile = null;
        DeactivateMissile();
    }

    /// <summary>Forbids further launches, clears the car's weapon state and switches the launcher off.</summary>
    public void DeactivateMissile()
    {
        nextFireTime = float.MaxValue;
        ClearManager();
        enabled = false;
    }

    private void ClearManager()
    {
        var manager = GetComponent<WeaponManager>();
        if (manager is not null) manager.ClearWeaponState();
        else Log.Warning("WeaponManager not found on Missile - couldn’t clear state.");
    }

    // Switching the launcher off by any route puts the ready missile back.
    protected override void OnDisable() => CeaseFire();

    public void CeaseFire()
    {
        if (ceasing) return;
        ceasing = true;
        try
        {
            if (activeMissile.IsAlive()) ReturnMissileToPool(activeMissile);
            activeMissile = null;
            DeactivateMissile();
            ClearManager();
        }
        finally { ceasing = false; }
    }

    public void ReturnMissileToPool(Entity? missile)
    {
        if (!missile.IsAlive()) return;
        missile.GetComponent<MissileLaunched>()?.ResetState();
        if (missilesPoolParent.IsAlive())
        {
            missile.transform.SetParent(missilesPoolParent, false);
            missile.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        }
        missile.SetActive(false);
        missilePool ??= new Queue<Entity>(poolSize);
        // A missile already queued (returned twice: a hit and its lifetime in one frame) is not queued again,
        // or two launches could hand out the same missile.
        if (!missilePool.Contains(missile)) missilePool.Enqueue(missile);
    }
}
