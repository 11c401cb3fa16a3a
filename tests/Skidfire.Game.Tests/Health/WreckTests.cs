using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Health;
using Skidfire.Game.Tests.Weapons;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Health;

public class WreckTests
{
    [Fact]
    public void ThePlayersWreckByACarCreditsItShowsTheBannerCountsDownAndRespawnsAtFourSeconds()
    {
        var haptics = new Skidfire.Engine.Feedback.RecordingHapticsDevice();
        using var f = new CombatFixture();
        Skidfire.Engine.Feedback.HapticsDevice.Use(f.Host, haptics);
        var player = f.Car("Player Car", new Vector3(0f, 1f, 0f), isPlayer: true);
        var killer = f.Car("Killer", new Vector3(20f, 1f, 0f));
        f.Step();
        var label = player.GetComponent<HealthManager>()!.countdownText!;
        var banner = f.Board.killedByText!;
        string killerName = f.Board.carNames[killer];
        float t0 = f.Now;

        player.GetComponent<PlayerHealth>()!.TakeDamage(100f, killer);

        Assert.Equal(1, f.Board.GetScore(killer));
        f.Step();
        Assert.Contains(haptics.Entries, e => e.preset == Skidfire.Engine.Feedback.HapticPreset.HeavyImpact);
        Assert.True(banner.entity.activeSelf);
        Assert.Contains("Killed By", banner.plainText);
        Assert.Contains(killerName, banner.plainText);
        Assert.Equal("NotDetectable", player.tag);
        Assert.Equal(GameLayers.DeadCar, player.layer);
        Assert.False(label.entity.activeSelf);

        var shown = new List<(string text, float at)>();
        string last = "";
        while (f.Now < t0 + 4.5f)
        {
            f.Step();
            if (label.entity.activeSelf && label.text != last) { last = label.text; shown.Add((last, f.Now - t0)); }
            if (!player.GetComponent<HealthManager>()!.isDead) break;
        }
        Assert.Equal(new[] { "3", "2", "1" }, shown.Select(s => s.text));
        for (int i = 0; i < 3; i++) Assert.InRange(shown[i].at, i + 1f - 0.02f, i + 1f + 0.04f);
        Assert.InRange(f.Now - t0, 4f - 0.02f, 4f + 0.04f);
        Assert.False(label.entity.activeSelf);
        Assert.False(banner.entity.activeSelf);
        f.Step(2);                                    // the body's move lands with the next physics step
        var p = player.transform.position;
        Assert.True(Vector3.Distance(p, CombatFixture.RespawnA) < 0.5f || Vector3.Distance(p, CombatFixture.RespawnB) < 0.5f, $"respawned at {p}");
        // The blast's spin is gone: the car comes back upright, facing the way the spawn point faces.
        Assert.True(Quaternion.Dot(player.transform.rotation, Quaternion.Identity) > 0.999f, $"respawned turned {player.transform.rotation}");
        var health = player.GetComponent<PlayerHealth>()!;
        Assert.Equal(100f, health.currentHealth);
        Assert.False(health.isDead);
        Assert.Null(health.lastDamager);
    }

    [Fact]
    public void ProtectionKeepsTheDeadTagAndLayerForThreeSecondsThenTheCarIsItselfAgain()
    {
        using var f = new CombatFixture();
        var car = f.Car("Bot", new Vector3(0f, 1f, 0f), extra: e => e.AddComponent<Skidfire.Game.Vehicles.CarController>());
        f.Step();
        var hm = car.GetComponent<HealthManager>()!;
        var controller = car.GetComponent<Skidfire.Game.Vehicles.CarController>()!;
        var shield = hm.InvisibilityParticleSystem!;
        hm.BlastAndRespawn(null);
        Assert.True(hm.SmokeParticleSystem!.isPlaying);
        Assert.True(hm.FireParticleSystem!.isPlaying);
        Assert.False(controller.enabled);             // a wreck does not drive
        f.RunFor(4.05f);
        Assert.False(hm.isDead);
        Assert.True(controller.enabled);
        Assert.False(hm.SmokeParticleSystem.isPlaying);
        Assert.False(hm.FireParticleSystem.isPlaying);   // a respawned car does not come back burning
        Assert.True(shield.isPlaying);
        Assert.Equal("NotDetectable", car.tag);
        Assert.Equal(GameLayers.DeadCar, car.layer);
        Assert.True(car.GetComponent<WeaponManager>()!.enabled);
        Assert.False(car.GetComponent<WeaponManager>()!.isDead);
        f.RunFor(2.9f);
        Assert.Equal("NotDetectable", car.tag);
        f.RunFor(0.15f);
        Assert.Equal("Enemy", car.tag);
        Assert.Equal(GameLayers.Enemy, car.layer);
        Assert.False(shield.isPlaying);
    }

    [Fact]
    public void AWreckDuringProtectionStartsTheCycleAgainAndProtectionDoesNotEndItEarly()
    {
        using var f = new CombatFixture(build: _ =>
        {
            var cube = new Entity("DeathCube Test") { layer = GameLayers.KillVolume };
            cube.transform.position = new Vector3(0f, -20f, 0f);
            cube.AddComponent<Skidfire.Engine.Physics.BoxCollider>(c => { c.isTrigger = true; c.size = new Vector3(10f, 4f, 10f); });
            cube.AddComponent<DeathCube>();
        });
        var car = f.Car("Bot", new Vector3(0f, 1f, 0f));
        f.Step();
        var hm = car.GetComponent<HealthManager>()!;
        hm.BlastAndRespawn(null);
        f.RunFor(5f);                                 // respawned, protected
        Assert.True(hm.InvisibilityParticleSystem!.isPlaying);
        Assert.Equal("NotDetectable", car.tag);
        car.transform.position = new Vector3(0f, -20f, 0f);   // protection does not save a car from the kill volume
        f.Step(3);
        Assert.True(hm.isDead);
        Assert.False(hm.InvisibilityParticleSystem.isPlaying);   // a wreck never wears the shield
        f.RunFor(2.5f);                               // past where the first protection would have ended
        Assert.True(hm.isDead);
        Assert.Equal("NotDetectable", car.tag);
        f.RunFor(2f);
        Assert.False(hm.isDead);
    }

    [Fact]
    public void ACarWhoseProtectionEndsInsideASpikedRingIsCaughtByItThen()
    {
        using var f = new CombatFixture();
        var bot = f.Car("Bot", Armory.At(0f, 0f));
        var victim = f.Car("Victim", Armory.At(20f, 0f));
        f.Step();
        var hm = victim.GetComponent<HealthManager>()!;
        hm.BlastAndRespawn(null);
        f.RunFor(4.1f);                               // respawned, protected for three seconds
        Armory.Pin(victim);
        Armory.Arm(bot, WeaponNames.Spikes);
        f.Step();
        victim.transform.position = Armory.At(3.5f, 0f);     // parked inside the ring: the spikes leave it alone
        f.RunFor(1f);
        Assert.Equal("NotDetectable", victim.tag);
        Assert.Equal(100f, Armory.HealthOf(victim).currentHealth);
        // Protection ends with the car still inside: the ring meets it afresh, as if it had just driven in.
        f.RunFor(2.2f);
        Assert.True(Armory.HealthOf(victim).isDead);
        Assert.Equal(1, f.Board.GetScore(bot));
    }

    [Fact]
    public void ACarWreckedMidDriftStopsLayingSkidMarksUntilItRespawns()
    {
        using var host = new GameTestHost();
        Skidfire.Game.Vehicles.CarController? car = null;
        host.Load(_ =>
        {
            GameTestHost.Floor();
            car = GameTestHost.Car(Skidfire.Game.Content.Cars.CarModels.Hornet, isPlayer: false, new Vector3(0f, 1.2f, 0f));
        });
        host.RunFor(0.5f);
        var hm = car!.GetComponent<HealthManager>()!;
        var skid = hm.SkidEffects;
        Assert.NotNull(skid);
        Assert.All(car.skidMarks, m => Assert.True(m!.entity.transform.IsChildOf(skid!.transform)));

        hm.BlastAndRespawn(null);
        Assert.False(skid!.activeInHierarchy);
        Assert.All(car.skidMarks, m => Assert.False(m!.entity.activeInHierarchy));
        host.RunFor(4.2f);
        Assert.True(skid.activeInHierarchy);
    }

    [Fact]
    public void TheBlastLaunchesALightAndAHeavyCarAlike()
    {
        // The same seed draws the same blast centre and spin for both, so only the mass differs.
        Vector3 Launch(float mass)
        {
            using var f = new CombatFixture(seed: 11);
            var car = f.Car("Bot", new Vector3(0f, 1f, 0f), extra: e => e.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.mass = mass);
            f.Step();
            car.GetComponent<HealthManager>()!.BlastAndRespawn(null);
            f.Step();
            return car.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.velocity;
        }
        var light = Launch(700f);
        var heavy = Launch(1800f);
        Assert.True(light.Y > 0.5f, $"launched {light}");
        Assert.InRange(heavy.Y, light.Y * 0.95f, light.Y * 1.05f);
    }

    [Fact]
    public void AWreckIsBurntWheellessMutedAndLaunchedAndComesBackWithEveryStartingMaterial()
    {
        using var f = new CombatFixture();
        var paint = new Material("Paint");
        var trim = new Material("Trim");
        var glass = new Material("Glass");
        var car = f.Car("Bot", new Vector3(0f, 1f, 0f), extra: e =>
        {
            var body = new Entity("Body Multi", e.transform).AddComponent<MeshRenderer>(r => r.sharedMaterials = new[] { paint, trim, glass });
            var wheel = new Entity("Wheel", e.transform);
            var tyre = new Entity("Tyre", wheel.transform).AddComponent<MeshRenderer>();
            var engine = e.AddComponent<Skidfire.Engine.Audio.AudioSource>(a => { a.volume = 0.4f; a.playOnAwake = false; });
            var hm = e.GetComponent<HealthManager>()!;
            hm.carRenderer = body;
            hm.MultiMaterial = true;
            hm.tires = new Entity?[] { wheel };
            hm.EngineAudioSource = engine;
        });
        f.Step();
        var hm = car.GetComponent<HealthManager>()!;
        var bodyRenderer = hm.carRenderer!;
        var tyreRenderer = hm.tires[0]!.GetComponentInChildren<MeshRenderer>(true)!;

        hm.BlastAndRespawn(null);
        Assert.Equal(1, hm.BlastAudioSource!.playingOneShots);
        Assert.True(car.GetComponent<WeaponManager>()!.isDead);   // a wreck fires nothing
        f.Step();
        Assert.All(bodyRenderer.sharedMaterials, m => Assert.Same(hm.burntMaterial, m));
        Assert.False(tyreRenderer.enabled);
        Assert.Equal(0f, hm.EngineAudioSource!.volume);
        Assert.True(car.GetComponent<Skidfire.Engine.Physics.PhysicsBody>()!.velocity.Y > 0.5f);

        f.RunFor(4.1f);
        Assert.Equal(new[] { paint, trim, glass }, bodyRenderer.sharedMaterials);
        Assert.True(tyreRenderer.enabled);
        Assert.Equal(0.4f, hm.EngineAudioSource.volume);
    }

    [Fact]
    public void ACarWreckedJustBeforeTimeUpComesBackWithoutItsDriver()
    {
        using var f = new CombatFixture(match: g => g.matchTime = 1f);
        var car = f.Car("Bot", new Vector3(0f, 1f, 0f), extra: e => e.AddComponent<SimpleAIDriver>());
        var other = f.Car("Other", new Vector3(30f, 1f, 0f), extra: e => e.AddComponent<SimpleAIDriver>());
        f.Step();
        f.Game.StartGame();
        f.RunFor(3.5f);                               // the clock shows its last second
        car.GetComponent<HealthManager>()!.BlastAndRespawn(null);
        other.GetComponent<HealthManager>()!.BlastAndRespawn(null);
        Assert.False(f.Game.GameOver);
        f.RunFor(4.2f);
        Assert.True(f.Game.GameOver);
        Assert.False(car.GetComponent<HealthManager>()!.isDead);
        Assert.False(car.GetComponent<SimpleAIDriver>()!.enabled);
    }

    [Fact]
    public void TheTestKeyWrecksEveryLiveCar()
    {
        using var f = new CombatFixture();
        var a = f.Car("A", new Vector3(0f, 1f, 0f));
        var b = f.Car("B", new Vector3(20f, 1f, 0f), isPlayer: true);
        f.Step();
        f.Touches.PressKey(Skidfire.Engine.Input.KeyCode.N);
        f.Step(2);
        Assert.True(a.GetComponent<HealthManager>()!.isDead);
        Assert.True(b.GetComponent<HealthManager>()!.isDead);
        Assert.Equal(0, f.Board.GetScore(a) + f.Board.GetScore(b));
    }
}
