using Skidfire.Engine;
using Skidfire.Game.Effects;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Weapons;

public class AllWeaponsMatchTests(ITestOutputHelper output)
{
    private static readonly string[] Names =
        { WeaponNames.TargetSystem, WeaponNames.Spikes, WeaponNames.Mine, WeaponNames.MiniGun, WeaponNames.Cannon, WeaponNames.Missile };

    // What the weapon manager logs when it arms each weapon.
    private static readonly Dictionary<string, string> ArmedLine = new()
    {
        [WeaponNames.TargetSystem] = "HomingMissile", [WeaponNames.Spikes] = "Spikes", [WeaponNames.Mine] = "Mine",
        [WeaponNames.MiniGun] = "MiniGun", [WeaponNames.Cannon] = "Cannon", [WeaponNames.Missile] = "Missile",
    };

    private sealed class Tally
    {
        public readonly HashSet<string> armed = new(), used = new();
        public int credited, taps;
    }

    [Fact]
    public void OverAFewSeededMatchesEveryWeaponIsArmedAndUsedWrecksAreCreditedAndPoolsKeepTheirRules()
    {
        var total = new Tally();
        // A seeded match repeats within one process but can part ways between processes after a few
        // seconds, so the matches go on, up to eight, until every weapon has been seen in use; each
        // one is checked in full.
        for (int seed = 1; seed <= 8 && (seed <= 3 || total.used.Count < Names.Length); seed++) Play(seed, total);
        output.WriteLine($"armed: {string.Join(", ", total.armed)}; used: {string.Join(", ", total.used)}; credited {total.credited}; taps {total.taps}");
        Assert.Equal(Names.OrderBy(n => n), total.armed.OrderBy(n => n));
        Assert.Equal(Names.OrderBy(n => n), total.used.OrderBy(n => n));
        Assert.True(total.credited >= 3, $"only {total.credited} wrecks credited");
    }

    private void Play(int seed, Tally tally)
    {
        using var arena = new PilotedArena("arsenal", seed, captureLog: true);
        var (host, game, cars, pilot) = (arena.host, arena.game, arena.cars, arena.pilot);
        game.StartGame();

        while (!game.GameOver && host.Clock.time < game.matchTime + 20f)
        {
            pilot.BeforeFrame();
            host.Step(1 / 60f);
            foreach (var car in cars) Observe(car, tally.used);
            CheckPools(cars);
        }
        host.RunFor(2f);
        Assert.True(game.GameOver);

        var log = host.LogCapture!;
        foreach (var name in Names)
            if (log.Messages(LogLevel.Warning).Contains(ArmedLine[name])) tally.armed.Add(name);
        var board = ScoreBoard.Instance!;
        int credited = cars.Sum(c => board.GetScore(c));
        tally.credited += credited;
        tally.taps += pilot.Taps;
        output.WriteLine($"seed {seed}: {credited} credited, {pilot.Taps} taps, used so far {string.Join(", ", tally.used)}");

        // After time-up every car has ceased fire: nothing laid, nothing in flight.
        foreach (var car in cars)
        {
            Assert.Equal(0, car.GetComponent<Mine>()!.LaidCount);
            Assert.Equal(0, car.GetComponent<TargetingSystem>()!.ActiveCount);
        }
        var errors = log.Messages(LogLevel.Error).ToList();
        foreach (var e in errors.Distinct()) output.WriteLine("error: " + e);
        Assert.Empty(errors);
        CheckGrowthWasLogged(cars, log);
    }

    private static void Observe(Entity car, HashSet<string> used)
    {
        if (car.GetComponent<Cannon>()!.ActiveCount > 0) used.Add(WeaponNames.Cannon);
        if (car.GetComponent<Mine>()!.LaidCount > 0) used.Add(WeaponNames.Mine);
        if (car.GetComponent<TargetingSystem>() is { activeMissiles: { } homing })
            foreach (var m in homing)
                if (m.GetComponent<HomingMissile>() is { _isActive: true }) used.Add(WeaponNames.TargetSystem);
        if (car.GetComponent<Missile>() is { missilePool: not null } launcher && launcher.MadeCount > launcher.PooledCount
            && (launcher.activeMissile is null || launcher.MadeCount > launcher.PooledCount + 1))
            used.Add(WeaponNames.Missile);
        if (car.GetComponent<Minigun>()!.currentTarget is not null) used.Add(WeaponNames.MiniGun);
        if (car.GetComponent<SpikesRotation>()!.isActive) used.Add(WeaponNames.Spikes);
    }

    /// <summary>The homing missiles' pool never grows; every missile is in its pool or out of it, never both.</summary>
    private static void CheckPools(List<Entity> cars)
    {
        foreach (var car in cars)
        {
            var ts = car.GetComponent<TargetingSystem>()!;
            if (ts.missilePool is null) continue;
            Assert.Equal(ts.poolSize, ts.PooledCount + ts.ActiveCount);
        }
    }

    /// <summary>The pools that may grow did so only with their warning, by the amount their rule allows.</summary>
    private static void CheckGrowthWasLogged(List<Entity> cars, LogCapture log)
    {
        int missileGrowth = log.Messages(LogLevel.Warning).Count(m => m == "Missile pool depleted! Expanding pool.");
        int mineGrowth = log.Messages(LogLevel.Info).Count(m => m == "Mine pool expanded by 3!");
        int shellGrowth = log.Messages(LogLevel.Warning).Count(m => m == "Bullet pool depleted! Expanding pool.");
        int missilesMade = 0, minesMade = 0, shells = 0;
        foreach (var car in cars)
        {
            var launcher = car.GetComponent<Missile>()!;
            if (launcher.poolInitialized) missilesMade += launcher.MadeCount - launcher.poolSize;
            var layer = car.GetComponent<Mine>()!;
            if (layer._minePool is not null) minesMade += layer.MadeCount - layer._poolSize;
            var cannon = car.GetComponent<Cannon>()!;
            shells += cannon.PooledCount + cannon.ActiveCount - cannon.poolSize;
        }
        Assert.Equal(missileGrowth, missilesMade);
        Assert.Equal(mineGrowth * 3, minesMade);
        Assert.Equal(shellGrowth, shells);
        foreach (var pool in ParticleSystemManager.Instance.effectPools)
        {
            int grown = log.Messages(LogLevel.Warning).Count(m => m == $"Expanding pool '{pool.effectName}' by 5 effects");
            Assert.Equal(pool.initialPoolSize + 5 * grown, pool.Count);
        }
    }
}
