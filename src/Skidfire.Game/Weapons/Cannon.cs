/*
 * Runs a weapon that is armed by being enabled and disarms itself after one salvo. A tap or a
 * computer trigger reaches StartSalvo, which blocks further triggers and starts a stepped routine;
 * each step fires one volley until the count runs out. Shells move between a queue of idle bullets
 * and a list of those in flight, and each CannonBullet hands itself back when it hits or its
 * lifetime ends. Awake must fill the pool before the first OnEnable, which gives those bullets
 * their owner. Each way of switching off passes through OnDisable to CeaseFire, which also clears
 * the car's weapon state.
 */
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Input;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Sound;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The cannon: switched on by the weapon manager, one trigger (a quick tap, or the computer's
/// <see cref="AIShoot"/>) fires one salvo of four volleys half a second apart, one bullet per barrel
/// each; then the cannon switches itself off and the weapon is spent. Bullets come from a pool owned
/// by the cannon for the life of its car.
/// </summary>
public class Cannon : Component, WeaponManager.IWeapon, IComputerCannon
{
    public const int maxShots = 4;
    public const float ShotStartTime = 0.8f;

    /// <summary>"Player Or nah": touch input and haptics are used.</summary>
    public bool isPlayer;
    /// <summary>
    /// Only shown and hidden here; shells leave from barrelSpawnPoints, so the two arrays need not
    /// match in length.
    /// </summary>
    public Entity?[]? barrels;
    public Transform?[]? barrelSpawnPoints;
    public EntityTemplate? bulletTemplate;
    public Transform? bulletsPoolParent;
    public float fireRate = 0.5f;
    public float maxTapTime = 0.2f;
    public int poolSize = 12;
    public Entity? Owner;
    public AudioSource? CannonAudioSource;
    public AudioClip? CannonAudioClip;
    private SoundVariation shotVariation = SoundVariation.Fresh();
    /// <summary>
    /// This class writes just two values: 0 when enabled, meaning ready, and float.MaxValue from
    /// the trigger until the next enabling, meaning blocked.
    /// </summary>
    public float nextFireTime;
    public float touchStartTime;
    public bool isTouching;
    public RoutineHandle fireRoutine;
    public Queue<Entity>? bulletPool;
    public List<Entity>? activeBullets;

    private bool firstStartDone;
    private bool firing;
    /// <summary>
    /// Goes up only after a volley's wait has passed: it is 0 during the first volley and the pause
    /// after it, 3 for the last volley, and 4 ends the salvo.
    /// </summary>
    private int volleysFired;
    private bool ceasing;
    /// <summary>
    /// One wait object serves every volley; its length is copied from fireRate on the first
    /// enabling, so changing fireRate afterwards does not alter the pace.
    /// </summary>
    private readonly WaitForSeconds fireWait = new(0f);
    private readonly Func<StepRoutine, bool> salvoSteps;

    public Cannon() { salvoSteps = FireAllShots; }

    public int PooledCount => bulletPool?.Count ?? 0;
    public int ActiveCount => activeBullets?.Count ?? 0;

    /// <summary>Whether a salvo is under way.</summary>
    public bool IsFiring => firing;

    /// <summary>Volleys of the running salvo still to come (the one going out now included).</summary>
    public int VolleysLeft => firing ? maxShots - volleysFired : 0;

    protected override void Awake()
    {
        if (bulletsPoolParent is null)
        {
            var pool = new Entity("BulletsPool", transform);
            bulletsPoolParent = pool.transform;
        }
        InitializePool();
    }

    internal void InitializePool()
    {
        bulletPool = new Queue<Entity>(poolSize);
        activeBullets = new List<Entity>(poolSize);
        for (int i = 0; i < poolSize; i++) CreateNewBulletInPool();
    }

    /// <summary>
    /// Adds one idle bullet, or logs and adds none when the template is missing, fails to build or
    /// lacks a CannonBullet. Callers must therefore check the pool's count afterwards.
    /// </summary>
    internal void CreateNewBulletInPool()
    {
        if (bulletTemplate is null)
        {
            Log.Error("Bullet template is null! Cannot create bullet.");
            return;
        }
        var parent = bulletsPoolParent.IsAlive() ? bulletsPoolParent : transform;
        Entity copy;
        // A template whose builder throws must not take the car down with it.
        try { copy = bulletTemplate.Instantiate(parent.position, System.Numerics.Quaternion.Identity); }
        catch (Exception)
        {
            Log.Error("Failed to instantiate bullet template!");
            return;
        }
        if (!copy.IsAlive())
        {
            Log.Error("Failed to instantiate bullet template!");
            return;
        }
        var bullet = copy.GetComponent<CannonBullet>();
        if (bullet is null)
        {
            Log.Error("CannonBullet component missing on bullet template!");
            Destroy(copy);
            return;
        }
        bullet.Initialize(this, Owner);
        copy.transform.SetParent(parent, true);
        copy.SetActive(false);
        bulletPool!.Enqueue(copy);
    }

    protected override void OnEnable()
    {
        if (barrels is not null)
            foreach (var b in barrels) if (b.IsAlive()) b.SetActive(true);
        // Rearms the cannon after the block left by its last salvo, so it has to come before the
        // early return that skips the one-time setup.
        nextFireTime = 0f;
        if (firstStartDone) return;
        firstStartDone = true;
        Owner = entity;
        // Bullets made in Awake were given whatever Owner held then, possibly null; without this
        // second pass they could not recognise their own car and might hit it.
        if (bulletPool is not null)
            foreach (var b in bulletPool) b.GetComponent<CannonBullet>()?.Initialize(this, Owner);
        if (bulletTemplate is null) Log.Error("Bullet template not assigned!");
        if (barrels is null || barrels.Length == 0) Log.Error("Barrels not assigned");
        if (barrelSpawnPoints is null || barrelSpawnPoints.Length == 0) Log.Error("No spawn pt");
        if (!bulletsPoolParent.IsAlive()) Log.Error("BulletsPool parent not assigned!");
        if (CannonAudioSource.IsAlive()) CannonAudioSource.clip = CannonAudioClip;
        fireWait.seconds = fireRate;
    }

    protected override void Update()
    {
        if (isPlayer) HandleTouchInput();
    }

    private void HandleTouchInput()
    {
        if (TapInput.Tapped(ref touchStartTime, ref isTouching, maxTapTime, ready: Time.time >= nextFireTime)) StartSalvo();
    }

    public void AIShoot()
    {
        if (Time.time >= nextFireTime) StartSalvo();
    }

    public void TriggerFire() => AIShoot();

    private void StartSalvo()
    {
        // Blocks both triggers for the whole salvo, so a second tap cannot start an overlapping
        // routine.
        nextFireTime = float.MaxValue;
        firing = true;
        fireRoutine = StartSteps(nameof(FireAllShots), salvoSteps);
    }

    /// <summary>
    /// One step of the salvo. With maxShots at 4, stages 0 to 3 fire and wait, and the fifth step
    /// ends the routine, so the cannon switches off one full wait after the last volley.
    /// </summary>
    private bool FireAllShots(StepRoutine run)
    {
        if (run.stage == 0) volleysFired = 0;
        else volleysFired++;
        if (volleysFired < maxShots)
        {
            FireCannons();
            run.Wait(fireWait);
            return true;
        }
        // Cleared before switching off, because that leads through OnDisable to CeaseNow, which
        // would otherwise stop the routine still running this step.
        firing = false;
        DeactivateCannon();
        return false;
    }

    private void FireCannons()
    {
        if (bulletTemplate is null || barrelSpawnPoints is null) return;
        if (isActiveAndEnabled && CannonAudioSource.IsAlive())
        {
            CannonAudioSource.Stop();
            if (isPlayer) Haptics.PlayLightImpact();
            // Varies the original clip each time, not the source's current one, so variations do
            // not build on each other.
            if (CannonAudioClip is not null) CannonAudioSource.clip = SoundVariants.Vary(CannonAudioClip);
            CannonAudioSource.pitch = shotVariation.Pitch(0.04f);
            CannonAudioSource.time = ShotStartTime;
            CannonAudioSource.Play();
        }
        else if (isActiveAndEnabled && isPlayer) Haptics.PlayLightImpact();
        for (int i = 0; i < barrelSpawnPoints.Length; i++)
        {
            var point = barrelSpawnPoints[i];
            if (!point.IsAlive()) continue;
            var bullet = GetBulletFromPool();
            if (bullet is null) continue;
            // Detached from the pool's parent so that the shell does not follow the car's movement
            // and turning while it flies.
            bullet.transform.SetParent(null, true);
            bullet.transform.SetPositionAndRotation(point.position, point.rotation);
            // Sets the shell's isActive flag; until then it neither moves nor reacts to contacts,
            // though its entity is already switched on.
            bullet.GetComponent<CannonBullet>()?.SetDirection(point.forward);
            // Raised per shell, not per volley: three live spawn points give 12 events over a full
            // salvo.
            CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.Cannon));
        }
    }

    /// <summary>
    /// Moves a bullet from the queue to the active list and switches it on. An empty pool grows by
    /// one; null means no usable bullet was found, and that barrel skips the volley.
    /// </summary>
    internal Entity? GetBulletFromPool()
    {
        if (bulletPool is null || activeBullets is null)
        {
            Log.Error("Bullet pool is null! Reinitializing...");
            InitializePool();
        }
        if (bulletPool!.Count == 0)
        {
            Log.Warning("Bullet pool depleted! Expanding pool.");
            CreateNewBulletInPool();
        }
        if (bulletPool.Count == 0) return null;
        var bullet = bulletPool.Dequeue();
        if (!bullet.IsAlive())
        {
            Log.Warning("Dequeued null bullet! Creating new one.");
            // The replacement joins the back of the queue, so the next one out is whichever bullet
            // was waiting in front, and it needs its own check.
            CreateNewBulletInPool();
            if (bulletPool.Count == 0) return null;
            bullet = bulletPool.Dequeue();
            if (!bullet.IsAlive()) return null;
        }
        activeBullets!.Add(bullet);
        bullet.SetActive(true);
        return bullet;
    }

    /// <summary>Takes a bullet back into the pool; a bullet already back is not queued twice.</summary>
    public void ReturnBulletToPool(Entity? bullet)
    {
        if (!bullet.IsAlive())
        {
            Log.Warning("Tried to return a null bullet to pool!");
            return;
        }
        var script = bullet.GetComponent<CannonBullet>();
        if (script is not null) script.ResetState();
        else Log.Warning("CannonBullet script missing on returned bullet!");
        if (bulletsPoolParent.IsAlive())
        {
            bullet.transform.SetParent(bulletsPoolParent, false);
            bullet.transform.localPosition = System.Numerics.Vector3.Zero;
            bullet.transform.localRotation = System.Numerics.Quaternion.Identity;
        }
        bullet.SetActive(false);
        // Only a bullet found in the active list is queued again; that removal is what keeps one
        // shell from being handed out twice.
        if (activeBullets is not null && activeBullets.Remove(bullet)) bulletPool?.Enqueue(bullet);
    }

    /// <summary>Hides the barrels, silences the gun, forbids further salvos and switches the cannon off.</summary>
    public void DeactivateCannon()
    {
        nextFireTime = float.MaxValue;
        if (barrels is not null)
            foreach (var b in barrels) if (b.IsAlive()) b.SetActive(false);
        if (CannonAudioSource.IsAlive()) CannonAudioSource.Stop();
        // While the cannon is enabled, this triggers OnDisable and so CeaseFire, which is how a
        // finished salvo gets its weapon state cleared.
        enabled = false;
    }

    // Switching the cannon off by any route ends the salvo and clears the car's weapon state.
    protected override void OnDisable() => CeaseFire();

    public void CeaseFire()
    {
        // Switching off below lands in OnDisable, which comes back here; the outer call finishes.
        if (ceasing) return;
        ceasing = true;
        // The flag is reset even if CeaseNow throws; left set, it would make each later call
        // return without doing anything.
        try { CeaseNow(); }
        finally { ceasing = false; }
    }

    private void CeaseNow()
    {
        // True only when the cannon is cut off mid-salvo; the remaining volleys are dropped.
        if (firing)
        {
            StopRoutine(fireRoutine);
            fireRoutine = default;
            firing = false;
        }
        DeactivateCannon();
        var manager = GetComponent<WeaponManager>();
        if (manager is not null) manager.ClearWeaponState();
        else Log.Warning("WeaponManager not found on Cannon - couldn’t clear state.");
    }
}
