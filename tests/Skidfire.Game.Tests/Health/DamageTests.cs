using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Health;
using Skidfire.Game.Tests.Weapons;

namespace Skidfire.Game.Tests.Health;

public class DamageTests
{
    [Fact]
    public void TwoHitsOfSixtyWreckOnceAndCreditTheSecondHitter()
    {
        using var f = new CombatFixture();
        var target = f.Car("Target", new Vector3(0f, 1f, 0f));
        var first = f.Car("First", new Vector3(20f, 1f, 0f));
        var second = f.Car("Second", new Vector3(-20f, 1f, 0f));
        f.Step();
        var health = target.GetComponent<EnemyHealth>()!;

        health.TakeDamage(60f, first);
        Assert.Equal(40f, health.currentHealth);
        Assert.False(health.isDead);
        Assert.Equal(CarHealth.HealthMid, health.healthFill!.color);
        health.TakeDamage(60f, second);
        health.TakeDamage(60f, first);               // a wreck ignores further hits

        Assert.Equal(0f, health.currentHealth);
        Assert.True(health.isDead);
        Assert.True(target.GetComponent<HealthManager>()!.isDead);
        Assert.Equal(1, f.Board.GetScore(second));
        Assert.Equal(0, f.Board.GetScore(first));
        Assert.Single(f.Log.Messages(LogLevel.Info), m => m.Contains("scored a point!", StringComparison.Ordinal));
        Assert.Equal(0f, health.healthFill!.fillAmount);
    }

    [Theory]
    [InlineData(39f, "high")]
    [InlineData(40f, "mid")]    // 60 % left is no longer green
    [InlineData(69f, "mid")]
    [InlineData(70f, "low")]    // 30 % left is red
    public void TheBarTurnsFromGreenToYellowAtSixtyPercentAndToRedAtThirty(float damage, string band)
    {
        using var f = new CombatFixture();
        var target = f.Car("Target", new Vector3(0f, 1f, 0f));
        f.Step();
        var health = target.GetComponent<EnemyHealth>()!;
        health.TakeDamage(damage, null);
        var expected = band switch { "high" => CarHealth.HealthHigh, "mid" => CarHealth.HealthMid, _ => CarHealth.HealthLow };
        Assert.Equal(expected, health.healthFill!.color);
        Assert.Equal((100f - damage) / 100f, health.healthFill.fillAmount, 4);
    }

    [Fact]
    public void SelfInflictedAndUncreditedWrecksScoreNobody()
    {
        using var f = new CombatFixture();
        var a = f.Car("A", new Vector3(0f, 1f, 0f));
        var b = f.Car("B", new Vector3(20f, 1f, 0f));
        f.Step();
        a.GetComponent<EnemyHealth>()!.TakeDamage(120f, a);
        b.GetComponent<EnemyHealth>()!.TakeDamage(120f, null);
        Assert.True(a.GetComponent<HealthManager>()!.isDead);
        Assert.True(b.GetComponent<HealthManager>()!.isDead);
        Assert.Equal(0, f.Board.GetScore(a));
        Assert.Equal(0, f.Board.GetScore(b));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Info), m => m.Contains("scored a point!", StringComparison.Ordinal));
    }

    [Fact]
    public void AfterTimeUpACarsHitIsIgnoredButTheKillVolumeStillWrecks()
    {
        using var f = new CombatFixture(match: g => g.matchTime = 1f, build: _ =>
        {
            var cube = new Entity("DeathCube Test") { layer = GameLayers.KillVolume };
            cube.transform.position = new Vector3(0f, -20f, 0f);
            cube.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(10f, 4f, 10f); });
            cube.AddComponent<DeathCube>();
        });
        var victim = f.Car("Victim", new Vector3(0f, 1f, 0f));
        var shooter = f.Car("Shooter", new Vector3(20f, 1f, 0f));
        f.Step();
        f.PlayToGameOver();
        var health = victim.GetComponent<EnemyHealth>()!;

        health.TakeDamage(500f, shooter);
        Assert.Equal(100f, health.currentHealth);

        victim.transform.position = new Vector3(0f, -20f, 0f);
        f.Step(3);
        Assert.True(health.isDead);
        Assert.Null(health.lastDamager);
        Assert.Equal(0, f.Board.GetScore(shooter));

        // An already wrecked car in the volume is left alone: no second wreck.
        int clears = f.Log.Count("ClearWeaponState");
        victim.transform.position = new Vector3(0f, 5f, 0f);
        f.Step(2);
        victim.transform.position = new Vector3(0f, -20f, 0f);
        f.Step(2);
        Assert.Equal(clears, f.Log.Count("ClearWeaponState"));
    }

    [Fact]
    public void TheKillVolumeRemovesPropsAndIgnoresUntaggedThings()
    {
        using var f = new CombatFixture(build: _ =>
        {
            var cube = new Entity("DeathCube Test") { layer = GameLayers.KillVolume };
            cube.transform.position = new Vector3(0f, -20f, 0f);
            cube.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(10f, 4f, 10f); });
            cube.AddComponent<DeathCube>();
        });
        Entity Loose(string name, string tag)
        {
            var e = new Entity(name) { tag = tag, layer = GameLayers.Prop };
            e.transform.position = new Vector3(0f, -20f, 0f);
            e.AddComponent<BoxCollider>(c => c.size = Vector3.One);
            e.AddComponent<PhysicsBody>(b => b.useGravity = false);
            return e;
        }
        var crate = Loose("Crate", "Prop");
        var rock = Loose("Rock", "Untagged");
        f.Step(3);
        Assert.False(crate.IsAlive());
        Assert.True(rock.IsAlive());
    }

    [Fact]
    public void TheBarStaysFullUntilTwoSecondsAfterTheLastHitAndIsGoneAThirdSecondLater()
    {
        using var f = new CombatFixture();
        var car = f.Car("Target", new Vector3(0f, 1f, 0f));
        f.Step();
        var health = car.GetComponent<EnemyHealth>()!;
        var bar = health.healthCanvasGroup!;
        Assert.Equal(0f, bar.alpha);

        f.RunTo(10f);
        health.TakeDamage(10f, null);
        Assert.Equal(0.9f, health.healthFill!.fillAmount, 3);
        f.RunTo(11.95f);
        Assert.Equal(1f, bar.alpha);
        f.RunTo(12.5f);
        Assert.InRange(bar.alpha, 0.4f, 0.6f);
        health.TakeDamage(10f, null);                 // a new hit shows it fully again
        Assert.Equal(1f, bar.alpha);
        Assert.True(health.isVisible);
        f.RunTo(14.45f);
        Assert.Equal(1f, bar.alpha);
        f.RunTo(15.55f);
        Assert.Equal(0f, bar.alpha);
        Assert.False(health.isVisible);
        Assert.False(health.healthFill.enabled);      // a hidden bar is not drawn
    }

    [Fact]
    public void TheFirstBarHitAtTenIsGoneAtThirteen()
    {
        using var f = new CombatFixture();
        var car = f.Car("Target", new Vector3(0f, 1f, 0f));
        f.Step();
        var health = car.GetComponent<EnemyHealth>()!;
        f.RunTo(10f);
        health.TakeDamage(5f, null);
        f.RunTo(12f);
        Assert.Equal(1f, health.healthCanvasGroup!.alpha);
        f.RunTo(13.02f);
        Assert.Equal(0f, health.healthCanvasGroup.alpha);
        Assert.False(health.isVisible);
    }
}
