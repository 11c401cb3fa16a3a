using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Physics;
using Skidfire.Game.Content;
using Skidfire.Game.Health;
using Skidfire.Game.Tests.Weapons;
using Skidfire.Game.Weapons;
using static Skidfire.Game.Tests.Weapons.Armory;

namespace Skidfire.Game.Tests.Health;

public class CombatEventsTests
{
    internal static readonly Vector3 KillVolumeAt = new(0f, -20f, 0f);

    /// <summary>How a case lands its hits: the shooter (none for the kill volume) against a pinned victim.</summary>
    internal static readonly Dictionary<WeaponKind, Action<CombatFixture, Entity?, Entity>> Attacks = new()
    {
        [WeaponKind.Cannon] = (f, shooter, victim) => Arm<Cannon>(shooter!, WeaponNames.Cannon).AIShoot(),
        [WeaponKind.TargetSystem] = (f, shooter, victim) =>
        {
            var ts = Arm<TargetingSystem>(shooter!, WeaponNames.TargetSystem);
            f.Step();
            ts.AILaunch();
        },
        [WeaponKind.Missile] = (f, shooter, victim) => Arm<Missile>(shooter!, WeaponNames.Missile).AIShoot(),
        [WeaponKind.Mine] = (f, shooter, victim) =>
        {
            victim.transform.position = At(40f, 0f);
            var layer = Arm<Mine>(shooter!, WeaponNames.Mine);
            layer.AiDeploy();
            for (int i = 0; i < 96; i++)
            {
                shooter!.transform.position += new Vector3(0f, 0f, 0.2f);     // mines six units apart
                f.Step();
            }
            shooter!.transform.position = At(0f, -40f);
            for (int m = 0; m < 2; m++)
            {
                victim.transform.position = layer._activeMines![0].transform.position + new Vector3(0f, 0.85f, 0f);
                f.Step(3);
            }
        },
        [WeaponKind.MiniGun] = (f, shooter, victim) =>
        {
            victim.transform.position = At(0f, 40f);
            Arm<Minigun>(shooter!, WeaponNames.MiniGun);
            f.Step(3);
            victim.transform.position = At(0f, 8f);
        },
        [WeaponKind.Spikes] = (f, shooter, victim) =>
        {
            victim.transform.position = At(20f, 0f);
            Arm(shooter!, WeaponNames.Spikes);
            f.Step();
            victim.transform.position = At(3f, 0f);
        },
        [WeaponKind.KillVolume] = (f, shooter, victim) => victim.transform.position = KillVolumeAt,
    };

    /// <summary>The fight stage's kill volume, at <see cref="KillVolumeAt"/>.</summary>
    internal static void AddKillVolume(Scene _)
    {
        var cube = new Entity("Kill Volume") { layer = GameLayers.KillVolume };
        cube.transform.position = KillVolumeAt;
        cube.AddComponent<BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(10f, 4f, 10f); });
        cube.AddComponent<DeathCube>();
    }

    [Theory]
    [InlineData(WeaponKind.Cannon, 5, true)]          // 20 a shell
    [InlineData(WeaponKind.TargetSystem, 1, false)]
    [InlineData(WeaponKind.Missile, 1, true)]
    [InlineData(WeaponKind.Mine, 2, true)]            // 75 a mine
    [InlineData(WeaponKind.MiniGun, 10, false)]       // 10 a tick
    [InlineData(WeaponKind.Spikes, 1, true)]
    [InlineData(WeaponKind.KillVolume, 1, false)]
    public void EachHitIsToldOnceAndTheWreckOnceNamingTheWeapon(WeaponKind kind, int hits, bool victimIsPlayer)
    {
        using var f = new CombatFixture(build: AddKillVolume);
        var device = new RecordingHapticsDevice();
        HapticsDevice.Use(f.Host, device);
        var shooter = kind == WeaponKind.KillVolume ? null : f.Car("Shooter", At(0f, 0f));
        var victim = f.Car("Victim", At(0f, 25f), isPlayer: victimIsPlayer);
        f.Step();
        Pin(victim);

        var told = new List<object>();
        var events = CombatEvents.Current;
        events.Damaged += e => told.Add(e);
        events.Wrecked += e => told.Add(e);

        Attacks[kind](f, shooter, victim);
        var health = HealthOf(victim);
        Assert.True(f.Host.RunUntil(() => health.isDead, 6f), kind + " never wrecked the victim");
        f.RunFor(0.5f);                               // nothing more is told about a wreck

        var damaged = told.OfType<CarDamaged>().ToList();
        Assert.Equal(hits, damaged.Count);
        Assert.All(damaged, d =>
        {
            Assert.Equal(victim, d.Victim);
            Assert.Equal(shooter, d.Attacker);
            Assert.Equal(kind, d.Source);
        });
        Assert.Equal(100f, damaged.Sum(d => d.Amount));           // never more than there was
        Assert.Equal(0f, damaged[^1].HealthAfter);
        var wreck = Assert.IsType<CarWrecked>(told[^1]);           // after the hit that caused it
        Assert.Single(told.OfType<CarWrecked>());
        Assert.Equal(new CarWrecked(victim, shooter, kind, damaged[^1].Point), wreck);

        Assert.Equal(victimIsPlayer && PlayerHealth.FeelsHit(kind) ? hits : 0, device.Pulses(HapticPreset.MediumImpact));
        Assert.Equal(victimIsPlayer ? 1 : 0, device.Pulses(HapticPreset.HeavyImpact));
    }
}
