/*
 * Checks the straight-flying missile from the moment it is armed until it returns to the pool, by
 * running real frames in a CombatFixture. A test places its cars, steps once, then calls Arm,
 * which hands back the launcher with one missile already out of the pool as activeMissile. A
 * launch comes from Tap for the player's car or from AIShoot for a computer's, and MissileLaunched
 * on the missile object then tells whether it is still flying. A launch clears activeMissile, so
 * tests that follow a missile take hold of it before firing.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class StraightMissileTests
{
    [Theory]
    [InlineData(9, true)]      // 0.15 s
    [InlineData(18, false)]    // 0.3 s
    public void OnlyAQuickTapLaunchesAndTheWeaponIsSpentAtOnce(int heldFrames, bool launches)
    {
        var haptics = new RecordingHapticsDevice();
        using var f = new CombatFixture();
        HapticsDevice.Use(f.Host, haptics);
        int fired = 0;
        CombatEvents.For(f.Host).Fired += e => fired++;
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        f.Step();
        var launcher = Arm<Missile>(you, WeaponNames.Missile);
        var ready = launcher.activeMissile!;
        Assert.True(ready.activeSelf);
        Tap(f, heldFrames);
        var flight = ready.GetComponent<MissileLaunched>()!;
        Assert.Equal(launches, flight.isActive);
        Assert.Equal(launches ? 1 : 0, fired);       // the career's shots by weapon count it
        Assert.Equal(launches ? 1 : 0, haptics.Entries.Count(e => e.preset == HapticPreset.LightImpact));
        // A launch spends the weapon, so launcher and slot are both cleared. A hold that is too
        // long must change neither, and the same missile stays ready.
        Assert.Equal(!launches, launcher.enabled);
        Assert.Equal(launches ? null : WeaponNames.Missile, Manager(you)._currentWeapon);
        if (launches) Assert.Null(launcher.activeMissile);
        else Assert.Same(ready, launcher.activeMissile);
    }

    [Fact]
    public void OneHitThroughAWallWrecksAComputerCarForTheLauncherWithTheBlastOnTheWreck()
    {
        // The wall spans x from -4 to 4 at z = 12, squarely between the cars at 0 and 30, so the
        // hit can only come from a missile that walls do not stop.
        using var f = new CombatFixture(build: _ => Wall(At(0f, 12f), new Vector3(8f, 4f, 1f)));
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        HealthOf(target).currentHealth = HealthOf(target).maxHealth = 140f; // a hit is 150: even a tougher car goes at once
        var launcher = Arm<Missile>(you, WeaponNames.Missile);
        var flight = launcher.activeMissile!.GetComponent<MissileLaunched>()!;
        Tap(f);
        // The missile covers about 20 units a second, so 30 units take roughly 1.5 s and the 3 s
        // limit leaves room.
        Assert.True(f.Host.RunUntil(() => HealthOf(target).isDead, 3f));
        Assert.Equal(1, f.Board.GetScore(you));
        Assert.False(flight.isActive);
        // Single proves that just one blast was started and also hands it over, so that its parent
        // can be checked.
        var blast = Assert.Single(Skidfire.Game.Effects.ParticleSystemManager.Instance.poolDictionary[CombatArena.MissileBlast].activeEffects);
        Assert.True(blast.transform.IsChildOf(target.transform));
        Assert.Equal(3, launcher.PooledCount);
    }

    [Fact]
    public void AfterFiveSecondsAndAHundredUnitsTheMissileIsGoneWithoutABlast()
    {
        var haptics = new RecordingHapticsDevice();
        using var f = new CombatFixture();
        HapticsDevice.Use(f.Host, haptics);
        int fired = 0;
        CombatEvents.For(f.Host).Fired += e => fired++;
        var bot = f.Car("Bot", At(0f, 0f));
        bot.transform.rotation = Mathx.Euler(0f, 90f, 0f); // facing along x: the missile must face and fly the car's way
        f.Step();
        var launcher = Arm<Missile>(bot, WeaponNames.Missile);
        var missile = launcher.activeMissile!;
        var flight = missile.GetComponent<MissileLaunched>()!;
        var ahead = bot.transform.forward;
        Assert.True(Vector3.Dot(missile.transform.forward, ahead) > 0.999f, "the ready missile faces ahead");
        // The start is read before the launch because the distance flown is measured from it.
        var start = missile.transform.position;
        launcher.AIShoot();
        float launched = f.Now;
        Assert.Equal(1, fired);
        Assert.Empty(haptics.Entries);                // a computer's launch is not felt
        var whoosh = missile.GetComponent<Skidfire.Engine.Audio.AudioSource>()!;
        // The checks at 4.95 s and 5.05 s stand three frames either side of the five-second life.
        // At about 20 units a second the first finds the missile near 99 units, inside the 98 to
        // 100 allowed.
        f.RunTo(launched + 4.95f);
        Assert.True(flight.isActive);
        Assert.True(flight.ThrustParticleSystem!.isPlaying && whoosh.isPlaying, "a missile in flight shows its flame and is heard");
        Assert.InRange(Vector3.Dot(missile.transform.position - start, ahead), 98f, 100f);
        Assert.True(Vector3.Dot(missile.transform.forward, ahead) > 0.999f, "the missile flies nose first");
        f.RunTo(launched + 5.05f);
        Assert.False(flight.isActive);
        Assert.False(missile.activeSelf);
        Assert.False(flight.ThrustParticleSystem.isPlaying || whoosh.isPlaying, "a missile back in the pool is dark and silent");
        Assert.Equal(0, Blasts(CombatArena.MissileBlast));
        Assert.Equal(3, launcher.PooledCount);
    }

    [Fact]
    public void AMissileMeetingAWreckShowsTheBlastAndDoesNoDamage()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var wreck = f.Car("Wreck", At(0f, 20f));
        f.Step();
        // The car is wrecked with a null damager. If the missile later did damage in the bot's
        // name, lastDamager would no longer be null, which is what the last assert looks for.
        HealthOf(wreck).TakeDamage(100f, null);
        Pin(wreck);
        // The position is set again so that the wreck stands straight ahead of the bot, whatever
        // the damage and the step before did to it.
        wreck.transform.position = At(0f, 20f);
        f.Step();
        var launcher = Arm<Missile>(bot, WeaponNames.Missile);
        var flight = launcher.activeMissile!.GetComponent<MissileLaunched>()!;
        launcher.AIShoot();
        Assert.True(f.Host.RunUntil(() => !flight.isActive, 2f));
        Assert.Equal(1, Blasts(CombatArena.MissileBlast));
        Assert.Null(HealthOf(wreck).lastDamager);
    }

    [Fact]
    public void CeaseFireWhileArmedReturnsTheReadyMissileButLeavesOneInFlightAlone()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        var launcher = Arm<Missile>(bot, WeaponNames.Missile);
        var ready = launcher.activeMissile!;
        Manager(bot).CeaseFire();
        Assert.False(ready.activeSelf);
        Assert.Null(launcher.activeMissile);
        Assert.Equal(3, launcher.PooledCount);
        Assert.False(launcher.enabled);
        launcher.ReturnMissileToPool(ready);          // back twice: still queued once
        Assert.Equal(3, launcher.PooledCount);

        // CeaseFire also disables the manager, so it has to be switched on again before the second
        // arming.
        Manager(bot).enabled = true;
        launcher = Arm<Missile>(bot, WeaponNames.Missile);
        var flying = launcher.activeMissile!.GetComponent<MissileLaunched>()!;
        launcher.AIShoot();
        f.Step(5);
        Manager(bot).CeaseFire();
        Assert.True(flying.isActive);
        // Three missiles were made and one is flying, which leaves 2. A count of 3 here would mean
        // that the cease-fire had called back a missile already launched.
        Assert.Equal(2, launcher.PooledCount);
        Assert.Equal(3, launcher.MadeCount);
    }

    [Fact]
    public void ThePoolGrowsOneMissileAtATimeOnlyWhenAllAreOut()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        Missile launcher = null!;
        // The pool starts with three missiles and each can fly for five seconds, so launches a
        // frame apart keep them all out. The fourth arming finds the pool empty, warns once and
        // makes one more: 3 + 1 = 4.
        for (int i = 0; i < 4; i++)
        {
            launcher = Arm<Missile>(bot, WeaponNames.Missile);
            launcher.AIShoot();
            f.Step();
        }
        Assert.Single(f.Warnings, w => w == "Missile pool depleted! Expanding pool.");
        Assert.Equal(4, launcher.MadeCount);
    }
}
