using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

using Random = Skidfire.Engine.Random;

namespace Skidfire.Game.AI;

/// <summary>
/// The combat behaviours: when the weapon manager arms the car, a pursuit loop keeps picking the
/// nearest opponent and steering at it, and for the weapons that need a trigger decides when to pull
/// it. How well the car aims, how much it wobbles and whether it hesitates depend on
/// <see cref="aggressionLevel"/>.
/// </summary>
public partial class SimpleAIDriver
{
    public const float CannonShootRange = 20f;
    public const float MissileShootRange = 27f;
    private const float PursuitInterval = 0.5f;

    private readonly WaitForSeconds pursuitWait = new(PursuitInterval);
    // Timed by the aggression row's wait column, set at each use.
    private readonly WaitForSeconds hesitation = new(0f);
    private readonly WaitForSeconds mineDelay = new(3f);
    private readonly Func<StepRoutine, bool> pursueSteps, findAndLockSteps, aimAndFireSteps, mineDelaySteps;
    private Pursuit startingPursuit;

    public SimpleAIDriver()
    {
        pursueSteps = Pursue;
        findAndLockSteps = FindAndLock;
        aimAndFireSteps = AimAndFireHomingMissile;
        mineDelaySteps = DeployMineAfterDelay;
    }

    /// <summary>The fixed range of the pursuit loop in progress (cannon 20, missile 27).</summary>
    public float shootRange;

    // ---- the aggression table ----

    private AggressionTable.Row Aggression => AggressionTable.For(FightingLevel);

    /// <summary>The aggression level the car fights at: its weapon's, moved by the difficulty.</summary>
    public int FightingLevel
    {
        get
        {
            int shift = Skill.aggressionShift;
            if (shift == 0) return aggressionLevel;
            int level = aggressionLevel is 1 or 2 ? aggressionLevel : 3;
            return Math.Clamp(level + shift, 1, 3);
        }
    }

    /// <summary>The angle within which the car counts as facing its target, at the present level.</summary>
    public float AimTolerance => aimThreshold * Aggression.aimFactor * Skill.aimScale;

    private float ChaseMultiplier => Aggression.chase;
    private float HomingMultiplier => Aggression.homing;
    private float ChaseJitter() => Wobble(Aggression.chaseJitter * Skill.jitterScale) + Wobble(Skill.steeringNoise);
    private float MissileJitter() => Wobble(Aggression.missileJitter * Skill.jitterScale) + Wobble(Skill.steeringNoise);

    // A level without wobble draws nothing, so the match's random sequence is the same as before.
    private static float Wobble(float halfWidth) => halfWidth > 0f ? Random.Range(-halfWidth, halfWidth) : 0f;

    private bool Hesitates()
    {
        float chance = Aggression.hesitateChance;
        return chance > 0f && Random.value < chance;
    }

    // ---- the six behaviours ----

    public void ActivateHomingMissileBehaviour()
    {
        if (!findAndLockRoutine.IsRunning) findAndLockRoutine = StartSteps(nameof(FindAndLock), findAndLockSteps);
    }

    public void ActivateSpikesBehaviour() => StartPursuit(Pursuit.Bump);

    public void ActivateMineBehaviour()
    {
        StartPursuit(Pursuit.Mine);
        StartSteps(nameof(DeployMineAfterDelay), mineDelaySteps);
    }

    public void ActivateMiniGunBehaviour()
    {
        Log.Warning("MinigunBehaviour Activted");
        StartPursuit(Pursuit.MiniGun);
    }

    public void ActivateCannonBehaviour()
    {
        Log.Warning("CannonBehaviour Activated");
        StartPursuit(Pursuit.Cannon);
        aggressionLevel = 2;
    }

    public void ActivateMissileBehaviour()
    {
        Log.Warning("MissileBehaviour Activated");
        StartPursuit(Pursuit.Missile);
        aggressionLevel = 3;
    }

    /// <summary>Ends every combat routine and sends the car back to box seeking; the decision loop runs on.</summary>
    public void SetNormalBehaviour()
    {
        currentState = AIState.Normal;
        isAiming = false;
        aggressionLevel = 3;
        currentTarget = null;
        StopRoutine(BumpMysteryBoxName);
        StopRoutine(nameof(AimAndFireHomingMissile));
        if (findAndLockRoutine.IsValid)
        {
            StopRoutine(findAndLockRoutine);
            findAndLockRoutine = default;
        }
        StopRoutine(nameof(DeployMineAfterDelay));
        for (var p = Pursuit.Bump; p <= Pursuit.Missile; p++)
        {
            StopRoutine(ChaseName(p));
            StopRoutine(PursuitName(p));
        }
    }

    // ---- pursuit loops: re-pick the nearest opponent every half second ----

    /// <summary>How a weapon is brought to the target: rammed (spikes, minigun, mines) or aimed and fired.</summary>
    private enum Pursuit { Bump, MiniGun, Mine, Cannon, Missile }

    // Each pursuit and its chase run under their own names, so each can be told apart and stopped.
    private static string PursuitName(Pursuit p) => p switch
    {
        Pursuit.Bump => "PursueAndBump",
        Pursuit.MiniGun => "PursueAndBumpMiniGun",
        Pursuit.Mine => "PursueAndDeployMine",
        Pursuit.Cannon => "PursueAndShootCannon",
        _ => "PursueAndShootMissile",
    };

    private static string ChaseName(Pursuit p) => p switch
    {
        Pursuit.Bump => "BumpTarget",
        Pursuit.MiniGun => "BumpTargetMiniGun",
        Pursuit.Mine => "MineDeployTarget",
        Pursuit.Cannon => "ApproachAndFireCannon",
        _ => "ApproachAndFireMissile",
    };

    private void StartPursuit(Pursuit p)
    {
        if (findAndLockRoutine.IsRunning) return;
        startingPursuit = p;
        findAndLockRoutine = StartSteps(PursuitName(p), pursueSteps);
    }

    // run.count: the pursuit's kind, taken from startingPursuit when it begins.
    private bool Pursue(StepRoutine run)
    {
        if (run.stage == 0)
        {
            run.count = (int)startingPursuit;
            currentState = AIState.UsingWeapon;
            if (startingPursuit == Pursuit.Cannon) shootRange = CannonShootRange;
            else if (startingPursuit == Pursuit.Missile) shootRange = MissileShootRange;
        }
        var p = (Pursuit)run.count;
        currentTarget = FindNearestEnemy();
        if (currentTarget is not null)
            StartRoutine(ChaseName(p), p is Pursuit.Cannon or Pursuit.Missile ? NewApproach(p == Pursuit.Cannon, shootRange) : NewChase());
        run.Wait(pursuitWait);
        return true;
    }

    // ---- chase routines (the loops themselves are in SimpleAIDriver.Chases) ----

    private bool Chasing => currentTarget.IsAlive() && currentState == AIState.UsingWeapon;

    /// <summary>
    /// One step of the chase: steer toward the target's side, scaled and wobbled by the aggression
    /// level, or hold straight once it is within the tolerance.
    /// </summary>
    private void Chase(float multiplier, float jitter)
    {
        var target = currentTarget!;
        if (Reacting(target)) return;
        if (TargetAngle(target) > AimTolerance)
            targetSteerInput = multiplier * (TargetSide(target) + jitter) * maxSteerInput;
        else
            targetSteerInput = 0f;
    }

    private float Distance(Transform target) => Vector3.Distance(transform.position, target.position);

    private float TargetAngle(Transform target) => Mathx.Angle(DirectionTo(target), transform.forward);

    // +1 when the target is on the right or dead ahead, −1 on the left.
    private float TargetSide(Transform target) => Mathx.SignedAngle(transform.forward, DirectionTo(target), Mathx.Up) >= 0f ? 1f : -1f;

    // ---- triggers ----

    private void FireCannon()
    {
        if (!currentTarget.IsAlive()) return;
        if (WeaponOnCar<IComputerCannon>("Cannon script not found on AI!") is not { } cannon) return;
        Log.Warning("AI Firing Cannon!");
        cannon.AIShoot();
    }

    private void FireMissile()
    {
        if (!currentTarget.IsAlive()) return;
        if (WeaponOnCar<IComputerMissile>("Missile script not found on AI!") is not { } missile) return;
        // The whole car turns on the spot to face the target, with a random horizontal error.
        var d = DirectionTo(currentTarget);
        var r = Random.insideUnitSphere;
        var aim = Direction(d + new Vector3(0.6f * r.X, 0f, 0.6f * r.Z));
        if (aim != Vector3.Zero) transform.forward = aim;
        Log.Warning("AI Firing Missile with Offset!");
        missile.AIShoot();
    }

    // ---- homing missiles ----

    private bool FindAndLock(StepRoutine run)
    {
        FindAndCheckTarget();
        run.Wait(pursuitWait);
        return true;
    }

    private void FindAndCheckTarget()
    {
        var t = FindNearestEnemy();
        if (!IsValidTarget(t)) t = FindNearestEnemy();
        if (!IsValidTarget(t)) return;
        currentTarget = t;
        isAiming = true;
        StartSteps(nameof(AimAndFireHomingMissile), aimAndFireSteps);
    }

    /// <summary>A target worth a homing missile: there, and still a car in play.</summary>
    public static bool IsValidTarget(Transform? target)
        => target.IsAlive() && GameTags.IsLiveCar(target.entity);

    // run.value: when the aim came within the tolerance (NaN: not aimed); run.count 1: a hesitation
    // just ended, and the loop waits one more frame before it looks again.
    private bool AimAndFireHomingMissile(StepRoutine run)
    {
        if (run.stage == 0) run.value = float.NaN;
        if (run.count == 1)
        {
            run.count = 0;
            return true;
        }
        if (!isAiming || !currentTarget.IsAlive()) return false;
        if (!IsValidTarget(currentTarget))
        {
            FindAndCheckTarget();
            return false;
        }
        if (TargetAngle(currentTarget) > AimTolerance)
        {
            run.value = float.NaN;
            Chase(HomingMultiplier, ChaseJitter());
        }
        else
        {
            if (!IsValidTarget(currentTarget))
            {
                FindAndCheckTarget();
                return false;
            }
            if (float.IsNaN(run.value)) run.value = Time.time;
            if (AimHeld(run.value))
            {
                if (Hesitates())
                {
                    run.count = 1;
                    hesitation.seconds = Aggression.hesitateSeconds;
                    run.Wait(hesitation);
                    return true;
                }
                FireHomingMissile();
                isAiming = false;
            }
        }
        return true;
    }

    private void FireHomingMissile()
    {
        if (!currentTarget.IsAlive()) return;
        if (WeaponOnCar<IComputerHoming>("TargetingSystem not found on AI!") is not { } targeting) return;
        Log.Warning("AI Firing Homing Missile!");
        targeting.AILaunch();
    }

    // ---- mines ----

    private bool DeployMineAfterDelay(StepRoutine run)
    {
        if (run.stage == 0)
        {
            mineDelay.seconds = Random.Range(3f, 4f) * Skill.mineDelayScale;
            run.Wait(mineDelay);
            return true;
        }
        DeployMine();
        return false;
    }

    private void DeployMine()
    {
        if (WeaponOnCar<IComputerMines>("Mine script not found on AI!") is not { } mine) return;
        Log.Info("AI Deploying Mine!");
        mine.AiDeploy();
    }

    /// <summary>The car's weapon with the computer entry point <typeparamref name="T"/>; a car built without it reports <paramref name="missing"/>.</summary>
    private T? WeaponOnCar<T>(string missing) where T : class
    {
        var weapon = GetComponent<T>();
        if (weapon is null) Log.Error(missing);
        return weapon;
    }
}
