using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The spike ball: a ring of spiked balls spinning around the car for ten seconds. Any opposing car
/// that enters the ring's sphere is hurt once per entry; two armed rings meeting hurt both cars.
/// The ring is built once per car and reused, its spin carried over between activations.
/// </summary>
public class SpikesRotation : Component, WeaponManager.IWeapon
{
    public const string WeaponsNodeName = "Weapons";
    public const string SpikesNodeName = "Spikes";
    public const string BallNamePrefix = "SpikeBall_";
    public const float ContactDamage = 150f;

    public float autoDeactivateTime = 10f;
    public float heightOffset = 1.5f;
    public int numberOfSpikes = 5;
    public float rotationRadius = 3f;
    public float rotationSpeed = 90f;
    public EntityTemplate? spikeBallTemplate;
    public float Damage = 150f;
    public SphereCollider? spikesCollider;
    public Transform?[]? spikeBalls;
    public Transform? carTransform;
    public Transform? spikesTransform;
    public float currentAngle;
    public bool isInitialized;
    public bool isActive;
    public WeaponManager? weaponManager;
    public Entity? _owner;
    public RoutineHandle autoDeactivateRoutine;

    private readonly WaitForSeconds autoWait = new(0f);
    private readonly Func<StepRoutine, bool> autoDeactivateSteps;

    public SpikesRotation() { autoDeactivateSteps = AutoDeactivateRoutine; }
    private float activatedAt;

    /// <summary>Seconds until the ring switches itself off; 0 when it is off.</summary>
    public float SecondsLeft => isActive && autoDeactivateRoutine.IsValid ? MathF.Max(0f, autoDeactivateTime - (Time.time - activatedAt)) : 0f;

    // The ring is made with the car, not at the first pickup: a match allocates nothing when a box hands it out.
    protected override void Awake() => EnsureRing();

    protected override void Start() => _owner ??= entity;

    private void EnsureRing()
    {
        if (isInitialized) return;
        carTransform = transform;
        SetupHierarchy();
        InitializeSpikeBalls();
        isInitialized = true;
    }

    protected override void OnEnable()
    {
        _owner ??= entity;
        EnsureRing();
        ActivateSpikes();
        isActive = true;
    }

    private void SetupHierarchy()
    {
        var weapons = transform.Find(WeaponsNodeName);
        if (weapons is null)
        {
            weapons = new Entity(WeaponsNodeName, transform).transform;
            weapons.localPosition = Vector3.Zero;
        }
        spikesTransform = weapons.Find(SpikesNodeName);
        if (spikesTransform is null)
        {
            spikesTransform = new Entity(SpikesNodeName, weapons).transform;
            spikesTransform.localPosition = Vector3.Zero;
        }
        spikesCollider = spikesTransform.entity.GetComponent<SphereCollider>();
    }

    private void InitializeSpikeBalls()
    {
        spikeBalls = new Transform?[numberOfSpikes];
        if (spikeBallTemplate is null || !spikesTransform.IsAlive()) return;
        for (int i = 0; i < numberOfSpikes; i++)
        {
            float theta = i * 2f * MathF.PI / numberOfSpikes;
            var ball = spikeBallTemplate.Instantiate(spikesTransform);
            ball.transform.SetLocalPositionAndRotation(
                new Vector3(rotationRadius * MathF.Sin(theta), heightOffset, rotationRadius * MathF.Cos(theta)), Quaternion.Identity);
            ball.name = BallNamePrefix + i;
            ball.SetActive(false);
            spikeBalls[i] = ball.transform;
        }
    }

    private void ActivateSpikes()
    {
        SetBalls(true);
        if (spikesCollider.IsAlive()) spikesCollider.enabled = true;
        StopAllRoutines();
        activatedAt = Time.time;
        autoDeactivateRoutine = StartSteps(nameof(AutoDeactivateRoutine), autoDeactivateSteps);
        CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.Spikes));
    }

    private bool AutoDeactivateRoutine(StepRoutine run)
    {
        if (run.stage == 0)
        {
            autoWait.seconds = autoDeactivateTime;
            run.Wait(autoWait);
            return true;
        }
        autoDeactivateRoutine = default;
        CeaseFire();
        return false;
    }

    protected override void Update()
    {
        if (MathF.Abs(rotationSpeed) <= 0.01f || !spikesTransform.IsAlive()) return;
        currentAngle += rotationSpeed * Time.deltaTime;
        spikesTransform.localRotation = Mathx.AngleAxis(currentAngle, Mathx.Up);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.IsAlive()) return;
        var hit = other.entity;
        if (CarHits.IsOwnCar(other, entity)) return;
        if (hit.CompareTag(GameTags.Spikes) && hit != entity)
        {
            var otherCar = other.transform.parent?.parent?.entity;
            if (otherCar is not null && otherCar.GetComponent<SpikesRotation>() is not null
                && !(_owner.IsAlive() && _owner.CompareTag(GameTags.NotDetectable)))
                TakeSpikeDamage(otherCar);
        }
        if (!GameTags.IsLiveCar(hit)) return;
        CarHealth.Of(hit)?.TakeDamage(ContactDamage, _owner, WeaponKind.Spikes, hit.transform.position);
    }

    /// <summary>This car runs into another car's armed ring: it takes its own <see cref="Damage"/>, credited to <paramref name="owner"/>.</summary>
    public void TakeSpikeDamage(Entity? owner)
    {
        CarHealth.Of(entity)?.TakeDamage(Damage, owner, WeaponKind.Spikes, transform.position);
    }

    private void DeactivateSpikes()
    {
        if (spikesCollider.IsAlive()) spikesCollider.enabled = false;
        SetBalls(false);
    }

    private void SetBalls(bool shown)
    {
        if (spikeBalls is null) return;
        for (int i = 0; i < spikeBalls.Length; i++)
            if (spikeBalls[i].IsAlive()) spikeBalls[i]!.entity.SetActive(shown);
    }

    public void CeaseFire()
    {
        StopAuto();
        DeactivateSpikes();
        weaponManager ??= GetComponent<WeaponManager>();
        if (weaponManager.IsAlive()) weaponManager.ClearWeaponState();
        enabled = false;
    }

    protected override void OnDisable()
    {
        isActive = false;
        StopAuto();
        DeactivateSpikes();
    }

    private void StopAuto()
    {
        if (autoDeactivateRoutine.IsValid) StopRoutine(autoDeactivateRoutine);
        autoDeactivateRoutine = default;
    }
}
