using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;

namespace Skidfire.Game.Tests.AI;

public class CombatBehaviourTests
{
    // A point this many degrees to the right of +z, at a distance, from the origin.
    private static Vector3 Bearing(float degrees, float distance)
        => Mathx.Rotate(Mathx.AngleAxis(degrees, Mathx.Up), Mathx.Forward) * distance;

    // A car held still (no avoidance, no decay), so what the behaviours write stays readable.
    private static SimpleAIDriver Armed(DriverFixture f, Action<Entity>? weapons = null)
    {
        var d = f.Car("AI", Vector3.Zero);
        weapons?.Invoke(d.entity);
        f.Step();
        d.enabled = false;
        return d;
    }

    [Fact]
    public void AMineCarWreckedTwoSecondsInLaysNoMinesAfterItComesBack()
    {
        using var f = new DriverFixture();
        f.Target("Rival", new Vector3(0f, 0f, 30f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Mine>());
        var mine = d.GetComponent<CountingWeapons.Mine>()!;
        d.ActivateMineBehaviour();
        Assert.Equal(SimpleAIDriver.AIState.UsingWeapon, d.currentState);
        f.RunFor(2f);

        d.SetNormalBehaviour(); // the wreck's cease-fire
        d.enabled = true;       // back from the respawn
        f.RunFor(5f);
        Assert.Equal(0, mine.deploys);
        Assert.False(f.Log.Contains("AI Deploying Mine!"));
        Assert.Equal(SimpleAIDriver.AIState.Normal, d.currentState);
        Assert.False(d.findAndLockRoutine.IsValid);
    }

    [Fact]
    public void AMineCarLaysItsMinesThreeToFourSecondsAfterArming()
    {
        using var f = new DriverFixture();
        f.Target("Rival", new Vector3(0f, 0f, 30f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Mine>());
        var mine = d.GetComponent<CountingWeapons.Mine>()!;
        d.ActivateMineBehaviour();
        f.RunFor(2.95f);
        Assert.Equal(0, mine.deploys);
        f.RunFor(1.1f);
        Assert.Equal(1, mine.deploys);
        Assert.True(f.Log.Contains(LogLevel.Info, "AI Deploying Mine!"));
    }

    [Theory]
    [InlineData(8f, 15f, 1)]   // within 10° and 20 units: fires at once
    [InlineData(12f, 15f, 0)]  // outside the level-2 tolerance
    [InlineData(0f, 21f, 0)]   // out of range
    public void TheCannonCarRunsAtLevelTwo(float bearing, float distance, int shots)
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(bearing, distance));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Cannon>());
        var cannon = d.GetComponent<CountingWeapons.Cannon>()!;
        d.ActivateCannonBehaviour();
        Assert.Equal(2, d.aggressionLevel);
        Assert.Equal(10f, d.AimTolerance);
        // The first chase step ran before the level dropped to 2; the next one sees the wider tolerance.
        f.Step();
        Assert.Equal(shots, cannon.shots);
        Assert.True(f.Log.Contains(LogLevel.Warning, "CannonBehaviour Activated"));
        Assert.Equal(shots, f.Log.Count("AI Firing Cannon!"));

        if (shots == 0 && bearing > 10f)
        {
            // Turning to face: 0.6 × (right + jitter within ±0.2).
            var seen = new HashSet<float>();
            for (int i = 0; i < 30; i++)
            {
                f.Step();
                Assert.InRange(d.targetSteerInput, 0.6f * 0.8f - 1e-5f, 0.6f * 1.2f + 1e-5f);
                seen.Add(d.targetSteerInput);
            }
            Assert.True(seen.Count > 5, "the steering should wobble");
        }
        d.SetNormalBehaviour();
        Assert.Equal(3, d.aggressionLevel);
    }

    [Fact]
    public void ACannonCarInRangeAndFacingFiresEveryHalfSecond()
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(0f, 15f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Cannon>());
        var cannon = d.GetComponent<CountingWeapons.Cannon>()!;
        d.ActivateCannonBehaviour();
        f.RunFor(1.05f);
        Assert.Equal(3, cannon.shots);
    }

    [Fact]
    public void AStraightMissileCarTurnsOnTheSpotWithAnOffsetAndLaunches()
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(3f, 25f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Missile>());
        var missile = d.GetComponent<CountingWeapons.Missile>()!;
        d.aggressionLevel = 1;
        d.ActivateMissileBehaviour();
        Assert.Equal(3, d.aggressionLevel);
        Assert.Equal(1, missile.shots);
        Assert.True(f.Log.Contains(LogLevel.Warning, "AI Firing Missile with Offset!"));

        // The car now faces the target's direction plus a level offset no longer than 0.6.
        var forward = d.transform.forward;
        var toTarget = Vector3.Normalize(Bearing(3f, 25f));
        Assert.Equal(0f, forward.Y, 4);
        Assert.InRange(Mathx.Angle(toTarget, forward), 0.001f, 37f);
        var offset = forward / Vector3.Dot(forward, toTarget) - toTarget; // back to d + offset form, up to scale
        Assert.True(offset.Length() <= 0.75f);
        Assert.Equal(0f, d.targetSteerInput);
    }

    [Fact]
    public void AStraightMissileCarOutOfRangeOnlyApproaches()
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(0f, 28f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.Missile>());
        d.ActivateMissileBehaviour();
        f.RunFor(1f);
        Assert.Equal(0, d.GetComponent<CountingWeapons.Missile>()!.shots);
        Assert.Equal(Mathx.Forward, d.transform.forward);
    }

    [Fact]
    public void AHomingTargetThatLosesItsTagIsReplacedAtOnce()
    {
        using var f = new DriverFixture();
        var first = f.Target("First", Bearing(60f, 10f));
        var second = f.Target("Second", Bearing(-70f, 20f), tag: "Player");
        var d = Armed(f, e => e.AddComponent<CountingWeapons.TargetingSystem>());
        d.currentState = SimpleAIDriver.AIState.UsingWeapon; // as after touching the box
        d.ActivateHomingMissileBehaviour();
        Assert.Same(first.transform, d.currentTarget);
        Assert.True(d.isAiming);
        f.Step(3);
        Assert.Equal(1.0f, d.targetSteerInput); // level 3: full right toward it

        first.tag = "NotDetectable"; // wrecked
        f.Step();
        Assert.Same(second.transform, d.currentTarget);
        Assert.Equal(0, d.GetComponent<CountingWeapons.TargetingSystem>()!.launches);
    }

    [Fact]
    public void AHomingCarFacingItsTargetLaunches()
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(2f, 30f));
        var d = Armed(f, e => e.AddComponent<CountingWeapons.TargetingSystem>());
        d.currentState = SimpleAIDriver.AIState.UsingWeapon; // as after touching the box
        d.ActivateHomingMissileBehaviour();
        var targeting = d.GetComponent<CountingWeapons.TargetingSystem>()!;
        Assert.Equal(1, targeting.launches);
        Assert.False(d.isAiming);
        Assert.True(f.Log.Contains(LogLevel.Warning, "AI Firing Homing Missile!"));
        // A launch the targeting system refused is simply tried again by the lock loop.
        f.RunFor(0.55f);
        Assert.Equal(2, targeting.launches);
    }

    [Theory]
    [InlineData("cannon", "Cannon script not found on AI!")]
    [InlineData("missile", "Missile script not found on AI!")]
    [InlineData("homing", "TargetingSystem not found on AI!")]
    [InlineData("mine", "Mine script not found on AI!")]
    public void AMissingWeaponIsLoggedAndTheBehaviourGoesOn(string weapon, string error)
    {
        using var f = new DriverFixture();
        f.Target("Rival", Bearing(0f, 15f));
        var d = Armed(f);
        switch (weapon)
        {
            case "cannon": d.ActivateCannonBehaviour(); break;
            case "missile": d.ActivateMissileBehaviour(); break;
            case "homing": d.ActivateHomingMissileBehaviour(); break;
            case "mine": d.ActivateMineBehaviour(); break;
        }
        f.RunFor(4.1f);
        Assert.True(f.Log.Contains(LogLevel.Error, error));
        Assert.True(d.findAndLockRoutine.IsRunning);
    }

    [Theory]
    [InlineData("spikes")]
    [InlineData("minigun")]
    public void RammingWeaponsOnlyChase(string weapon)
    {
        using var f = new DriverFixture();
        var rival = f.Target("Rival", Bearing(-40f, 15f));
        var d = Armed(f);
        if (weapon == "spikes") d.ActivateSpikesBehaviour();
        else d.ActivateMiniGunBehaviour();
        Assert.Equal(SimpleAIDriver.AIState.UsingWeapon, d.currentState);
        Assert.Same(rival.transform, d.currentTarget);
        Assert.Equal(-1.2f, d.targetSteerInput, 4);
        Assert.Equal(weapon == "minigun", f.Log.Contains(LogLevel.Warning, "MinigunBehaviour Activted"));

        // With every opponent gone the target stays none and the last steering target stands.
        rival.tag = "NotDetectable";
        f.RunFor(0.6f);
        Assert.Null(d.currentTarget);
        Assert.Equal(-1.2f, d.targetSteerInput, 4);

        d.SetNormalBehaviour();
        Assert.Equal(SimpleAIDriver.AIState.Normal, d.currentState);
        Assert.False(d.findAndLockRoutine.IsValid);
    }
}

public class WeaponLinkTests
{
    /// <summary>A part that carries a weapon's name but is not that weapon.</summary>
    private sealed class Cannon : Component { public int shots; public void AIShoot() => shots++; }

    [Fact]
    public void APartNamedLikeAWeaponIsNotTakenForItAndTheCarReportsTheWeaponMissing()
    {
        using var f = new DriverFixture();
        f.Target("Rival", new System.Numerics.Vector3(0f, 0f, 15f));
        var d = f.Car("AI", System.Numerics.Vector3.Zero, configure: d => d.entity.AddComponent<Cannon>());
        f.Step();
        d.enabled = false;
        d.ActivateCannonBehaviour();
        f.RunFor(1.1f);
        Assert.True(f.Log.Contains(LogLevel.Error, "Cannon script not found on AI!"));
        Assert.Equal(0, f.Log.Count("AI Firing Cannon!"));
        Assert.Equal(0, d.GetComponent<Cannon>()!.shots);
    }

    [Theory]
    [InlineData(1, 3f, 0.3f, 0.3f, 0.5f, 0.6f, 0.5f, 1f)]
    [InlineData(2, 2f, 0.6f, 0.6f, 0.2f, 0.2f, 0.2f, 0.5f)]
    [InlineData(3, 1f, 1.2f, 1f, 0f, 0f, 0f, 0f)]
    [InlineData(7, 1f, 1.2f, 1f, 0f, 0f, 0f, 0f)]
    public void EachAggressionLevelFightsByItsRow(int level, float aim, float chase, float homing, float chaseJitter,
        float missileJitter, float hesitate, float wait)
    {
        Assert.Equal(new AggressionTable.Row(aim, chase, homing, chaseJitter, missileJitter, hesitate, wait), AggressionTable.For(level));
    }
}
