/*
 * Runs an automatic turret for as long as the component is enabled. OnEnable starts the countdown,
 * OnTriggerEnter picks a target and starts the ShootTarget routine, and LateUpdate turns the
 * turret while Update spins the barrels. StopShooting ends a burst and re-arms the collider to
 * find the next car. When time runs out CeaseFire shuts the turret down, clears the car's weapon
 * state and disables the component, which leads into OnDisable. The parts share currentTarget,
 * isActive and the shootingLoop counter, which tells a current burst from a stale one.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The minigun turret: fully automatic for ten seconds. The first opposing car to enter its sphere
/// becomes the target and is hit at once and then every tick until it leaves, is wrecked or the time
/// is up; then the next car already inside takes its place.
/// </summary>
public class Minigun : Component, WeaponManager.IWeapon
{
    public const float ShotStartTime = 1.2f;

    public bool isPlayer;
    public float autoDeactivateTime = 10f;
    public float range = 5f;
    public float rotationSpeed = 90f;
    public float offset = 1f;
    public float damagePerTick = 10f;
    public float tickInterval = 0.2f;
    public Transform? minigunTransform;
    public ParticleSystem? muzzleFlash;
    public SphereCollider? minigunCollider;
    /// <summary>"Barrel Rotation": the cluster that spins while shooting.</summary>
    public Transform? childToRotate;
    public float speed = 50f;
    public int frameCounter;
    public bool canRotate;
    public AudioSource? minigunAudioSource;
    public AudioClip? minigunClip;
    public float volumeFadeDuration = 0.5f;
    public Entity? currentTarget;
    public bool isActive;
    public WeaponManager? weaponManager;
    public RoutineHandle fadeRoutine;
    public Entity? _owner;
    public float originalVolume = 1f;
    public RoutineHandle AutoDeactivateEnumerator;

    // Bumped whenever shooting stops, so a loop that outlives its target ends without another tick.
    private int shootingLoop;
    /// <summary>
    /// Reused for each wait; the seconds are written just before waiting, so a changed interval
    /// applies from the next wait.
    /// </summary>
    private readonly WaitForSeconds tickWait = new(0f), autoWait = new(0f);
    private readonly Func<StepRoutine, bool> autoDeactivateSteps, shootSteps, fadeSteps;
    private float activatedAt;

    public Minigun()
    {
        autoDeactivateSteps = AutoDeactivateRoutine;
        shootSteps = ShootTarget;
        fadeSteps = FadeOutAudio;
    }

    /// <summary>Seconds until the turret switches itself off; 0 when it is off.</summary>
    public float SecondsLeft => AutoDeactivateEnumerator.IsValid ? MathF.Max(0f, autoDeactivateTime - (Time.time - activatedAt)) : 0f;

    protected override void Start()
    {
        // Remembered before a fade can change it: each burst restores this volume and each fade
        // scales down from it.
        if (minigunAudioSource.IsAlive()) originalVolume = minigunAudioSource.volume;
    }

    protected override void OnEnable()
    {
        if (!_owner.IsAlive()) _owner = entity;
        ActivateMinigun();
        isActive = true;
    }

    public void ActivateMinigun()
    {
        if (minigunTransform.IsAlive()) minigunTransform.entity.SetActive(true);
        if (minigunCollider.IsAlive()) minigunCollider.enabled = true;
        // Ends a countdown, burst or fade left from before, so each activation gets its full time.
        // The fade handle is cleared because its routine is gone.
        StopAllRoutines();
        fadeRoutine = default;
        activatedAt = Time.time;
        AutoDeactivateEnumerator = StartSteps(nameof(AutoDeactivateRoutine), autoDeactivateSteps);
    }

    private bool AutoDeactivateRoutine(StepRoutine run)
    {
        if (run.stage == 0)
        {
            autoWait.seconds = autoDeactivateTime;
            run.Wait(autoWait);
            return true;
        }
        // Cleared first, so DeactivateMinigun does not try to stop the routine that is calling it;
        // SecondsLeft reads 0 from here on.
        AutoDeactivateEnumerator = default;
        DeactivateMinigun();
        CeaseFire();
        return false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!isActive || !other.IsAlive()) return;
        var hit = other.entity;
        if (CarHits.IsOwnCar(other, _owner)) return;
        // While a target is held, other cars entering are passed over; they get their turn when
        // StopShooting re-arms the collider.
        if (GameTags.IsLiveCar(hit) && !currentTarget.IsAlive())
        {
            currentTarget = hit;
            Log.Info("New target detected: {0}", hit.name);
            StartSteps(nameof(ShootTarget), shootSteps);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only the held target's leaving ends the burst; other cars come and go without effect.
        if (other.IsAlive() && currentTarget.IsAlive() && other.entity == currentTarget) StopShooting();
    }

    private bool ShootTarget(StepRoutine run)
    {
        if (run.stage == 0) BeginShooting(run);
        // A routine still waiting when its burst ended finds a newer number and quits. If burst 1
        // stops, the counter goes to 2 and the next burst takes 3, so the old loop cannot hit the
        // new target alongside the new one.
        if (run.count != shootingLoop) return false;
        if (!currentTarget.IsAlive() || currentTarget.CompareTag(GameTags.NotDetectable))
        {
            StopShooting();
            return false;
        }
        // Damage comes before the wait, so a target is hit on the first pass. At the defaults that
        // is five ticks, or 50 damage, a second, whether or not the turret has finished turning.
        ApplyDamage(currentTarget);
        tickWait.seconds = tickInterval;
        run.Wait(tickWait);
        return true;
    }

    private void BeginShooting(StepRoutine run)
    {
        // The routine keeps its burst number in run.count, to be compared with shootingLoop at
        // each tick.
        run.count = ++shootingLoop;
        var target = currentTarget;
        if (muzzleFlash.IsAlive()) muzzleFlash.Play();
        if (isPlayer) Haptics.PlaySoftImpactLoop(true);
        if (minigunAudioSource.IsAlive() && minigunClip is not null)
        {
            // A fade still running from the last burst would go on lowering the volume of this
            // one, so it is stopped and the full volume restored below.
            if (fadeRoutine.IsValid) StopRoutine(fadeRoutine);
            fadeRoutine = default;
            minigunAudioSource.Stop();
            minigunAudioSource.clip = null;
            minigunAudioSource.volume = originalVolume;
            minigunAudioSource.clip = minigunClip;
            // Playback starts 1.2 seconds into the clip, so the clip must be longer than that.
            minigunAudioSource.time = ShotStartTime;
            minigunAudioSource.Play();
            Log.Info("Minigun audio played for target: {0}", target.IsAlive() ? target.name : "?");
        }
    }

    /// <summary>
    /// Also sets the barrels spinning. A target without CarHealth takes no damage, but the shot is
    /// still announced.
    /// </summary>
    public void ApplyDamage(Entity target)
    {
        canRotate = true;
        CombatEvents.Current.Raise(new ShotFired(entity, WeaponKind.MiniGun));
        CarHealth.Of(target)?.TakeDamage(damagePerTick, _owner, WeaponKind.MiniGun, target.transform.position);
    }

    public void StopShooting()
    {
        canRotate = false;
        if (muzzleFlash.IsAlive()) muzzleFlash.Stop();
        if (isPlayer) StopHapticLoop();
        if (minigunAudioSource.IsAlive() && minigunAudioSource.isPlaying)
        {
            if (fadeRoutine.IsValid) StopRoutine(fadeRoutine);
            // The sound is faded by a routine, which is started only while the entity is active in
            // the hierarchy.
            fadeRoutine = entity.activeInHierarchy ? StartSteps(nameof(FadeOutAudio), fadeSteps) : default;
        }
        // The target and the burst number must change before the collider comes back on:
        // OnTriggerEnter accepts a car only when none is held, and a later bump could end the
        // burst that car starts.
        currentTarget = null;
        shootingLoop++;
        if (isActive && minigunCollider.IsAlive())
        {
            // Off and on again: cars still inside are reported afresh and the next one is picked up.
            minigunCollider.enabled = false;
            minigunCollider.enabled = true;
        }
    }

    protected override void LateUpdate()
    {
        if (!isActive || !currentTarget.IsAlive()) return;
        // Checked each frame as well as at each tick, so a car that becomes NotDetectable is let
        // go without waiting out the tick interval.
        if (currentTarget.CompareTag(GameTags.NotDetectable))
        {
            StopShooting();
            return;
        }
        if (!minigunTransform.IsAlive()) return;
        var aim = currentTarget.transform.position + new Vector3(0f, offset, 0f) - minigunTransform.position;
        // With the aim point on the turret itself there is no direction to normalise, so the
        // rotation is left alone.
        if (aim.LengthSquared() < 1e-10f) return;
        var want = Mathx.LookRotation(Vector3.Normalize(aim), Mathx.Up);
        var now = minigunTransform.rotation;
        // Within about 0.16° the turret snaps into line; otherwise it turns at rotationSpeed, so
        // at 90 a half turn takes two seconds.
        minigunTransform.rotation = MathF.Abs(Quaternion.Dot(now, want)) > 0.999999f
            ? want
            : Mathx.RotateTowards(now, want, rotationSpeed * Time.deltaTime);
    }

    protected override void Update()
    {
        if (!canRotate) return;
        // The cluster is turned every fourth frame by four frames' worth: the same spin, a quarter of the work.
        if (++frameCounter % 4 != 0 || !childToRotate.IsAlive()) return;
        // At a steady 60 frames a second each turn is 50 / 60 * 4, about 3.33, and fifteen of them
        // a second add up to speed.
        childToRotate.Rotate(new Vector3(0f, 0f, speed * Time.deltaTime * 4f));
    }

    /// <summary>
    /// Runs without a wait and adds up frame time: 0.25 seconds into a 0.5 second fade the volume
    /// is half of originalVolume. A duration of 0 skips the division and stops the sound on the
    /// first pass.
    /// </summary>
    private bool FadeOutAudio(StepRoutine run)
    {
        if (run.stage == 0) run.item = minigunAudioSource;
        var source = run.item as AudioSource;
        // run.value: seconds faded so far, from the volume the burst started at.
        if (run.value < volumeFadeDuration)
        {
            run.value += Time.deltaTime;
            if (source.IsAlive()) source.volume = originalVolume * (1f - Mathx.Clamp01(run.value / volumeFadeDuration));
            return true;
        }
        if (source.IsAlive())
        {
            source.volume = 0f;
            source.Stop();
        }
        fadeRoutine = default;
        return false;
    }

    /// <summary>
    /// One shutdown passes through here several times, from the countdown, CeaseFire and OnDisable,
    /// so each step must tolerate being repeated.
    /// </summary>
    public void DeactivateMinigun()
    {
        if (AutoDeactivateEnumerator.IsValid) StopRoutine(AutoDeactivateEnumerator);
        AutoDeactivateEnumerator = default;
        if (minigunTransform.IsAlive()) minigunTransform.entity.SetActive(false);
        StopShooting();
        // Has to follow StopShooting, which switches the collider back on while isActive is still
        // true.
        if (minigunCollider.IsAlive()) minigunCollider.enabled = false;
    }

    public void CeaseFire()
    {
        DeactivateMinigun();
        weaponManager ??= GetComponent<WeaponManager>();
        if (weaponManager.IsAlive()) weaponManager.ClearWeaponState();
        // Disabling triggers OnDisable, which clears isActive; enabling the component again starts
        // a fresh countdown.
        enabled = false;
    }

    // When the arena is torn down the facade may already be gone, and its loop with it: there is
    // nothing left to stop, and asking would report a missing facade.
    private void StopHapticLoop()
    {
        if ((entity.ownerScene?.isUnloading ?? false) && !Haptics.Present) return;
        Haptics.PlaySoftImpactLoop(false);
    }

    protected override void OnDisable()
    {
        StopHapticLoop();
        DeactivateMinigun();
        if (minigunCollider.IsAlive()) minigunCollider.enabled = false;
        isActive = false;
    }
}
