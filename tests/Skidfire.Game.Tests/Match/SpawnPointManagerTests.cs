/*
 * Builds a small headless arena around a SpawnPointManager and checks which cars it places, where
 * they stand and what they are handed. A test creates an Arena, whose constructor starts the host,
 * stores the car choice, loads a scene with the spawner configured and steps it twice, so spawning
 * is over when the test reads playerCar, enemyCars or the captured log. The start points and the
 * fallback pool are fixed arrays that a test can replace to force a given branch. The Arena owns
 * the host and has to be disposed to release it.
 */
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Health;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.Match;

public class SpawnPointManagerTests
{
    /// <summary>
    /// The order matters: index 0 is the player's point and indexes 1 to 3 take the computer cars
    /// in turn, so tests predict a car's place from its index here. The points lie 30 units from
    /// the centre, far enough apart that no car blocks another's point.
    /// </summary>
    private static readonly Vector3[] Starts = [new(0f, 1.2f, -30f), new(-30f, 1.2f, 0f), new(30f, 1.2f, 0f), new(0f, 1.2f, 30f)];
    /// <summary>
    /// Fallback points, used when a start point is occupied. They keep clear of Starts, so with the
    /// default layout no fallback is needed.
    /// </summary>
    private static readonly Vector3[] Pool = [new(-20f, 1.2f, -20f), new(20f, 1.2f, 20f), new(-20f, 1.2f, 20f)];

    private sealed class Arena : IDisposable
    {
        public readonly GameTestHost Host;
        public SpawnPointManager Spawner = null!;
        public Transform[] BoxPoints = [];

        /// <summary>
        /// A null selectedCar leaves the preference unset, which is the first-launch case; a number
        /// is stored before the scene loads because the spawner reads it while starting. The other
        /// arguments replace one piece of the configuration and leave the rest at working defaults.
        /// </summary>
        public Arena(int seed = 1, int? selectedCar = null, int enemyTemplates = 5, Vector3[]? starts = null,
            Vector3[]? pool = null, Action? furnish = null, Func<Text>? countdown = null)
        {
            Host = new GameTestHost(seed);
            if (selectedCar is { } s) Prefs.SetInt("SelectedCar", s);
            Host.Load(_ =>
            {
                GameTestHost.Floor();
                // Furnishing comes before the spawner is created, so a blocker is already in the
                // scene when the spawner tests its points for free space.
                furnish?.Invoke();
                var points = new Entity("Points");
                Transform P(Vector3 p) { var e = new Entity("Point", points.transform); e.transform.position = p; return e.transform; }
                // Kept in a field so that a test can check that the computer cars received this
                // very array and not an equal one.
                BoxPoints = [P(new Vector3(5f, 1f, 5f))];
                Spawner = new Entity("SpawnPointManager").AddComponent<SpawnPointManager>(m =>
                {
                    m.enemyLayerMask = GameLayers.Mask(GameLayers.Enemy);
                    m.playerLayerMask = GameLayers.Mask(GameLayers.Player);
                    m.notDetectableLayerMask = GameLayers.Mask(GameLayers.DeadCar);
                    // P creates an entity whenever it is evaluated, and Select is lazy; ToArray
                    // runs it once per position and fixes the resulting transforms.
                    m.initialSpawnPoints = (starts ?? Starts).Select(P).ToArray();
                    m.spawnPoints = (pool ?? Pool).Select(P).ToArray();
                    m.playerCarTemplates = CarFactory.PlayerTemplates();
                    // Takes templates from the front of the list, so a count of 3 offers models 0,
                    // 1 and 2. A count below 3 triggers the spawner's configuration error.
                    m.enemyCarTemplates = CarFactory.EnemyTemplates().Take(enemyTemplates).ToArray();
                    m.mysteryBoxes = BoxPoints;
                    // The factory is called while the scene is being built, so the label it
                    // creates belongs to the same scene as the cars.
                    m.respawnCountdown = countdown?.Invoke();
                });
            });
            // The spawner does its work during these steps; without them playerCar would still be
            // null when a test looks.
            Host.Step(2);
        }

        public string PlayerModel => Spawner.playerCar!.name;
        public void Dispose() => Host.Dispose();
    }

    // Cars settle on their springs after spawning; where they stand is what counts.
    private static Vector2 Flat(Vector3 p) => new(MathF.Round(p.X, 2), MathF.Round(p.Z, 2));

    /// <summary>A parked car body on a layer, standing in for a car the spawner must keep clear of.</summary>
    private static void Blocker(Vector3 at, int layer)
    {
        var e = new Entity("Blocker") { layer = layer };
        e.transform.position = at;
        e.AddComponent<BoxCollider>(c => c.size = new Vector3(2f, 1f, 4f));
    }

    [Fact]
    public void TheFirstLaunchOwnsAndSelectsCarZeroBeforeSpawning()
    {
        using var a = new Arena();
        Assert.Equal(1, Prefs.GetInt("CarBought_0"));
        // The default of -1 tells a stored 0 from a missing key, which a default of 0 would hide.
        Assert.Equal(0, Prefs.GetInt("SelectedCar", -1));
        Assert.True(a.Host.Logged("First launch: Car 0 set as bought and selected"));
        Assert.Equal(CarModels.Hornet.name, a.PlayerModel);
        Assert.Equal("Player", a.Spawner.playerCar!.tag);
        Assert.Equal(Flat(Starts[0]), Flat(a.Spawner.playerCar.transform.position));
        Assert.True(a.Host.Logged($"Player car (index 0) spawned at initial point 0: {Starts[0]}"));
    }

    [Fact]
    public void OnlyThePlayersCarIsHandedTheRespawnCountdownAtItsSpawn()
    {
        Text? label = null;
        using var a = new Arena(countdown: () => label = new Entity("Any Name").AddComponent<Text>());
        // The label's arbitrary entity name shows that the reference is handed over directly and
        // not looked up by name.
        Assert.Same(label, a.Spawner.playerCar!.GetComponent<HealthManager>()!.countdownText);
        Assert.All(a.Spawner.enemyCars, car => Assert.Null(car.GetComponent<HealthManager>()!.countdownText));
    }

    [Fact]
    public void AStoredCarIdOutOfRangeFallsBackToCarZero()
    {
        using var a = new Arena(selectedCar: 7);
        Assert.True(a.Host.Logged("Invalid SelectedCar index 7, defaulting to 0"));
        // A stored 7 still counts as a choice, so the fallback to car 0 is a different path from
        // the first launch and must not log that message.
        Assert.False(a.Host.Logged("First launch: Car 0 set as bought and selected"));
        Assert.Equal(CarModels.Hornet.name, a.PlayerModel);
        Assert.Equal(3, a.Spawner.enemyCars.Count);
    }

    [Fact]
    public void ComputerCarsAreThreeDifferentModelsNeverThePlayers()
    {
        var seen = new HashSet<string>();
        // Fifteen seeds with seed % 5 as the choice make each of the five models the player's
        // three times; seed 7, for example, plays model 2.
        for (int seed = 1; seed <= 15; seed++)
        {
            using var a = new Arena(seed, selectedCar: seed % 5);
            var player = CarModels.All[seed % 5].name;
            Assert.Equal(player, a.PlayerModel);
            var enemies = a.Spawner.enemyCars.Select(c => c.name).ToList();
            Assert.Equal(3, enemies.Distinct().Count());
            // Computer cars carry the model name plus " AI", so the suffix is needed here;
            // comparing the bare name would pass whatever was drawn.
            Assert.DoesNotContain(player + " AI", enemies);
            Assert.All(a.Spawner.enemyCars, c => Assert.Equal("Enemy", c.tag));
            Assert.All(a.Spawner.enemyCars, c => Assert.Same(a.BoxPoints, c.GetComponent<SimpleAIDriver>()!.mysteryBoxes));
            // The log counts enemies from 1 while the list counts from 0: k = 0 is "Enemy 1" and
            // stands at Starts[1], since Starts[0] is the player's.
            for (int k = 0; k < 3; k++)
                Assert.True(a.Host.Logged($"Enemy {k + 1} (template: {CarModels.All.First(m => m.name + " AI" == enemies[k]).name} (AI)) spawned at: {Starts[k + 1]}"));
            foreach (var e in enemies) seen.Add(e);
        }
        Assert.Equal(5, seen.Count);   // the draw reaches every model over a few matches
    }

    /// <summary>
    /// Three computer cars need three templates other than the player's model. With 3 templates,
    /// choosing 0, 1 or 2 leaves two and no enemy spawns, while choosing 3 removes nothing from the
    /// list and leaves three. With 4 templates, choosing 1 also leaves three. The player's car
    /// spawns in all these cases.
    /// </summary>
    [Theory]
    [InlineData(0, 3, false)]
    [InlineData(1, 3, false)]
    [InlineData(2, 3, false)]
    [InlineData(3, 3, true)]
    [InlineData(1, 4, true)]
    public void ExactlyThreeEnemyTemplatesLeaveTooFewOnceThePlayersModelIsTaken(int selected, int templates, bool spawns)
    {
        using var a = new Arena(selectedCar: selected, enemyTemplates: templates);
        Assert.NotNull(a.Spawner.playerCar);
        Assert.Equal(!spawns, a.Host.Logged("Not enough unique enemy car templates available after excluding player car!"));
        Assert.Equal(spawns ? 3 : 0, a.Spawner.enemyCars.Count);
    }

    [Fact]
    public void MissingConfigurationIsReportedAndSpawnsNothing()
    {
        // Two templates fail the check made before anything is spawned, so here even the player's
        // car is missing, unlike when the shortage appears after the player's model is excluded.
        using var a = new Arena(enemyTemplates: 2);
        Assert.True(a.Host.Logged("Enemy car templates not assigned or less than 3 in SpawnPointManager!"));
        Assert.Null(a.Spawner.playerCar);

        using var b = new Arena(starts: Starts.Take(3).ToArray());
        Assert.True(b.Host.Logged("Initial spawn points not assigned or less than 4 in SpawnPointManager!"));
        Assert.Null(b.Spawner.playerCar);
    }

    [Fact]
    public void ACarParkedOnAStartPointSendsTheNextCarToASafeRespawnPoint()
    {
        // Start points 1 and 2 are 3 units apart: the first computer car blocks the second's point.
        var starts = new[] { Starts[0], new Vector3(-30f, 1.2f, 0f), new Vector3(-27f, 1.2f, 0f), Starts[3] };
        // The first respawn point has a wreck beside it; the second is clear.
        var pool = new[] { new Vector3(20f, 1.2f, 20f), new Vector3(-20f, 1.2f, -20f) };
        // The wreck's box is 2 by 4 units around (22, 21), so it covers x 21 to 23 and z 19 to 23
        // and ends one unit from the first pool point at (20, 20). It sits on the DeadCar layer,
        // so this also shows that wrecks count as obstacles.
        using var a = new Arena(starts: starts, pool: pool, furnish: () => Blocker(new Vector3(22f, 1f, 21f), GameLayers.DeadCar));

        Assert.True(a.Host.Logged($"Initial spawn point 2 at {starts[2]} is not safe! Using fallback."));
        // Start point 2 belongs to the second computer car, hence enemyCars[1]; its neighbours in
        // the list keep their own start points, so one blocked point does not shift the others.
        Assert.Equal(Flat(pool[1]), Flat(a.Spawner.enemyCars[1].transform.position));
        Assert.Equal(Flat(starts[1]), Flat(a.Spawner.enemyCars[0].transform.position));
        Assert.Equal(Flat(starts[3]), Flat(a.Spawner.enemyCars[2].transform.position));
    }

    [Fact]
    public void WithNoSafeRespawnPointTheFirstAuthoredOneIsUsed()
    {
        // Both pool points coincide with start points already taken, by the first computer car and
        // by the player, so neither can pass the safety check.
        using var a = new Arena(pool: [new Vector3(-30f, 1.2f, 0f), new Vector3(0f, 1.2f, -30f)]);
        var point = a.Spawner.GetSafeSpawnPoint();
        Assert.True(a.Host.Logged("No safe spawn point found! Using first available point."));
        // The exact position can be compared without flattening because the result is the authored
        // point, not a car that settles on its springs.
        Assert.Equal(new Vector3(-30f, 1.2f, 0f), point!.position);
        Assert.False(a.Spawner.IsSpawnPointSafe(Starts[0]));
        // The centre is 30 units from the nearest car, so the check is shown to accept a free
        // place as well as refuse the player's.
        Assert.True(a.Spawner.IsSpawnPointSafe(new Vector3(0f, 1.2f, 0f)));
    }
}
