/*
 * Checks how the homing missile's TargetingSystem picks a target and looks after its prepared
 * missile. Arm switches the system on with a missile taken from a pool of five, and the next step
 * lets it fill nearestEnemy. The targeting tests only read that field, while the launch tests fire
 * through Tap, LaunchMissile or AILaunch and then follow isMissilePrepared, ActiveCount and
 * PooledCount. Refusals show up as warnings in the fixture's log, and the last test covers the
 * diagnostic lines.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class TargetingTests
{
    [Theory]
    [InlineData(40f, 25f, "You")]     // 40 halved is 20, nearer than 25
    [InlineData(38f, 20f, "You")]     // 19 is nearer than 20: the player counts at half distance, not a little more
    [InlineData(45f, 20f, "Other")]   // 22.5 is not nearer than 20
    public void AComputerCarPrefersThePlayerUnderTwiceTheOtherCarsDistance(float playerAt, float otherAt, string expected)
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        // The 3 units to either side hardly change the distances: (3, 20) is 20.2 away and (-3,
        // 38) is 38.1, which halves to 19.1. They also keep both cars well inside the cone, at
        // most about 9 degrees off the nose.
        f.Car("You", At(-3f, playerAt), isPlayer: true);
        f.Car("Other", At(3f, otherAt));
        f.Step();
        var ts = Arm<TargetingSystem>(bot, WeaponNames.TargetSystem);
        f.Step();
        Assert.Equal(expected, ts.nearestEnemy?.entity.name);
    }

    [Fact]
    public void ThePlayersOwnSystemSimplyTakesTheNearest()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        // The farther car is made first, so a system that merely took the first car made would
        // answer "Far" and fail.
        f.Car("Far", At(-3f, 40f));
        f.Car("Near", At(3f, 25f));
        f.Step();
        var ts = Arm<TargetingSystem>(you, WeaponNames.TargetSystem);
        f.Step();
        Assert.Equal("Near", ts.nearestEnemy?.entity.name);
    }

    /// <summary>
    /// The pairs sit on either side of each limit: 29 and 31 degrees around the half cone of 30,
    /// then 48.5 and 53 units around the reach. The case at 180 degrees stands directly behind the
    /// car.
    /// </summary>
    [Theory]
    [InlineData(29f, 20f, true)]
    [InlineData(31f, 20f, false)]
    [InlineData(180f, 20f, false)]
    [InlineData(0f, 48.5f, true)]     // the reach is 50 units
    [InlineData(0f, 53f, false)]
    public void OnlyCarsInsideTheThirtyDegreeHalfConeAndTheReachAreCandidates(float degrees, float distance, bool seen)
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        float r = degrees * MathF.PI / 180f;
        // Sine goes to x and cosine to z because the car faces along z. For 29 degrees at 20 units
        // this gives about (9.7, 17.5).
        f.Car("Bot", At(distance * MathF.Sin(r), distance * MathF.Cos(r)));
        f.Step();
        var ts = Arm<TargetingSystem>(you, WeaponNames.TargetSystem);
        f.Step();
        Assert.Equal(seen, ts.nearestEnemy is not null);
    }

    [Fact]
    public void ACarBehindAWallIsNotACandidateButOneBeyondItsEndIs()
    {
        // The wall covers x from -3 to 3 at z = 10. The line to (0, 25) runs through its middle,
        // while the line to (8, 25) has reached x = 3.2 by then and passes.
        using var f = new CombatFixture(build: _ => Wall(At(0f, 10f), new Vector3(6f, 4f, 1f)));
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var hidden = f.Car("Hidden", At(0f, 25f));
        f.Step();
        var ts = Arm<TargetingSystem>(you, WeaponNames.TargetSystem);
        f.Step();
        Assert.Null(ts.nearestEnemy);
        var open = f.Car("Open", At(8f, 25f));       // 17.7 degrees off the nose, past the wall's end
        f.Step(2);
        Assert.Equal(open.transform, ts.nearestEnemy);
        Assert.NotEqual(hidden.transform, ts.nearestEnemy);
    }

    [Fact]
    public void ATapWithNoTargetKeepsTheMissileReadyAndALaterTapLaunchesIt()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        f.Step();
        var ts = Arm<TargetingSystem>(you, WeaponNames.TargetSystem);
        f.Step();
        Assert.True(ts.isMissilePrepared);
        var ready = ts.preparedMissile!;
        Assert.True(ready.activeSelf);

        // There is no other car yet, so the tap is refused with a warning and nothing is spent:
        // missile, system and slot all stay as they were.
        Tap(f);
        Assert.Contains("No valid target found!", f.Warnings);
        Assert.True(ts.isMissilePrepared);
        Assert.True(ts.enabled);
        Assert.Equal(WeaponNames.TargetSystem, Manager(you)._currentWeapon);

        f.Car("Bot", At(0f, 30f));
        f.Step(2);
        Tap(f);
        Assert.False(ts.isMissilePrepared);
        Assert.False(ts.enabled);
        Assert.Null(Manager(you)._currentWeapon);
        // Read from the object held since before the first tap, which shows that the missile kept
        // ready is the very one that flew.
        var missile = ready.GetComponent<HomingMissile>()!;
        Assert.True(missile._isActive);
        Assert.Null(ready.transform.parent);        // flying in world space
        Assert.Equal(you, missile.Owner);
    }

    // Touches steer the player's car: only a quick one launches, and never a computer car's missile.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyThePlayersQuickTapLaunches(bool isPlayer)
    {
        using var f = new CombatFixture();
        var car = f.Car("Launcher", At(0f, 0f), isPlayer: isPlayer);
        // The roles swap with the launcher's, so there is one player's car on the field in both
        // cases.
        f.Car("Target", At(0f, 30f), isPlayer: !isPlayer);
        f.Step();
        var ts = Arm<TargetingSystem>(car, WeaponNames.TargetSystem);
        f.Step();
        // With a target confirmed, a tap that launches nothing cannot be put down to an empty
        // field.
        Assert.NotNull(ts.nearestEnemy);
        Tap(f, frames: 15);                           // 0.25 s: a steering touch
        Assert.True(ts.isMissilePrepared);
        Tap(f, frames: 9);                            // 0.15 s
        Assert.Equal(!isPlayer, ts.isMissilePrepared);
        Assert.Equal(!isPlayer, ts.enabled);
    }

    [Fact]
    public void KeyMPreparesAMissileWhenNoneIsReady()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        var ts = Arm<TargetingSystem>(bot, WeaponNames.TargetSystem);
        f.Step();
        // Sending the ready missile back by hand makes the state the key is meant for: a system
        // switched on with nothing prepared.
        ts.ReturnMissileToPool(ts.preparedMissile);
        Assert.False(ts.isMissilePrepared);
        f.Touches.PressKey(KeyCode.M);
        f.Step(2);
        Assert.True(ts.isMissilePrepared);
        f.Touches.PressKey(KeyCode.M);
        f.Step(2);
        Assert.DoesNotContain("A missile is already prepared!", f.Warnings);   // a ready missile is left alone
        // One of the five is out as the ready missile. A count of 3 would mean that the second key
        // press had taken another.
        Assert.Equal(4, ts.PooledCount);
    }

    [Fact]
    public void ThePoolOfFiveNeverGrows()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Car("Far", At(0f, 45f));
        f.Step();
        TargetingSystem ts = null!;
        for (int i = 0; i < 5; i++)
        {
            ts = Arm<TargetingSystem>(bot, WeaponNames.TargetSystem);
            f.Step();
            // LaunchMissile does not keep the one-second wait of AILaunch, so five missiles can
            // leave within a few frames and all still be flying when they are counted.
            ts.LaunchMissile();
        }
        Assert.Equal(5, ts.ActiveCount);
        // The sixth arming finds the pool empty. It only warns and leaves the system with no
        // missile, where the straight missile's pool would make a new one.
        Arm(bot, WeaponNames.TargetSystem);
        Assert.Contains("Missile pool depleted!", f.Warnings);
        Assert.False(ts.isMissilePrepared);
        Assert.Equal(0, ts.PooledCount);
        Assert.Equal(5, ts.ActiveCount + ts.PooledCount);
    }

    [Fact]
    public void AComputerLaunchWaitsForItsCooldownAndNeedsAReadyMissile()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Car("Target", At(0f, 30f));
        f.Step();
        var ts = Arm<TargetingSystem>(bot, WeaponNames.TargetSystem);
        f.Step();
        ts.lastLaunchTime = f.Now - 0.5f;
        ts.AILaunch();
        Assert.True(ts.isMissilePrepared);           // inside the one-second cooldown
        // A last launch at -10 is more than a second ago whatever the clock shows, so the cooldown
        // cannot be what refuses.
        ts.lastLaunchTime = -10f;
        ts.AILaunch();
        Assert.False(ts.isMissilePrepared);
        Assert.Equal(1, ts.ActiveCount);
        // Moved back again so that the missing missile is the only reason left for the next
        // refusal.
        ts.lastLaunchTime = -10f;
        ts.AILaunch();
        Assert.Contains("Cannot launch: No missile prepared!", f.Warnings);
    }

    [Fact]
    public void TheDiagnosticLinesAreKeptOnlyWhileTheOverlayIsOnAndOnlyForOneFrame()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Car("You", At(0f, 20f), isPlayer: true);
        // At (20, 5) the car is about 20.6 units away but 76 degrees off the nose, well outside
        // the half cone of 30.
        f.Car("Aside", At(20f, 5f));                  // in range, far off the nose
        f.Step();
        Arm(bot, WeaponNames.TargetSystem);
        var lines = Skidfire.Engine.Rendering.DebugLines.For(f.Host);
        f.Step();
        Assert.Empty(lines.Lines);
        lines.enabled = true;
        f.Step();
        var colours = lines.Lines.Select(l => l.color).ToList();
        Assert.Equal(3, colours.Count);
        Assert.Contains(TargetingSystem.PlayerLine, colours);
        Assert.Contains(TargetingSystem.OutOfConeLine, colours);
        Assert.Contains(TargetingSystem.TargetLine, colours);
        // With the system off nothing draws new lines, so an empty list shows that the last
        // frame's lines were dropped and not kept.
        bot.GetComponent<TargetingSystem>()!.enabled = false;
        f.Step();
        Assert.Empty(lines.Lines);
    }
}
