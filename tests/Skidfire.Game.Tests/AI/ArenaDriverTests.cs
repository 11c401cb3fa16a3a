using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Physics;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.AI;

public class ArenaDriverTests
{
    [Fact]
    public void EveryComputerCarIsSetUpToSeeWallsBoxesAndTheOtherTwo()
    {
        var dir = TestFolder.NewPath("arena-ai");
        using var host = new GameHost(new GameHostOptions { Seed = 3, DataDirectory = dir, CaptureLog = true });
        GameScenes.RegisterAll(host);
        host.LoadScene(ArenaScene.Name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);

        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        Assert.Equal(3, spawner.enemyCars.Count);
        foreach (var car in spawner.enemyCars)
        {
            var d = car.GetComponent<SimpleAIDriver>()!;
            Assert.Equal(3, d.precomputedFrontDirections!.Count);
            Assert.Equal(2, d.precomputedLeftDirections!.Count);
            Assert.Equal(2, d.precomputedRightDirections!.Count);
            Assert.Equal(GameLayers.Mask(GameLayers.Obstacle), d.edgeLayer);

            // The driver reads the even entries and skips itself: both others must sit there.
            var seen = new List<Transform>();
            for (int i = 0; i < d.allAICars!.Length; i += 2)
                if (d.allAICars[i] is { } t && t != car.transform) seen.Add(t);
            Assert.Equal(spawner.enemyCars.Where(c => c != car).Select(c => c.transform).OrderBy(t => t.entity.name),
                seen.OrderBy(t => t.entity.name));

            // Boxes are handed over as the boxes themselves, whose triggers show when one is taken.
            Assert.NotEmpty(d.mysteryBoxes!);
            Assert.All(d.mysteryBoxes!, b => Assert.True(b!.entity.GetComponent<BoxCollider>() is { isTrigger: true }));
        }
        Assert.Empty(host.LogCapture!.Messages(LogLevel.Error));
        TestFolder.Delete(dir);
    }

    /// <summary>The real arena, its START pressed and the countdown over: the computer cars drive.</summary>
    internal static GameHost StartedArena(string dir, int seed)
    {
        var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, CaptureLog = true });
        GameScenes.RegisterAll(host);
        host.LoadScene(ArenaScene.Name);
        host.Step(1f / 60f);
        host.Step(1f / 60f);
        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Skidfire.Engine.UI.Button>()!.Click();
        host.RunFor(3.5f);
        return host;
    }

    [Fact]
    public void AComputerCarWhoseCannonIsSpentGoesBackToSeekingBoxes()
    {
        var dir = TestFolder.NewPath("arena-spent");
        using var host = ArenaDriverTests.StartedArena(dir, seed: 5);

        var car = SceneObject.FindObjectOfType<SpawnPointManager>()!.enemyCars[0];
        var manager = car.GetComponent<Skidfire.Game.Weapons.WeaponManager>()!;
        manager._currentWeapon = "Cannon"; // as a box hands it over
        manager.CallFunction("Cannon");
        var driver = car.GetComponent<SimpleAIDriver>()!;
        Assert.Equal(SimpleAIDriver.AIState.UsingWeapon, driver.currentState);
        car.GetComponent<Skidfire.Game.Weapons.Cannon>()!.AIShoot();
        host.RunFor(2.2f);                            // four volleys half a second apart: spent
        Assert.Null(manager._currentWeapon);
        Assert.Equal(SimpleAIDriver.AIState.Normal, driver.currentState);
        Assert.True(driver.currentTarget is null || driver.currentTarget.entity.CompareTag(GameTags.MysteryBox), "it heads for a box, not a car");
        TestFolder.Delete(dir);
    }
}

public class ArenaMineTests
{
    [Fact]
    public void AComputerCarArmedWithMinesAndWreckedTwoSecondsLaterLaysNoneAfterItComesBack()
    {
        var dir = TestFolder.NewPath("arena-mine");
        using var host = ArenaDriverTests.StartedArena(dir, seed: 5);

        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        var car = spawner.enemyCars[0];
        var mine = car.GetComponent<Skidfire.Game.Weapons.Mine>()!;
        var manager = car.GetComponent<Skidfire.Game.Weapons.WeaponManager>()!;
        manager._currentWeapon = "Mine"; // as a box hands it over
        manager.CallFunction("Mine");
        var driver = car.GetComponent<SimpleAIDriver>()!;
        Assert.Equal(SimpleAIDriver.AIState.UsingWeapon, driver.currentState);

        host.RunFor(2f);
        // No box to arm it afresh: whatever mines it lays now are the ones it had pending.
        foreach (var box in SceneObject.FindEntitiesWithTag(GameTags.MysteryBox)) box.SetActive(false);
        car.GetComponent<Skidfire.Game.Health.HealthManager>()!.BlastAndRespawn(null);
        Assert.Equal(SimpleAIDriver.AIState.Normal, driver.currentState);
        // The lay it had pending (3 to 4 s after arming) is long past once the car is back at 4 s.
        host.RunFor(4.5f);
        Assert.True(driver.enabled, "the driver is back on after the respawn");
        Assert.False(host.LogCapture!.Contains("AI Deploying Mine!"));
        Assert.False(mine._deployed);
        Assert.Empty(mine._activeMines ?? new List<Entity>());
        TestFolder.Delete(dir);
    }
}
