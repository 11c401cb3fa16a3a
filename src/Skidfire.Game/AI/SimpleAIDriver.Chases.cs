using Skidfire.Engine;

namespace Skidfire.Game.AI;

/// <summary>
/// The steering loops started over and over in a match (a chase every half second of a pursuit, a
/// box run every time a nearer box shows up), as reusable routine objects: each step is what one
/// pass of the loop did, so the car drives exactly as with a fresh iterator per start, and a match
/// makes no garbage doing it.
/// </summary>
public partial class SimpleAIDriver
{
    // Chases of one pursuit pile up (one per re-aim while the target holds), so the pools start deep.
    private readonly RoutinePool<ChaseRun> chaseRuns = new(48);
    private readonly RoutinePool<ApproachRun> approachRuns = new(48);
    private readonly RoutinePool<BoxRun> boxRuns = new(24);

    private ChaseRun NewChase()
    {
        var run = chaseRuns.Take();
        run.driver = this;
        return run;
    }

    private ApproachRun NewApproach(bool cannon, float range)
    {
        var run = approachRuns.Take();
        run.Begin(this, cannon, range);
        return run;
    }

    private BoxRun NewBoxRun()
    {
        var run = boxRuns.Take();
        run.driver = this;
        return run;
    }

    /// <summary>Steers at the target for as long as the car is after it.</summary>
    private sealed class ChaseRun : PooledRoutine
    {
        public SimpleAIDriver driver = null!;

        protected override bool Step()
        {
            if (!driver.Chasing) return false;
            driver.Chase(driver.ChaseMultiplier, driver.ChaseJitter());
            return true;
        }

        protected override void Clear() => driver = null!;
    }

    /// <summary>
    /// Closes in until the target is within range and ahead, then fires once: the cannon keeps after
    /// the target from that very frame on, the missile launcher's chase ends.
    /// </summary>
    private sealed class ApproachRun : PooledRoutine
    {
        private SimpleAIDriver driver = null!;
        private bool cannon;
        private float range;
        private float aimedSince;
        private bool fired;

        public void Begin(SimpleAIDriver d, bool withCannon, float reach)
        {
            driver = d;
            cannon = withCannon;
            range = reach;
            aimedSince = float.NaN;
            fired = false;
        }

        protected override bool Step()
        {
            var d = driver;
            if (!fired)
            {
                if (!d.Chasing) return false;
                if (d.Distance(d.currentTarget!) > range || d.TargetAngle(d.currentTarget!) > d.AimTolerance)
                {
                    aimedSince = float.NaN;
                    if (d.StandsOff(d.currentTarget!)) d.targetSteerInput = 0f;
                    else d.Chase(d.ChaseMultiplier, cannon ? d.ChaseJitter() : d.MissileJitter());
                    return true;
                }
                d.targetSteerInput = 0f;
                if (float.IsNaN(aimedSince)) aimedSince = Time.time;
                if (!d.AimHeld(aimedSince)) return true;
                if (!cannon)
                {
                    d.FireMissile();
                    return false;
                }
                d.FireCannon();
                fired = true;
            }
            // After the salvo: the chase goes on while the target holds, and ends with it.
            if (!d.Chasing) return false;
            if (d.StandsOff(d.currentTarget!)) d.targetSteerInput = 0f;
            else d.Chase(d.ChaseMultiplier, d.ChaseJitter());
            return true;
        }

        protected override void Clear() => driver = null!;
    }

    /// <summary>Steers at the box being sought until it is taken, gone, or the car has other business.</summary>
    private sealed class BoxRun : PooledRoutine
    {
        public SimpleAIDriver driver = null!;

        protected override bool Step()
        {
            var d = driver;
            var target = d.currentTarget;
            if (!target.IsAlive() || d.currentState != AIState.Normal) return false;
            if (IsTakenBox(target))
            {
                d.currentTarget = null;
                d.ScanForMysteryBoxesOptimized();
                return false;
            }
            var direction = d.DirectionTo(target);
            if (Mathx.Angle(direction, d.transform.forward) > d.aimThreshold)
            {
                if (!d.Reacting(target))
                    d.targetSteerInput = Mathx.SignedAngle(d.transform.forward, direction, Mathx.Up) >= 0f
                        ? d.maxSteerInput * 1.2f * d.Skill.boxKeenness
                        : -d.maxSteerInput * 1.2f * d.Skill.boxKeenness;
            }
            else
                d.targetSteerInput = 0f;
            return true;
        }

        protected override void Clear() => driver = null!;
    }
}
