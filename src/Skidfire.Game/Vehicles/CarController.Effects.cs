/*
 * Turns the driving state into light, smoke, trails and sound, and steps the car through
 * countdown, launch and time-up. SetUp calls SetUpEffects and PrepareTailLights once; after that
 * Update runs UpdateSkidEffects each frame, while FixedUpdate runs UpdateEngineSound and
 * UpdateTailLights after the velocity they depend on is worked out. LockCars, StartBurnout,
 * StopBurnout and GameOverWindUp switch phases by setting shared flags and drag, and the last
 * three start step routines for what takes time. Those routines write burnoutProgress,
 * canEmitSmoke and slowDownCompleted, which the update methods read. A step method returns true to
 * be called again and false when it is done.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Audio;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Match;

namespace Skidfire.Game.Vehicles;

/// <summary>
/// The car's presentation and the match's bookends: tail lights that flare while drifting, skid marks
/// and tyre smoke, an engine note that follows the speed, the standing burnout of the countdown with
/// its launch at "GO", and the wind-down at time-up with confetti for the top scorer.
/// </summary>
public partial class CarController
{
    public TrailRenderer?[] skidMarks = new TrailRenderer?[2];
    public ParticleSystem?[] skidSmokes = new ParticleSystem?[2];
    public AudioSource? engineSound;
    public float minPitch = 1f;
    public float maxPitch = 5f;
    public Entity?[] TailLights = Array.Empty<Entity?>();
    public float NormalLightIntensity = 1f;
    public float DriftLightIntensity = 4f;
    public Color originalEmissionColor;
    public Material?[]? tailLightMaterials;
    public ParticleSystem?[] ConfettiParticleSystems = Array.Empty<ParticleSystem?>();
    public AudioClip? ConfettiSound;
    public AudioSource? ConfettiAudioSource;
    /// <summary>
    /// The drift state last applied to marks and smoke; UpdateSkidEffects acts only when isDrifting
    /// differs from it.
    /// </summary>
    public bool prevSkidCondition;
    public bool isBurnoutActive;
    /// <summary>
    /// Runs from 0 to 1 over burnoutRampDuration; its square drives the engine pitch.
    /// </summary>
    public float burnoutProgress;
    public float burnoutRampDuration = 1.5f;
    /// <summary>
    /// Seconds into the burnout before smoke may start. The end of the ramp allows smoke
    /// regardless, so a delay longer than burnoutRampDuration is cut short there.
    /// </summary>
    public float smokeDelay = 0.5f;
    public bool canEmitSmoke;
    public float blendDuration = 1.3f;
    public bool isBlendingSound;
    public float blendTimer;
    public float startBlendPitch;
    public float initialPitch;

    /// <summary>Time-out of the wind-down at time-up, in seconds.</summary>
    public const float WindUpTimeout = 5f;

    private readonly WaitForSeconds confettiDelay = new(1f);
    /// <summary>
    /// Held as fields because passing a method name directly would create a new delegate at each
    /// start.
    /// </summary>
    private readonly Func<StepRoutine, bool> burnoutRampSteps, releaseSteps, windUpSteps, confettiSteps;
    // The drag the match's end brakes the car with (set when the wind-up starts).
    private float windUpDrag;

    public CarController()
    {
        // Made here rather than in a field initializer, which cannot refer to this.
        freezeRoutine = new FreezeRotationRoutine(this);
        burnoutRampSteps = BurnoutRamp;
        releaseSteps = ReleaseBurnout;
        windUpSteps = WindUp;
        confettiSteps = ConfettiAfterDelay;
    }

    private void SetUpEffects()
    {
        // Read before the burnout or the speed changes the pitch, so GameOverWindUp has the
        // resting note to go back to.
        initialPitch = engineSound.IsAlive() ? engineSound.pitch : 1f;
        foreach (var confetti in ConfettiParticleSystems)
        {
            if (!confetti.IsAlive()) continue;
            confetti.entity.SetActive(false);
            confetti.Stop();
        }
    }

    private void PrepareTailLights()
    {
        if (TailLights is null || TailLights.Length == 0) return;
        // Runs parallel to TailLights, with null where a light has no renderer or material. It is
        // assigned before the check on the first light, so after that error SetEmissionIntensity
        // quietly finds nothing to colour instead of warning on each call.
        tailLightMaterials = new Material?[TailLights.Length];
        var first = TailLights[0].IsAlive() ? TailLights[0]!.GetComponent<MeshRenderer>() : null;
        if (first is null || first.sharedMaterial is null)
        {
            Log.Error("Tail light renderer not found! ");
            return;
        }
        // The first light's colour is the base for all of them, taken before any scaling.
        originalEmissionColor = first.sharedMaterial.GetColor(Material.EmissionColorProperty);
        for (int i = 0; i < TailLights.Length; i++)
        {
            var renderer = TailLights[i].IsAlive() ? TailLights[i]!.GetComponent<MeshRenderer>() : null;
            if (renderer?.sharedMaterial is null) continue;
            // Each car gets its own copies so its lights flare without touching other cars.
            var own = new Material(renderer.sharedMaterial);
            own.EnableKeyword(Material.EmissionKeyword);
            tailLightMaterials[i] = own;
            renderer.sharedMaterial = own;
        }
    }

    public void SetEmissionIntensity(float intensity)
    {
        if (TailLights is null || TailLights.Length == 0) return;
        if (tailLightMaterials is null)
        {
            Log.Warning("Tail light materials not initialized! ");
            return;
        }
        // Scales from the stored original and not from the current colour, so repeated calls do
        // not compound: 4 followed by 1 gives the original again.
        var c = originalEmissionColor;
        var scaled = new Color(c.r * intensity, c.g * intensity, c.b * intensity, c.a * intensity);
        foreach (var m in tailLightMaterials) m?.SetColor(Material.EmissionColorProperty, scaled);
    }

    /// <summary>
    /// Recovers the intensity by dividing the largest colour channel now by the largest originally,
    /// looking at the first light only. With an original of (0.5, 0.1, 0), a current (2, 0.4, 0)
    /// gives 2 / 0.5 = 4. A black original gives 0, which avoids dividing by zero.
    /// </summary>
    public float GetEmissionIntensity()
    {
        if (TailLights is null || TailLights.Length == 0) return 0f;
        if (tailLightMaterials is null || tailLightMaterials.Length == 0 || tailLightMaterials[0] is null)
        {
            Log.Warning("Tail light materials not initialized!");
            return 0f;
        }
        var now = tailLightMaterials[0]!.GetColor(Material.EmissionColorProperty);
        float original = MaxRgb(originalEmissionColor);
        return original == 0f ? 0f : MaxRgb(now) / original;
    }

    private static float MaxRgb(Color c) => MathF.Max(c.r, MathF.Max(c.g, c.b));

    private void UpdateTailLights()
    {
        if (TailLights is null || TailLights.Length == 0) return;
        SetEmissionIntensity(isDrifting ? DriftLightIntensity : NormalLightIntensity);
    }

    private void UpdateEngineSound(float dt)
    {
        if (!engineSound.IsAlive()) return;
        if (isBurnoutActive)
        {
            // Climbs from minPitch to 2, slowly at first: with minPitch 1, half progress gives 1 +
            // 1 * 0.25 = 1.25.
            engineSound.pitch = minPitch + (2f - minPitch) * MathF.Min(burnoutProgress * burnoutProgress, 1f);
            return;
        }
        // The ratio is squared, so reversing sounds like driving forward; half of top speed with
        // pitches 1 to 5 gives 1 + 4 * 0.25 = 2.
        float target = SpeedPitch(carVelocityRatio, minPitch, maxPitch);
        if (isBlendingSound)
        {
            blendTimer += dt;
            // The target is worked out afresh each step, so the blend closes in on a moving note
            // and meets it without a jump at t = 1. A zero blendDuration finishes at once.
            float t = blendDuration > 0f ? Mathx.Clamp01(blendTimer / blendDuration) : 1f;
            engineSound.pitch = startBlendPitch + (target - startBlendPitch) * t;
            if (t >= 1f) isBlendingSound = false;
            return;
        }
        engineSound.pitch = target;
    }

    /// <summary>The engine note at a share of top speed: rises with its square, capped at full speed.</summary>
    public static float SpeedPitch(float velocityRatio, float minPitch, float maxPitch)
        => minPitch + (maxPitch - minPitch) * MathF.Min(velocityRatio * velocityRatio, 1f);

    private void UpdateSkidEffects()
    {
        if (isBurnoutActive)
        {
            SetSkidMarks(false);
            for (int i = 0; i < skidSmokes.Length; i++)
            {
                var smoke = skidSmokes[i];
                if (!smoke.IsAlive())
                {
                    Log.Warning("SkidSmoke is null!");
                    continue;
                }
                // This branch runs every frame, so the isPlaying checks keep Play and the log line
                // to the moment smoke starts.
                if (canEmitSmoke && !smoke.isPlaying)
                {
                    smoke.Play();
                    Log.Info("Smoke playing: canEmitSmoke={0}, progress={1}", canEmitSmoke, burnoutProgress);
                }
                else if (!canEmitSmoke && smoke.isPlaying) smoke.Stop();
            }
            SetEmissionIntensity(NormalLightIntensity);
            // A car already drifting on the first frame after the burnout then counts as a change
            // and gets its marks. One that is not drifting sees no change here, which is why
            // StopBurnout stops the smoke itself.
            prevSkidCondition = false;
            return;
        }

        bool drifting = isDrifting;
        if (drifting == prevSkidCondition) return;
        SetSkidMarks(drifting);
        for (int i = 0; i < skidSmokes.Length; i++)
        {
            var smoke = skidSmokes[i];
            if (!smoke.IsAlive()) continue;
            if (drifting) { if (!smoke.isPlaying) smoke.Play(); }
            else if (smoke.isPlaying) smoke.Stop();
        }
        SetEmissionIntensity(drifting ? DriftLightIntensity : NormalLightIntensity);
        prevSkidCondition = drifting;
    }

    private void SetSkidMarks(bool emitting)
    {
        for (int i = 0; i < skidMarks.Length; i++)
            if (skidMarks[i].IsAlive()) skidMarks[i]!.emitting = emitting;
    }

    private void StopSmokes()
    {
        for (int i = 0; i < skidSmokes.Length; i++)
            if (skidSmokes[i].IsAlive() && skidSmokes[i]!.isPlaying) skidSmokes[i]!.Stop();
    }

    public void ResetSkidEffects()
    {
        for (int i = 0; i < skidMarks.Length; i++)
        {
            var mark = skidMarks[i];
            if (!mark.IsAlive()) continue;
            mark.Clear();
            mark.emitting = false;
        }
        StopSmokes();
    }

    // ---- match bookends ----

    public void LockCars()
    {
        // Must come before the drag is set below: Release gives back gravity and, on an unlocked
        // car, originalDrag, which would overwrite HoldDrag.
        if (rb.IsAlive()) Release();
        carLocked = true;
        isBurnoutActive = false;
        canEmitSmoke = false;
        if (rb.IsAlive()) rb.drag = HoldDrag;
        moveInput = 0f;
        // Stands only until the next GroundCheck counts the wheels again.
        isGrounded = true;
        StopSmokes();
    }

    public void StartBurnout()
    {
        if (rb.IsAlive()) Release();
        // The lock can go because isBurnoutActive also makes ReadInput zero the throttle and
        // steering; HoldDrag keeps the car in place.
        carLocked = false;
        isBurnoutActive = true;
        if (rb.IsAlive()) rb.drag = HoldDrag;
        moveInput = 0f;
        if (!isEnemy) CamShakes.PlayBurnOutCamShake();
        burnoutProgress = 0f;
        StartSteps(nameof(BurnoutRamp), burnoutRampSteps);
    }

    // run.value: seconds since the burnout began.
    private bool BurnoutRamp(StepRoutine run)
    {
        if (run.stage == 0) canEmitSmoke = false;
        if (run.value < burnoutRampDuration && isBurnoutActive)
        {
            run.value += Time.deltaTime;
            // With a 1.5 s ramp and a 0.5 s smoke delay, smoke is allowed at about a third of the
            // progress.
            burnoutProgress = burnoutRampDuration > 0f ? Mathx.Clamp01(run.value / burnoutRampDuration) : 1f;
            if (run.value >= smokeDelay) canEmitSmoke = true;
            return true;
        }
        // Reached when the ramp has run its time or when the burnout was ended midway; only the
        // first leaves full progress and smoke on.
        if (isBurnoutActive)
        {
            burnoutProgress = 1f;
            canEmitSmoke = true;
        }
        else
        {
            burnoutProgress = 0f;
            canEmitSmoke = false;
        }
        return false;
    }

    public void StopBurnout()
    {
        // Once the match is over nothing is launched, and the drag is left as it is so the
        // wind-down's braking is not undone.
        if (MatchOver) return;
        // Restored before the launch routine starts, since HoldDrag would swallow the impulse.
        if (rb.IsAlive()) rb.drag = originalDrag;
        carLocked = false;
        isBurnoutActive = false;
        burnoutProgress = 0f;
        isGrounded = true;
        isBlendingSound = true;
        moveInput = 1f;
        steerInput = 0f;
        blendTimer = 0f;
        // The note glides from wherever the burnout left it toward the speed's own pitch.
        startBlendPitch = engineSound.IsAlive() ? engineSound.pitch : minPitch;
        canEmitSmoke = false;
        StopSmokes();
        StartSteps(nameof(ReleaseBurnout), releaseSteps);
    }

    private bool ReleaseBurnout(StepRoutine run)
    {
        if (run.stage == 0)
        {
            if (rb.IsAlive())
            {
                GroundCheck();
                // Leftover motion is cleared so the impulse alone sets the launch. It is divided
                // by the car's mass: acceleration 25 gives 12.5, so a car of mass 2 leaves at 6.25
                // units a second.
                rb.velocity = Vector3.Zero;
                rb.angularVelocity = Vector3.Zero;
                Vector3 at = accelerationPoint.IsAlive() ? accelerationPoint.position : rb.worldCenterOfMass;
                rb.AddForceAtPosition(transform.forward * (acceleration * 0.5f), at, ForceMode.Impulse);
            }
            // Lets a physics step pass, so that the velocity logged below includes the impulse.
            run.Wait(WaitForFixedUpdate.Instance);
            return true;
        }
        moveInput = 1f;
        Log.Info("Burnout released for {0}, velocity: {1}", name, rb.IsAlive() ? rb.velocity.Length() : 0f);
        return false;
    }

    public void GameOverWindUp(float slowdownRate)
    {
        StartSteps(nameof(ConfettiAfterDelay), confettiSteps);
        // Stays at 0 because ReadInput no longer sets the throttle from driver or player once the
        // match is over.
        moveInput = 0f;
        if (simpleAIDriver.IsAlive()) simpleAIDriver.enabled = false;
        windUpDrag = slowdownRate * 5f;
        StartSteps(nameof(WindUp), windUpSteps);
        if (engineSound.IsAlive()) engineSound.pitch = initialPitch;
    }

    // run.value: seconds braking so far.
    private bool WindUp(StepRoutine run)
    {
        // Brakes by drag until the car is nearly still; the time-out ends it for a car that
        // something keeps moving, and a missing body ends it at once.
        if (rb.IsAlive() && rb.velocity.Length() > 0.1f && run.value < WindUpTimeout)
        {
            rb.drag = windUpDrag;
            run.value += Time.deltaTime;
            return true;
        }
        if (rb.IsAlive()) Hold();
        // From here FixedUpdate skips the driving model and only holds the car, for as long as the
        // match is over. Release clears this for the next match.
        slowDownCompleted = true;
        if (MatchOver && rb.IsAlive()) Hold();
        return false;
    }

    private bool ConfettiAfterDelay(StepRoutine run)
    {
        if (run.stage == 0)
        {
            run.Wait(confettiDelay);
            return true;
        }
        PlayConfetti();
        return false;
    }

    private void PlayConfetti()
    {
        var board = ScoreBoard.Instance;
        if (!board.IsAlive() || board.IsTopScorer(entity) != 1 || ConfettiParticleSystems is null) return;
        if (ConfettiAudioSource.IsAlive() && ConfettiSound is not null) ConfettiAudioSource.PlayOneShot(ConfettiSound);
        // SetUpEffects switched these entities off, so all of them are made active before the
        // first is played.
        foreach (var confetti in ConfettiParticleSystems)
            if (confetti.IsAlive()) confetti.entity.SetActive(true);
        foreach (var confetti in ConfettiParticleSystems)
            if (confetti.IsAlive()) confetti.Play();
    }
}
