using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Content.Arena;

public class ArenaMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void TheArenaIsFurnishedAndTheCameraFollowsThePlayersCar()
    {
        using var host = new GameTestHost(seed: 2);
        GameScenes.RegisterAll(host.Host);
        host.Host.LoadScene(ArenaScene.Name);
        host.Step();

        var floor = SceneObject.Find("Floor")!;
        Assert.Equal("Ground", floor.tag);
        Assert.Equal("Ground", LayerMask.LayerToName(floor.layer));
        Assert.Equal(6, SceneObject.FindEntitiesWithTag("Obastacle").Count(e => e.name.StartsWith("Wall")));
        Assert.Equal(ArenaLayout.Obstacles.Length, SceneObject.FindEntitiesWithTag("Obastacle").Count(e => e.name.StartsWith("Obstacle")));
        Assert.Equal(ArenaLayout.PropSpots.Length * 3, SceneObject.FindEntitiesWithTag("Prop").Count);
        Assert.True(LayerMask.NameToLayer("DeadCar") >= 0);
        var deathCubes = SceneObject.FindObjectsOfType<Engine.Physics.BoxCollider>().Where(c => c.entity.name.StartsWith("DeathCube")).ToList();
        Assert.Equal(ArenaLayout.KillVolumes.Length + 1, deathCubes.Count); // a pit under each gap and one under everything
        Assert.All(deathCubes, c => Assert.True(c.isTrigger));

        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        Assert.Equal(4, spawner.initialSpawnPoints!.Length);
        Assert.True(spawner.spawnPoints!.Length >= 6);
        Assert.Equal(ArenaLayout.MysteryBoxPoints.Length, spawner.mysteryBoxes.Length);
        var boxes = SceneObject.FindObjectsOfType<Skidfire.Game.Weapons.Mystery_Box>();
        Assert.Equal(ArenaLayout.MysteryBoxPoints.Length, boxes.Count);
        Assert.All(boxes, b => Assert.Same(b.scaleUpFeedback, b.GetComponent<Skidfire.Game.FrontEnd.CubeScaler>()?.scaleUpFeedback));
        var signs = SceneObject.FindObjectsOfType<Skidfire.Game.FrontEnd.BoardSign>();
        Assert.Equal(ArenaLayout.SignSpots.Length, signs.Count);
        Assert.All(signs, s => Assert.True(s.rb!.isKinematic && s.boxcollider!.isTrigger, "a sign stands until a car touches it"));
        var player = spawner.playerCar!;
        var countdown = player.GetComponent<Skidfire.Game.Health.HealthManager>()!.countdownText;
        Assert.Equal(CombatArena.CountdownLabelName, countdown?.entity.name);   // handed over by the spawner
        var follow = SceneObject.FindObjectOfType<CameraFollow>()!;
        Assert.Same(player.transform, follow.carTransform);
        Assert.True(Vector3.Distance(ArenaLayout.CameraOffset, follow.absoluteInitCameraPosition) < 0.01f);
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ACarThrownOverAWallFallsIntoTheKillVolumeUnderTheArenaAndComesBack()
    {
        using var host = new GameTestHost(seed: 3);
        GameScenes.RegisterAll(host.Host);
        host.Host.LoadScene(ArenaScene.Name);
        host.Step();
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        host.RunFor(5f);
        var car = spawner.enemyCars[0].GetComponent<CarController>()!;
        car.rb!.position = new Vector3(0f, 8f, ArenaLayout.HalfSize + 12f); // beyond the north wall
        car.rb.velocity = new Vector3(0f, 2f, 6f);

        var health = car.GetComponent<Skidfire.Game.Health.EnemyHealth>()!;
        bool fell = false, wrecked = false, back = false;
        for (int i = 0; i < 60 * 20 && !back; i++)
        {
            host.Step();
            var p = car.transform.position;
            if (p.Y < -15f) fell = true;
            wrecked |= health.isDead;
            if (fell && ArenaLayout.OverFloor(p) && p.Y > 0f) back = true;
        }
        Assert.True(fell, "the car never dropped");
        Assert.True(wrecked, "the fall did not wreck the car");
        Assert.True(back, $"{car.name} did not come back into the arena: at {car.transform.position}");
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    [Fact]
    public void ThePlayerWeavesAWholeMatchAndNoCarLeavesTheArenaExceptIntoAPit()
    {
        using var host = new GameTestHost(seed: 7);
        Skidfire.Engine.Storage.Prefs.SetInt(Skidfire.Game.Effects.Haptics.VibrationKey, 1); // as the settings panel leaves it
        GameScenes.RegisterAll(host.Host);
        host.Host.LoadScene(ArenaScene.Name);
        host.Step();
        var spawner = SceneObject.FindObjectOfType<SpawnPointManager>()!;
        var cars = new List<CarController> { spawner.playerCar!.GetComponent<CarController>()! };
        cars.AddRange(spawner.enemyCars.Select(e => e.GetComponent<CarController>()!));
        Assert.Equal(4, cars.Count);
        Assert.All(cars, c => Assert.True(c.carLocked));
        // The computer cars drive straight on here, with no driver to steer them or pull a trigger:
        // this match is about the driving model and the match flow, not the computer drivers.
        foreach (var e in spawner.enemyCars) SceneObject.Destroy(e.GetComponent<Skidfire.Game.AI.SimpleAIDriver>()!);
        host.Step();

        SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        var game = GameManager.Instance!;
        // One car leads by far at time-up, so it alone may celebrate.
        for (int i = 0; i < 5; i++) ScoreBoard.Instance!.AwardPoint(cars[2].entity);
        var fellIn = new HashSet<CarController>();
        var lastPlayer = cars[0].transform.position;
        float playerDistance = 0f;
        int driftFrames = 0, frames = 0, seconds = 0, pitVisits = 0;
        var centre = new Vector2(960f, 400f);
        host.Input.TouchDown(centre);

        while (!game.GameOver && frames < 60 * 200)
        {
            if (frames % 6 == 0) host.Input.TouchMove(new Vector2(960f + 960f * WeaveFinger.Steer(cars[0].transform, frames / 60f), 400f));
            host.Step();
            frames++;
            if (cars[0].isDrifting) driftFrames++;
            if (frames % 60 != 0) continue;
            seconds++;
            foreach (var car in cars)
            {
                var p = car.transform.position;
                Assert.True(Mathx.IsFinite(p), $"{car.name} at {p}");
                // The only way out is through a wall gap into a pit, whose kill volume wrecks the car
                // and sends it back in at a respawn point.
                // A car knocked through a gap can slide sideways along the pit as it drops.
                bool inGap = MathF.Abs(p.Z) < ArenaLayout.GapHalfWidth + 8f && MathF.Abs(p.X) > ArenaLayout.HalfSize - 1f;
                if (ArenaLayout.InKillZone(p) || (inGap && !ArenaLayout.OverFloor(p)))
                {
                    if (fellIn.Add(car)) output.WriteLine($"{seconds} s: {car.name} went out through a gap at {p}");
                    pitVisits++;
                    continue;
                }
                Assert.True(ArenaLayout.OverFloor(p), $"{seconds} s: {car.name} left the arena at {p}");
                Assert.True(p.Y > 0.2f, $"{seconds} s: {car.name} sank into the floor at {p}");
                Assert.True(p.Y < ArenaLayout.WallHeight + 6f, $"{seconds} s: {car.name} flew off at {p}");
            }
            var now = cars[0].transform.position;
            if (ArenaLayout.OverFloor(now) && ArenaLayout.OverFloor(lastPlayer)) playerDistance += Vector3.Distance(now, lastPlayer);
            lastPlayer = now;
        }

        Assert.True(game.GameOver);
        Assert.InRange(seconds, 182, 184);
        output.WriteLine($"player drove {playerDistance:F0} m, drifting {driftFrames / 60f:F1} s; {fellIn.Count} car(s) went into a pit ({pitVisits} checks)");
        Assert.True(playerDistance > 1000f, $"the player's car only covered {playerDistance} m");
        Assert.True(driftFrames > 60, "the weave never drifted");

        // After time-up: no throttle, every car wound down and held, and the top scorers celebrate.
        for (int i = 0; i < 60 * 6; i++)
        {
            host.Step();
            Assert.All(cars, c => Assert.Equal(0f, c.moveInput));
        }
        var board = ScoreBoard.Instance!;
        foreach (var c in cars)
        {
            Assert.True(c.slowDownCompleted, c.name);
            if (c.enabled) Assert.True(c.rb!.velocity.Length() < 0.01f, c.name);
            Assert.Equal(board.IsTopScorer(c.entity) == 1, c.ConfettiParticleSystems[0]!.entity.activeSelf);
        }
        Assert.Equal(new[] { cars[2] }, cars.Where(c => c.ConfettiParticleSystems[0]!.entity.activeSelf));   // not every car
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }
}
