using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Ads;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;
using Skidfire.Game.Results;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Results;

/// <summary>
/// The arena headless, with stand-in cars (a controller and a weapon manager each) registered with the
/// scoreboard as car spawning would, the player's car at <c>playerSlot</c>. With adverts, a start scene
/// holds the advert controller (online, both networks filling) and then loads the arena.
/// </summary>
internal sealed class ResultsFixture : IDisposable
{
    public readonly GameHost Host;
    private readonly string dataDir;
    private readonly int carCount;
    private readonly int playerSlot;
    private readonly float matchTime;
    private readonly Action<ResultsManager>? configure;

    public ResultsFixture(int cars = 4, int playerSlot = 0, float matchTime = 2f, bool withAds = false, int seed = 5,
        Action<ResultsManager>? configure = null, Action<GameHost>? beforeLoad = null, Skidfire.Engine.Input.ScriptedInput? input = null)
    {
        carCount = cars;
        this.playerSlot = playerSlot;
        this.matchTime = matchTime;
        this.configure = configure;
        dataDir = TestFolder.NewPath("results");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, CaptureLog = true, SavedRanges = SavedKeys.RangeOf, InputSource = input });
        beforeLoad?.Invoke(Host);
        if (withAds)
        {
            // The game's own start scene: loading screen, advert controller and overlay, router.
            NetworkReachability.Of(Host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
            Pellar = PellarAds.Of(Host);
            Screen = AdScreen.Of(Host);
            GameScenes.RegisterAll(Host);
            Host.RegisterScene(ArenaScene.Name, BuildArena);
            Host.Store.SetInt("PrivacyAccepted", 1);
            Host.LoadScene(StartScene.Name);
            Assert.True(Host.RunUntil(() => ResultsManager.Instance.IsAlive() && LoadingScreenManager.Instance is { activeLoads: 0 }, 15f),
                "the router opens the arena");
            Host.RunFor(2f); // adverts load
            return;
        }
        Host.RegisterScene(ArenaScene.Name, BuildArena);
        Host.LoadScene(ArenaScene.Name);
        Host.Step(Frame); // start steps: cars register
    }

    public const float Frame = 1f / 60f;

    public PellarAds? Pellar { get; }
    public AdScreen? Screen { get; }
    public LogCapture Log => Host.LogCapture!;
    public GameManager Game => GameManager.Instance!;
    public ScoreBoard Board => ScoreBoard.Instance!;
    public ResultsManager Results => ResultsManager.Instance!;
    public LeaderboardManager Ladder => Results.leaderboardManager!;
    public Entity Player => Board.localPlayerCar!;
    public IReadOnlyList<Entity> Cars => Board.registeredCars;
    public UiSystem Ui => UiSystem.For(Host);

    private void BuildArena(Scene scene)
    {
        ArenaScene.Build(scene);
        GameManager? game = null;
        ResultsManager? results = null;
        // The new scene is built inactive, so its components are found in its own roots (the old
        // scene's singletons are still registered while a reload builds).
        foreach (var e in scene.GetRootEntities())
        {
            game ??= e.GetComponentInChildren<GameManager>(includeInactive: true);
            results ??= e.GetComponentInChildren<ResultsManager>(includeInactive: true);
            // The stand-in cars below take the place of the arena's own spawned cars.
            if (e.GetComponent<SpawnPointManager>() is not null) e.SetActive(false);
        }
        if (game is not null) game.matchTime = matchTime;
        if (results is not null) configure?.Invoke(results);
        var cars = new List<Entity>();
        for (int i = 0; i < carCount; i++)
        {
            var car = new Entity(i == playerSlot ? "Player Car" : "Enemy Car " + i) { tag = i == playerSlot ? "Player" : "Enemy" };
            car.AddComponent<WeaponManager>();
            car.AddComponent<CarController>(c => c.isEnemy = i != playerSlot);
            cars.Add(car);
        }
        new Entity("Spawner").AddComponent<StandInSpawner>(s => { s.cars = cars; s.playerSlot = playerSlot; });
    }

    /// <summary>Presses Start, plays the countdown and the clock, and awards the given kills along the way.</summary>
    public void PlayMatch(params int[] kills)
    {
        // Enter reaches Start once nothing covers it (a loading screen still fading out hides it).
        Assert.True(Host.RunUntil(() => Ui.FindDefaultButton() is not null, 5f), "the start button shows");
        Assert.True(Ui.PressDefaultButton(), "the start button answers Enter");
        Host.RunFor(3.5f);
        for (int c = 0; c < kills.Length && c < Cars.Count; c++)
            for (int k = 0; k < kills[c]; k++) Board.AwardPoint(Cars[c]);
        Assert.True(Host.RunUntil(() => Game.GameOver, matchTime + 2f), "the clock runs out");
    }

    /// <summary>Runs until the results routine has logged its last line.</summary>
    public void RunToButtons(float timeout = 40f)
        => Assert.True(Host.RunUntil(() => Log.Entries.Any(e => e.Message.StartsWith("Results shown:", StringComparison.Ordinal)), timeout),
            "the results screen reaches its buttons");

    public void RunFor(float seconds) => Host.RunFor(seconds);
    public bool RunUntil(Func<bool> condition, float timeout) => Host.RunUntil(condition, timeout);
    public int Coins => Host.Store.GetInt(ResultsManager.COINS_KEY);

    public static bool Showing(Entity? e) => e is not null && e.activeInHierarchy;

    public double TimeOf(string message) => Log.Entries.First(e => e.Message == message).Time;
    public double TimeOfPrefix(string prefix) => Log.Entries.First(e => e.Message.StartsWith(prefix, StringComparison.Ordinal)).Time;
    public int CountPrefix(string prefix) => Log.Entries.Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(dataDir);
    }
}

/// <summary>Registers the stand-in cars with the scoreboard at the start of the scene, as car spawning does.</summary>
internal sealed class StandInSpawner : Component
{
    public List<Entity> cars = new();
    public int playerSlot;

    protected override void Start()
    {
        for (int i = 0; i < cars.Count; i++) ScoreBoard.Instance!.RegisterCar(cars[i], i == playerSlot ? 1 : 0);
    }
}
