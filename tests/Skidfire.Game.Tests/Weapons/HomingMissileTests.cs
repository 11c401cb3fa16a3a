using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class HomingMissileTests
{
    /// <summary>A computer car at the origin launches at the car it targets.</summary>
    private static HomingMissile Launch(CombatFixture f, Entity shooter)
    {
        var ts = Arm<TargetingSystem>(shooter, WeaponNames.TargetSystem);
        f.Step();
        var missile = ts.preparedMissile!.GetComponent<HomingMissile>()!;
        ts.AILaunch();
        Assert.True(missile._isActive);
        return missile;
    }

    [Fact]
    public void AHitWrecksAHealthyCarForTheLauncherWithTheBlastRidingOnIt()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        var missile = Launch(f, bot);
        var whoosh = missile.GetComponent<Skidfire.Engine.Audio.AudioSource>()!;
        f.Step();
        Assert.True(missile.ThrustParticleSystem!.isPlaying);   // it leaves a trail and is heard on its way
        Assert.True(whoosh.isPlaying);
        Assert.True(f.Host.RunUntil(() => HealthOf(target).isDead, 5f));
        Assert.Equal(1, f.Board.GetScore(bot));
        Assert.False(missile.entity.activeSelf);
        Assert.Equal(5, bot.GetComponent<TargetingSystem>()!.PooledCount);
        Assert.Equal(1, Blasts(CombatArena.MissileBlast));
    }

    [Theory]
    [InlineData("Obastacle")]
    [InlineData("Ground")]
    public void ALostTargetLeavesTheMissileFlyingStraightIntoTheNextWall(string tag)
    {
        using var f = new CombatFixture(build: _ => Wall(At(0f, 40f), new Vector3(60f, 6f, 1f)).tag = tag);
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        var missile = Launch(f, bot);
        f.RunFor(0.5f);
        target.SetActive(false);                      // gone from the arena
        f.Step(2);
        Assert.True(missile._isTargetLost);
        var heading = missile.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.velocity;
        f.RunFor(0.3f);
        Assert.Equal(heading, missile.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.velocity);
        var last = missile.transform.position;
        for (int i = 0; i < 240 && missile._isActive; i++)
        {
            last = missile.transform.position;
            f.Step();
        }
        Assert.False(missile._isActive);
        Assert.InRange(last.Z, 38f, 40f);             // at the wall's face
        Assert.Equal(1, Blasts(CombatArena.MissileBlast));   // it went off on the wall, not at its lifetime's end
        Assert.Equal(0, Blasts(CombatArena.MissileExpiry));
    }

    [Fact]
    public void WithNothingToMeetAStraightFlyingMissileExpiresAfterFiveSecondsInAnExplosion()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        var missile = Launch(f, bot);
        float launched = f.Now;
        f.Step(3);
        target.SetActive(false);
        f.RunTo(launched + 4.9f);
        Assert.True(missile._isActive);
        f.RunTo(launched + 5.05f);
        Assert.False(missile._isActive);
        Assert.Equal(1, Blasts(CombatArena.MissileExpiry));   // from the pool: a spent missile makes nothing new
        Assert.Equal(0, Blasts(CombatArena.MissileBlast));
    }

    [Fact]
    public void AMissileMeetingAWreckExplodesWithoutDamage()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 30f));
        f.Step();
        Pin(target);
        var missile = Launch(f, bot);
        f.RunFor(0.5f);
        HealthOf(target).TakeDamage(100f, null);        // wrecked by something else: the wreck stays in place
        Pin(target);
        target.transform.position = At(0f, 30f);
        Assert.True(f.Host.RunUntil(() => !missile._isActive, 5f));
        Assert.Equal(1, Blasts(CombatArena.MissileBlast));
        Assert.Equal(0, f.Board.GetScore(bot));
        Assert.Null(HealthOf(target).lastDamager);
    }

    [Fact]
    public void AMissileComingBackOntoItsOwnCarExplodesThereWithoutDamage()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Car("Target", At(0f, 30f));
        f.Step();
        var missile = Launch(f, bot);
        f.RunFor(0.5f);
        missile.transform.position = bot.transform.position;
        f.Step(2);
        Assert.False(missile._isActive);
        Assert.Equal(1, Blasts(CombatArena.MissileBlast));
        Assert.Equal(100f, HealthOf(bot).currentHealth);
    }

    [Fact]
    public void WreckingTheLauncherMakesItsMissileVanishWithoutABlast()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 40f));
        f.Step();
        var missile = Launch(f, bot);
        f.RunFor(0.5f);
        bot.GetComponent<HealthManager>()!.BlastAndRespawn(null);
        Assert.False(missile._isActive);
        Assert.False(missile.entity.activeSelf);
        f.RunFor(3f);
        Assert.Equal(0, Blasts(CombatArena.MissileBlast));
        Assert.Equal(100f, HealthOf(target).currentHealth);
        Assert.Equal(5, bot.GetComponent<TargetingSystem>()!.PooledCount);
    }

    [Fact]
    public void TheMissileNeverFliesLowerThanAUnitAboveItsTarget()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", new Vector3(0f, 4f, 45f));    // up on a ledge, above the launcher
        f.Step();
        Pin(target);
        var missile = Launch(f, bot);
        float floor = 4f + missile._yOffset;
        f.RunFor(1f);                                 // climbing to the floor
        float lowest = float.MaxValue;
        while (missile._isActive && f.Now < 8f)
        {
            lowest = MathF.Min(lowest, missile.transform.position.Y);
            f.Step();
        }
        Assert.True(HealthOf(target).isDead);
        Assert.True(lowest >= floor - 0.05f, $"lowest {lowest} under the floor {floor}");
    }

    [Theory]
    [InlineData(0f, 95f, 0f)]
    [InlineData(30f, 95f, 0f)]
    [InlineData(45f, 95f, 0.125f)]
    [InlineData(60f, 163.3f, 0.25f)]
    [InlineData(90f, 300f, 0.5f)]
    [InlineData(150f, 300f, 0.5f)]
    public void AMissileFarOffItsAimTurnsFasterAndSlidesTowardIt(float angle, float rate, float slide)
    {
        Assert.Equal(rate, HomingMissile.TurnRate(angle, 95f), 0.1f);
        Assert.Equal(slide, HomingMissile.SlideShare(angle), 0.001f);
    }
}
