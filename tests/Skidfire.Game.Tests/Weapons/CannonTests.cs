using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Health;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

public class CannonTests
{
    private static readonly Vector3 ShooterAt = new(0f, 1f, 0f);
    private static readonly Vector3 TargetAt = new(0f, 1f, 25f);

    /// <summary>The weapon manager arms the car's cannon, as a box would.</summary>
    private static Cannon Arm(Entity car)
    {
        var wm = car.GetComponent<WeaponManager>()!;
        wm._currentWeapon = WeaponNames.Cannon;
        wm.CallFunction(WeaponNames.Cannon);
        return car.GetComponent<Cannon>()!;
    }

    private static int Fired(Cannon c) => c.ActiveCount;

    [Theory]
    [InlineData(9, true)]     // 0.15 s
    [InlineData(15, false)]   // 0.25 s
    public void OnlyAQuickTapFires(int heldFrames, bool fires)
    {
        using var f = new CombatFixture();
        var player = f.Car("You", ShooterAt, isPlayer: true);
        f.Step();
        var cannon = Arm(player);
        f.Touches.TouchDown(new Vector2(900, 500));
        f.Step(heldFrames);
        f.Touches.TouchUp();
        f.Step(2);
        Assert.Equal(fires ? 2 : 0, Fired(cannon));
        Assert.Equal(fires ? float.MaxValue : 0f, cannon.nextFireTime);
    }

    [Theory]
    [InlineData(KeyCode.Space)]
    [InlineData(KeyCode.GamepadA)]
    public void TheFireKeyOrButtonFiresAsATapDoes(KeyCode key)
    {
        using var f = new CombatFixture();
        var player = f.Car("You", ShooterAt, isPlayer: true);
        f.Step();
        var cannon = Arm(player);
        f.Touches.PressKey(key);
        f.Step(2);
        Assert.Equal(2, Fired(cannon));
    }

    [Fact]
    public void OneActivationFiresOneSalvoOfFourVolleysThenTheWeaponIsSpent()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", ShooterAt);
        f.Step();
        var cannon = Arm(bot);
        cannon.AIShoot();
        cannon.AIShoot();
        f.Step();
        cannon.AIShoot();
        Assert.Equal(2, Fired(cannon));
        f.RunFor(1.6f);
        Assert.Equal(8, Fired(cannon));
        Assert.True(cannon.enabled);
        f.RunFor(0.45f);                              // the fourth wait ends at 2 s
        Assert.False(cannon.enabled);
        Assert.Equal(6, Fired(cannon));               // the first volley's shells flew their 2 s (100 units) and came home
        Assert.All(cannon.barrels!, b => Assert.False(b!.activeSelf));
        Assert.Null(bot.GetComponent<WeaponManager>()!._currentWeapon);
        cannon.AIShoot();
        f.Step(5);
        Assert.True(Fired(cannon) <= 8);
        f.RunFor(2.1f);
        Assert.Equal(0, Fired(cannon));              // every shell flew its 2 s and came home
        Assert.Equal(12, cannon.PooledCount);

        // Picked up again, it may fire again.
        Arm(bot).AIShoot();
        Assert.Equal(2, Fired(cannon));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EveryVolleyStartsTheShotAtItsBangAndOnlyThePlayerFeelsIt(bool isPlayer)
    {
        var haptics = new RecordingHapticsDevice();
        using var f = new CombatFixture();
        HapticsDevice.Use(f.Host, haptics);
        var shooter = f.Car("Shooter", ShooterAt, isPlayer: isPlayer);
        f.Step();
        var cannon = Arm(shooter);
        var ears = SourceEars.On(f.Host, cannon.CannonAudioSource);
        cannon.AIShoot();
        f.RunFor(2.1f);
        // The clip's first 0.8 s lead up to the bang: each volley starts there.
        Assert.Equal([0.8f, 0.8f, 0.8f, 0.8f], ears.startedAt.Select(t => MathF.Round(t, 2)));
        Assert.Equal(isPlayer ? 4 : 0, haptics.Entries.Count(e => e.preset == HapticPreset.LightImpact));
    }

    [Fact]
    public void ShellsPassWallsAndTheirOwnCarAndFiveHitsWreckTheTargetForTheShooter()
    {
        using var f = new CombatFixture(build: _ =>
        {
            var wall = new Entity("Wall") { tag = "Obastacle", layer = GameLayers.Obstacle };
            wall.transform.position = new Vector3(0f, 1f, 12f);
            wall.AddComponent<BoxCollider>(c => c.size = new Vector3(10f, 4f, 1f));
        });
        var shooter = f.Car("Shooter", ShooterAt, extra: e =>
        {
            // A bumper collider on a child, right where the shells leave.
            var bumper = new Entity("Bumper", e.transform);
            bumper.transform.localPosition = new Vector3(0f, 0.3f, 2.2f);
            bumper.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1f, 0.6f));
        });
        var target = f.Car("Target", TargetAt);
        f.Step();
        var health = target.GetComponent<EnemyHealth>()!;
        var seen = new List<float>();
        Arm(shooter).AIShoot();
        for (int i = 0; i < 200 && !health.isDead; i++)
        {
            f.Step();
            if (seen.Count == 0 || seen[^1] != health.currentHealth) seen.Add(health.currentHealth);
        }
        Assert.True(health.isDead);
        Assert.Equal(new[] { 100f, 60f, 20f, 0f }, seen);   // two shells a volley: 100 → 60 → 20 → 0 on the fifth
        Assert.Equal(1, f.Board.GetScore(shooter));
        Assert.Equal(100f, shooter.GetComponent<EnemyHealth>()!.currentHealth);
    }

    [Fact]
    public void AShellMeetingAWreckVanishesUnspent()
    {
        using var f = new CombatFixture();
        var shooter = f.Car("Shooter", ShooterAt);
        var wreck = f.Car("Wreck", TargetAt);
        f.Step();
        wreck.GetComponent<EnemyHealth>()!.TakeDamage(100f, null);
        var body = wreck.GetComponent<PhysicsBody>()!;
        body.isKinematic = true;                      // keep the wreck where the shells fly
        wreck.transform.position = TargetAt;
        f.Step();
        var cannon = Arm(shooter);
        cannon.AIShoot();
        f.RunFor(0.45f);                              // 25 units at 50 per second: the first volley has arrived
        Assert.Equal(0, Fired(cannon));
        Assert.Equal(12, cannon.PooledCount);
        Assert.Equal(0, f.Board.GetScore(shooter));
        Assert.Null(wreck.GetComponent<EnemyHealth>()!.lastDamager);
    }

    [Fact]
    public void WreckingTheShooterMidSalvoStopsTheVolleysButShellsInFlightStillScore()
    {
        using var f = new CombatFixture();
        var shooter = f.Car("Shooter", ShooterAt);
        var target = f.Car("Target", TargetAt);
        f.Step();
        var cannon = Arm(shooter);
        cannon.AIShoot();
        f.RunFor(0.3f);
        Assert.Equal(2, Fired(cannon));
        Assert.True(cannon.CannonAudioSource!.isPlaying);
        shooter.GetComponent<HealthManager>()!.BlastAndRespawn(null);
        Assert.False(cannon.enabled);
        Assert.False(cannon.CannonAudioSource.isPlaying); // the wreck cuts the shot off
        f.RunFor(1.5f);
        Assert.Equal(60f, target.GetComponent<EnemyHealth>()!.currentHealth);
        Assert.Equal(12, cannon.PooledCount);        // only the first volley ever left
    }
}
