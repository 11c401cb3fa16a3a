using Skidfire.Engine;
using Skidfire.Game.Effects;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Weapons;

public class MinigunTests
{
    private static bool SoftLoopOn() => SceneObject.FindObjectOfType<Haptics>()!.SoftImpactLoop!.entity.activeSelf;

    [Fact]
    public void TearingTheArenaDownMidBurstDoesNotReachTheGoneHapticsFacade()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var target = f.Car("Target", At(0f, 8f));
        var bot = f.Car("Bot", At(8f, 0f));
        f.Step();
        Pin(target);
        Arm<Minigun>(you, WeaponNames.MiniGun);
        Arm<Minigun>(bot, WeaponNames.MiniGun);
        f.Step(3);
        Assert.True(SoftLoopOn());

        // The facade is built before the cars, so it is destroyed before their guns switch off.
        f.Host.RegisterScene("Next", _ => { });
        f.Host.LoadScene("Next");

        Assert.Equal(0, f.Log.Count(Haptics.MissingMessage));
    }

    [Fact]
    public void TheFirstCarInRangeIsHitAtOnceThenEveryTickAndTheTenthTickWrecksIt()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var target = f.Car("Target", At(0f, 40f));
        f.Step();
        Pin(target);
        var gun = Arm<Minigun>(you, WeaponNames.MiniGun);
        Assert.True(gun.minigunTransform!.entity.activeSelf);
        f.Step(3);
        Assert.Null(gun.currentTarget);
        target.transform.position = At(0f, 8f);
        var hits = new List<(float at, float health)>();
        for (int i = 0; i < 150 && !HealthOf(target).isDead; i++)
        {
            f.Step();
            float h = HealthOf(target).currentHealth;
            if (hits.Count == 0 ? h < 100f : h != hits[^1].health) hits.Add((f.Now, h));
        }
        Assert.Equal(10, hits.Count);
        Assert.Equal(new[] { 90f, 80f, 70f, 60f, 50f, 40f, 30f, 20f, 10f, 0f }, hits.Select(h => h.health));
        Assert.InRange(hits[^1].at - hits[0].at, 1.79f, 1.82f);
        Assert.Equal(1, f.Board.GetScore(you));
        Assert.Contains("New target detected: Target", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void ATargetThatDrivesOutIsLeftAloneAndTheNextCarInsideIsShotAtTheSameRate()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var first = f.Car("First", At(0f, 6f));
        var second = f.Car("Second", At(6f, 0f));
        f.Step();
        Pin(first);
        Pin(second);
        var gun = Arm<Minigun>(bot, WeaponNames.MiniGun);
        f.Step(2);
        var shot = gun.currentTarget!;
        var other = shot == first ? second : first;
        f.RunFor(0.5f);
        float left = HealthOf(shot).currentHealth;
        Assert.True(left < 100f);

        shot.transform.position = At(0f, 40f);       // out of the volume
        f.Step(3);
        Assert.Equal(other, gun.currentTarget);
        float before = HealthOf(other).currentHealth;
        f.RunFor(1f);
        Assert.Equal(left, HealthOf(shot).currentHealth);
        Assert.InRange(before - HealthOf(other).currentHealth, 40f, 60f);   // 10 every 0.2 s
    }

    [Fact]
    public void AfterAWreckTheNextCarAlreadyInsideIsTakenAndTheWreckIsLeftAlone()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var first = f.Car("First", At(0f, 6f));
        f.Step();
        Pin(first);
        var gun = Arm<Minigun>(bot, WeaponNames.MiniGun);
        f.Step(2);
        Assert.Equal(first, gun.currentTarget);
        var second = f.Car("Second", At(6f, 0f));
        f.Step();
        Pin(second);
        f.Step(2);
        Assert.Equal(first, gun.currentTarget);      // a held target is kept
        Assert.True(f.Host.RunUntil(() => HealthOf(first).isDead, 3f));
        f.Step(3);
        Assert.Equal(second, gun.currentTarget);
        Assert.True(f.Host.RunUntil(() => HealthOf(second).isDead, 3f));
        f.RunFor(0.5f);
        Assert.Null(gun.currentTarget);
        Assert.Equal(2, f.Board.GetScore(bot));
    }

    [Fact]
    public void TenSecondsAfterSwitchOnTheTurretGoesMidBurstAndTheSoundFades()
    {
        using var f = new CombatFixture();
        var you = f.Car("You", At(0f, 0f), isPlayer: true);
        var target = f.Car("Target", At(0f, 8f));
        f.Step();
        Pin(target);
        HealthOf(target).maxHealth = HealthOf(target).currentHealth = 10000f;
        var gun = Arm<Minigun>(you, WeaponNames.MiniGun);
        float on = f.Now;
        f.RunFor(1f);
        Assert.True(gun.minigunAudioSource!.isPlaying, "at 1 s " + gun.minigunAudioSource.time + " " + gun.minigunAudioSource.clip?.length);
        f.RunTo(on + 9.9f);
        Assert.Equal(target, gun.currentTarget);
        Assert.True(gun.canRotate);
        Assert.True(gun.minigunAudioSource!.isPlaying);
        Assert.True(SoftLoopOn());
        f.RunTo(on + 10.05f);
        Assert.False(gun.enabled);
        Assert.False(gun.minigunTransform!.entity.activeSelf);
        Assert.False(gun.minigunCollider!.enabled);
        Assert.Null(Manager(you)._currentWeapon);
        Assert.False(SoftLoopOn());
        float health = HealthOf(target).currentHealth;
        Assert.True(gun.minigunAudioSource.volume < gun.originalVolume);
        f.RunFor(0.6f);
        Assert.False(gun.minigunAudioSource.isPlaying);
        Assert.Equal(health, HealthOf(target).currentHealth);
    }

    [Fact]
    public void TheBarrelsSpinOnlyWhileShooting()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", At(0f, 0f));
        var target = f.Car("Target", At(0f, 40f));
        f.Step();
        Pin(target);
        var gun = Arm<Minigun>(bot, WeaponNames.MiniGun);
        var barrels = gun.childToRotate!;
        var idle = barrels.localRotation;
        f.Step(20);
        Assert.Equal(idle, barrels.localRotation);
        target.transform.position = At(0f, 8f);
        f.RunFor(1f);
        Assert.InRange(Skidfire.Engine.Mathx.Angle(idle, barrels.localRotation), 40f, 60f);
    }
}
