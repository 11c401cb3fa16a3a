using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Stats;
using Skidfire.Game.Tests.Health;
using Skidfire.Game.Tests.Weapons;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Stats;

public class MatchStatsTests
{
    /// <summary>A fight stage with the kill volume and the statistics, the match started and past its countdown.</summary>
    private static CombatFixture StartedFight(float matchSeconds = 60f)
    {
        var f = new CombatFixture(build: scene =>
        {
            CombatEventsTests.AddKillVolume(scene);
            new Entity("Match Stats").AddComponent<MatchStats>(s => s.recordCareer = false);
        }, match: g => g.matchTime = matchSeconds);
        return f;
    }

    private static void Register(CombatFixture f, Entity car, bool isPlayer) => f.Board.RegisterCar(car, isPlayer ? 1 : 0);

    private static MatchRecord EndMatch(CombatFixture f)
    {
        f.Game.timeRemaining = 0f;
        Assert.True(f.Host.RunUntil(() => MatchStats.Instance?.Result is not null, 5f), "the match did not end");
        return MatchStats.Instance!.Result!;
    }

    [Theory]
    [InlineData(WeaponKind.Cannon, 5, true)]          // 20 a shell
    [InlineData(WeaponKind.TargetSystem, 1, false)]
    [InlineData(WeaponKind.Missile, 1, true)]
    [InlineData(WeaponKind.Mine, 2, true)]            // 75 a mine
    [InlineData(WeaponKind.MiniGun, 10, false)]       // 10 a tick
    [InlineData(WeaponKind.Spikes, 1, true)]
    [InlineData(WeaponKind.KillVolume, 1, false)]
    public void AScriptedWreckGivesExactlyItsFigures(WeaponKind kind, int hits, bool victimIsPlayer)
    {
        using var f = StartedFight();
        var shooter = kind == WeaponKind.KillVolume ? null : f.Car("Shooter", At(0f, 0f));
        var victim = f.Car("Victim", At(0f, 25f), isPlayer: victimIsPlayer);
        var bystander = f.Car("Bystander", At(-60f, -60f));
        if (shooter is not null) Register(f, shooter, false);
        Register(f, victim, victimIsPlayer);
        Register(f, bystander, false);
        f.Game.StartGame();
        f.RunFor(4f);                                 // the countdown
        Pin(victim);
        Pin(bystander);

        CombatEventsTests.Attacks[kind](f, shooter, victim);
        Assert.True(f.Host.RunUntil(() => HealthOf(victim).isDead, 6f), kind + " never wrecked the victim");
        var record = EndMatch(f);

        var stats = MatchStats.Instance!;
        var v = stats.For(victim)!;
        int k = (int)kind;
        Assert.Equal(1, v.wrecks[k]);
        Assert.Equal(1, v.Wrecks);
        Assert.Equal(100f, v.damageTaken[k]);
        Assert.Equal(100f, v.DamageTaken);
        Assert.Equal(0, v.Kills);
        Assert.Equal(0, v.Hits);
        Assert.Equal(victimIsPlayer, v.isPlayer);
        Assert.Equal(0f, stats.For(bystander)!.DamageTaken + stats.For(bystander)!.DamageDealt);

        if (shooter is null)
        {
            // The arena wrecks nobody's way to a point.
            Assert.All(record.Cars, c => Assert.Equal(0, c.Kills));
            return;
        }
        var s = stats.For(shooter)!;
        Assert.Equal(1, s.kills[k]);
        Assert.Equal(1, s.Kills);
        Assert.Equal(1, s.longestStreak);
        Assert.Equal(hits, s.hits[k]);
        Assert.Equal(hits, s.Hits);
        Assert.Equal(100f, s.damageDealt[k]);
        Assert.Equal(100f, s.DamageDealt);
        Assert.Equal(0f, s.DamageTaken);
        Assert.InRange(s.shots[k], 1, int.MaxValue);
        Assert.Equal(s.shots[k], s.Shots);            // no other weapon is counted
        if (kind is WeaponKind.Cannon or WeaponKind.Missile or WeaponKind.TargetSystem or WeaponKind.MiniGun)
            Assert.InRange(s.Accuracy, 0.01f, 1f);
        Assert.Equal(1, s.place);
        Assert.Equal(0, s.wrecks.Sum());
    }

    [Fact]
    public void StreaksSpawnWrecksAndTimeAliveFollowTheWreckCycle()
    {
        using var f = StartedFight();
        var shooter = f.Car("Shooter", At(0f, 0f));
        var victim = f.Car("Victim", At(0f, 25f), isPlayer: true);
        Register(f, shooter, false);
        Register(f, victim, true);
        Pin(victim);
        f.Game.StartGame();
        float released = f.Now;                       // stand-ins are not held by the countdown
        f.RunFor(4f);

        // Two missile kills in a row: a streak of two.
        for (int i = 0; i < 2; i++)
        {
            Pin(victim);
            victim.transform.position = At(0f, 25f);
            f.Step();
            Arm<Missile>(shooter, WeaponNames.Missile).AIShoot();
            Assert.True(f.Host.RunUntil(() => HealthOf(victim).isDead, 6f), "the missile missed");
            // Back, then out of protection (4 s wrecked, 3 s protected).
            Assert.True(f.Host.RunUntil(() => !HealthOf(victim).isDead && victim.tag == "Player", 10f), "the victim never came back");
            if (i == 0) f.RunFor(MatchStats.SpawnWreckSeconds + 0.5f);    // so the second kill is no spawn wreck
        }
        // Wrecked by the arena two seconds after protection ended: a spawn wreck, and the shooter's
        // streak stands (it was not the shooter who was wrecked).
        f.RunFor(2f);
        Pin(victim);
        victim.transform.position = CombatEventsTests.KillVolumeAt;
        Assert.True(f.Host.RunUntil(() => HealthOf(victim).isDead, 2f), "the kill volume missed");
        float wreckedAt = f.Now;
        f.RunFor(1f);
        EndMatch(f);
        float end = f.Now;                            // the clock stops on its next whole second

        var v = MatchStats.Instance!.For(victim)!;
        var s = MatchStats.Instance!.For(shooter)!;
        Assert.Equal(2, s.kills[(int)WeaponKind.Missile]);
        Assert.Equal(2, s.longestStreak);
        Assert.Equal(new[] { 2, 1 }, new[] { v.wrecks[(int)WeaponKind.Missile], v.wrecks[(int)WeaponKind.KillVolume] });
        Assert.Equal(1, v.spawnWrecks);
        // Alive all along but for two full wreck times and the last second; the shooter all along.
        float frame = f.Host.Options.FrameSeconds;
        Assert.InRange(s.timeAlive, end - released - 2 * frame, end - released + 2 * frame);
        float wreckedFor = 2 * Skidfire.Game.Health.HealthManager.RespawnDelay + (end - wreckedAt);
        Assert.InRange(v.timeAlive, end - released - wreckedFor - 4 * frame, end - released - wreckedFor + 4 * frame);
        Assert.Equal(2, v.place);
    }

    [Fact]
    public void DistanceAndStandingStillAreCountedAlongTheFloorAndEndAtTheClock()
    {
        using var f = StartedFight();
        var mover = f.Car("Mover", At(0f, 0f));
        var parked = f.Car("Parked", At(40f, 0f));
        Register(f, mover, false);
        Register(f, parked, true);
        Pin(mover);
        Pin(parked);
        // The stand-ins have no controller to hold them through the countdown: they count from the start.
        f.Game.StartGame();
        float started = f.Now;
        f.RunFor(4f);

        // 30 units across the floor at 30 units a second, with a bob up and down that must not count.
        for (int i = 1; i <= 60; i++)
        {
            mover.transform.position = At(i * 0.5f, 0f) + new System.Numerics.Vector3(0f, (i % 2) * 2f, 0f);
            f.Step();
        }
        var record = EndMatch(f);
        float end = f.Now;
        f.RunFor(2f);                                 // nothing counts after the clock

        var m = MatchStats.Instance!.For(mover)!;
        var p = MatchStats.Instance!.For(parked)!;
        Assert.InRange(m.distance, 29.9f, 30.1f);
        Assert.Equal(0f, p.distance);
        Assert.Equal(1, p.pins);
        float frame = f.Host.Options.FrameSeconds;
        Assert.InRange(p.longestStill, end - started - frame, end - started + 2 * frame);
        Assert.Equal(p.longestStill, p.stillTime);
        Assert.Same(record, MatchStats.Instance!.Result);
        Assert.Equal(p.timeAlive, record.Player!.timeAlive);
    }

    // Only a field made larger by hand (the benchmark's extra cars) registers a car after the start;
    // the cars counted before it have no column for it, and chasing it must not break the count.
    [Fact]
    public void ACarThatJoinsAfterTheStartCanBeLockedOnWithoutBreakingTheCount()
    {
        using var f = StartedFight();
        var shooter = f.Car("Shooter", At(0f, 0f));
        var bystander = f.Car("Bystander", At(-80f, -80f));
        Register(f, shooter, false);
        Register(f, bystander, true);
        Pin(shooter);
        Pin(bystander);
        f.Game.StartGame();
        f.RunFor(1f);
        var late = f.Car("Late", At(0f, 25f));
        Register(f, late, false);
        Pin(late);
        f.RunFor(0.5f);
        Arm<TargetingSystem>(shooter, WeaponNames.TargetSystem);
        Assert.True(f.Host.RunUntil(() => Manager(shooter).Status.Phase == WeaponPhase.Locked, 2f), "no lock");
        f.RunFor(1f);
        var record = EndMatch(f);

        // The stage's cars are not the match's own (the end says so); nothing else may be reported.
        Assert.All(f.Errors, e => Assert.Equal("No cars registered!", e));
        Assert.Equal(3, record.Cars.Count);
        Assert.NotNull(MatchStats.Instance!.For(late));
    }

    [Fact]
    public void ACarInFlightIsNotPinnedButOneRestingOnTheFloorIs()
    {
        using var f = StartedFight();
        GameTestHost.Floor();
        void Falling(Entity e) => e.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.useGravity = true;
        // Dropped from high enough to fall for longer than a pin takes: slow along the floor all the way down.
        var dropped = f.Car("Dropped", new System.Numerics.Vector3(0f, 80f, 0f), extra: Falling);
        var parked = f.Car("Parked", new System.Numerics.Vector3(20f, 0.35f, 0f), isPlayer: true, extra: Falling);
        Register(f, dropped, false);
        Register(f, parked, true);
        f.Game.StartGame();
        float started = f.Now;
        var body = dropped.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!;
        Assert.True(f.Host.RunUntil(() => body.IsTouchingAnything, 10f), "the dropped car never landed");
        float landed = f.Now, flight = landed - started;
        Assert.True(flight > MatchStats.PinSeconds, $"the fall took only {flight:0.00} s");
        f.RunFor(1.5f);                               // settling where it landed
        EndMatch(f);
        float settled = f.Now - landed;

        var d = MatchStats.Instance!.For(dropped)!;
        var p = MatchStats.Instance!.For(parked)!;
        Assert.Equal(0, d.pins);
        // Only the time since it landed counts.
        Assert.InRange(d.longestStill, settled - 0.25f, settled + 0.05f);
        Assert.InRange(d.stillTime, settled - 0.25f, settled + 0.05f);
        Assert.Equal(1, p.pins);
        Assert.True(p.longestStill > flight, $"the parked car stood still only {p.longestStill:0.00} s");
    }

    [Fact]
    public void AHomingLockCountsAsTargetingForAsLongAsItHolds()
    {
        using var f = StartedFight();
        var shooter = f.Car("Shooter", At(0f, 0f));
        var victim = f.Car("Victim", At(0f, 25f), isPlayer: true);
        var bystander = f.Car("Bystander", At(-80f, -80f));
        Register(f, shooter, false);
        Register(f, victim, true);
        Register(f, bystander, false);
        Pin(shooter);
        Pin(victim);
        Pin(bystander);
        f.Game.StartGame();
        f.RunFor(1f);
        var lockOn = Arm<TargetingSystem>(shooter, WeaponNames.TargetSystem);
        Assert.True(f.Host.RunUntil(() => Manager(shooter).Status.Phase == WeaponPhase.Locked, 2f), "no lock");
        float locked = f.Now;
        f.RunFor(2f);
        Manager(shooter).ClearWeaponState();          // the lock ends with the weapon
        lockOn.enabled = false;
        float released = f.Now;
        f.RunFor(1f);
        EndMatch(f);

        var stats = MatchStats.Instance!;
        var s = stats.For(shooter)!;
        var v = stats.For(victim)!;
        float frame = f.Host.Options.FrameSeconds;
        Assert.InRange(s.targeting[v.index], released - locked - 2 * frame, released - locked + 2 * frame);
        Assert.Equal(s.targeting[v.index], s.TargetingSeconds);
        Assert.Equal(s.TargetingSeconds, v.targetedSeconds);
        Assert.Equal(0f, stats.For(bystander)!.targetedSeconds);
        Assert.Equal(0f, v.TargetingSeconds);
    }
}
