using Skidfire.Engine;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class SpikeBallTests
{
    [Fact]
    public void ACarEnteringTheRingTakes150OncePerEntryCreditedToTheSpikedCar()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var tank = f.Car("Tank", At(20f, 0f));
        f.Step();
        Pin(tank);
        var health = HealthOf(tank);
        health.maxHealth = health.currentHealth = 400f;
        // The ring's contact damage is fixed: the spiked car's own Damage is what it takes in a clash.
        you.GetComponent<SpikesRotation>()!.Damage = 40f;
        Arm(you, WeaponNames.Spikes);
        f.Step();
        tank.transform.position = At(3.5f, 0f);
        f.Step(3);
        Assert.Equal(250f, health.currentHealth);
        Assert.Equal(you, health.lastDamager);
        f.RunFor(1f);                                 // staying inside costs nothing more
        Assert.Equal(250f, health.currentHealth);
        tank.transform.position = At(20f, 0f);
        f.Step(3);
        tank.transform.position = At(0f, 3.5f);
        f.Step(3);
        Assert.Equal(100f, health.currentHealth);
    }

    [Fact]
    public void AHealthyCarRunningIntoTheRingIsWreckedForTheSpikedCar()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var you = f.Car("You", At(20f, 0f), isPlayer: true);
        f.Step();
        Arm(bot, WeaponNames.Spikes);
        f.Step();
        you.transform.position = At(0f, 3f);
        f.Step(3);
        Assert.True(HealthOf(you).isDead);
        Assert.Equal(1, f.Board.GetScore(bot));
    }

    [Fact]
    public void RingsThatClashHurtBothCarsEachByItsOwnDamageCreditedToTheOther()
    {
        using var f = new CombatFixture();
        var a = f.Car("A", At(0f, 0f));
        var b = f.Car("B", At(30f, 0f));
        f.Step();
        Pin(a);
        Pin(b);
        Arm<SpikesRotation>(a, WeaponNames.Spikes).Damage = 30f;
        Arm<SpikesRotation>(b, WeaponNames.Spikes).Damage = 45f;
        f.Step();
        b.transform.position = At(7f, 0f);           // the spheres overlap; neither body is inside the other's ring
        f.Step(3);
        Assert.Equal(70f, HealthOf(a).currentHealth);
        Assert.Equal(b, HealthOf(a).lastDamager);
        Assert.Equal(55f, HealthOf(b).currentHealth);
        Assert.Equal(a, HealthOf(b).lastDamager);
    }

    [Fact]
    public void WreckedAndProtectedCarsAreNotHurt()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var ghost = f.Car("Ghost", At(20f, 0f));
        f.Step();
        Pin(ghost);
        ghost.tag = "NotDetectable";
        Arm(bot, WeaponNames.Spikes);
        f.Step();
        ghost.transform.position = At(3f, 0f);
        f.Step(3);
        Assert.Equal(100f, HealthOf(ghost).currentHealth);
    }

    [Fact]
    public void TenSecondsThenOffAndASecondRunReusesTheRingAndKeepsItsSpin()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        var spikes = Arm<SpikesRotation>(bot, WeaponNames.Spikes);
        float on = f.Now;
        var balls = spikes.spikeBalls!;
        Assert.Equal(5, balls.Length);
        Assert.All(balls, ball => Assert.True(ball!.entity.activeSelf));
        Assert.Equal(new[] { "SpikeBall_0", "SpikeBall_1", "SpikeBall_2", "SpikeBall_3", "SpikeBall_4" }, balls.Select(ball => ball!.entity.name));
        Assert.Equal(GameTags.Spikes, spikes.spikesTransform!.entity.tag);
        // Evenly round the car: on the ring's radius, at its height, a fifth of a turn apart.
        for (int i = 0; i < balls.Length; i++)
        {
            var p = balls[i]!.localPosition;
            Assert.Equal(spikes.rotationRadius, MathF.Sqrt(p.X * p.X + p.Z * p.Z), 3);
            Assert.Equal(spikes.heightOffset, p.Y, 3);
            var q = balls[(i + 1) % balls.Length]!.localPosition;
            float turn = MathF.Atan2(p.X * q.Z - p.Z * q.X, p.X * q.X + p.Z * q.Z) * 180f / MathF.PI;
            Assert.Equal(72f, MathF.Abs(turn), 2);
        }
        f.RunTo(on + 9.95f);
        Assert.True(spikes.enabled);
        Assert.InRange(spikes.currentAngle, 890f, 900f);
        f.RunTo(on + 10.05f);
        Assert.False(spikes.enabled);
        Assert.All(balls, ball => Assert.False(ball!.entity.activeSelf));
        Assert.False(spikes.spikesCollider!.enabled);
        Assert.Null(Manager(bot)._currentWeapon);
        float kept = spikes.currentAngle;

        f.RunFor(2f);
        Assert.Equal(kept, spikes.currentAngle);
        Arm(bot, WeaponNames.Spikes);
        f.RunFor(1f);
        Assert.InRange(spikes.currentAngle, kept + 89f, kept + 91f);
        Assert.Same(balls, spikes.spikeBalls);
        Assert.Equal(5, spikes.spikesTransform.childCount);
    }

    [Fact]
    public void AnAlmostStillSpinSpeedLeavesTheRingWhereItIs()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        f.Step();
        bot.GetComponent<SpikesRotation>()!.rotationSpeed = 0.005f;
        var spikes = Arm<SpikesRotation>(bot, WeaponNames.Spikes);
        f.RunFor(1f);
        Assert.Equal(0f, spikes.currentAngle);
    }
}
