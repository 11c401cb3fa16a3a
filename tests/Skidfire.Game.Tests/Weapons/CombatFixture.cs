using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Weapons;

/// <summary>
/// A small fight stage in a headless host: the match HUD (controller, scoreboard, banner), the haptics
/// facade, a spawner with two respawn points, the fight's countdown label and blast pools. Stand-in
/// cars carry a floating body, a box collider and the full combat loadout.
/// </summary>
internal sealed class CombatFixture : IDisposable
{
    public static readonly Vector3 RespawnA = new(100f, 1f, 100f);
    public static readonly Vector3 RespawnB = new(-100f, 1f, 100f);

    public readonly GameHost Host;
    public readonly ScriptedInput Touches = new();
    private readonly string dataDir;

    public CombatFixture(Action<Scene>? build = null, Action<GameManager>? match = null, int seed = 7, bool withBoard = true)
    {
        dataDir = TestFolder.NewPath("combat");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, CaptureLog = true });
        InputState.For(Host).source = Touches;
        GameLayers.Define(Host);
        Prefs.SetInt(Haptics.VibrationKey, 1);
        Host.RegisterScene("Fight", scene =>
        {
            if (withBoard)
            {
                var game = ArenaHud.Build();
                match?.Invoke(game);
            }
            Haptics.AddTo(new Entity("Haptics"));
            var points = new Entity("Respawn Points");
            var a = new Entity("Respawn A", points.transform);
            a.transform.position = RespawnA;
            var b = new Entity("Respawn B", points.transform);
            b.transform.position = RespawnB;
            new Entity("SpawnPointManager").AddComponent<SpawnPointManager>(s =>
            {
                s.hasSpawnedInitialCars = true;
                s.spawnPoints = new[] { a.transform, b.transform };
                s.enemyLayerMask = GameLayers.Mask(GameLayers.Enemy);
                s.playerLayerMask = GameLayers.Mask(GameLayers.Player);
                s.notDetectableLayerMask = GameLayers.Mask(GameLayers.DeadCar);
            });
            build?.Invoke(scene);
            CombatArena.Build(scene, Array.Empty<Transform>());
        });
        Host.LoadScene("Fight");
        Step();
    }

    public LogCapture Log => Host.LogCapture!;
    public GameManager Game => GameManager.Instance!;
    public ScoreBoard Board => ScoreBoard.Instance!;
    public float Now => Host.Clock.time;

    /// <summary>A stand-in car at a place, facing +z, with the fight's loadout; linked by the spawner and registered with the match.</summary>
    public Entity Car(string name, Vector3 position, bool isPlayer = false, Action<Entity>? extra = null)
    {
        var template = new EntityTemplate(name, e =>
        {
            e.tag = isPlayer ? "Player" : "Enemy";
            e.layer = isPlayer ? GameLayers.Player : GameLayers.Enemy;
            e.AddComponent<BoxCollider>(c => c.size = new Vector3(1.8f, 0.6f, 3.8f));
            e.AddComponent<PhysicsBody>(b => { b.mass = 1200f; b.useGravity = false; b.drag = 0.5f; b.angularDrag = 0.5f; });
            var body = new Entity("Body", e.transform);
            body.AddComponent<Skidfire.Engine.Rendering.MeshRenderer>(r => r.sharedMaterial = new Skidfire.Engine.Rendering.Material(name + " paint"));
            e.AddComponent<WeaponManager>();
            CombatLoadout.AddTo(e, isPlayer, new CarLoadoutInfo());
            extra?.Invoke(e);
        });
        var car = template.Instantiate(position, Quaternion.Identity);
        SceneObject.FindObjectOfType<SpawnPointManager>()?.HandLinks(car, isPlayer);
        if (GameManager.Instance.IsAlive()) GameManager.Instance.RegisterCar(car);
        return car;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs until the clock reads <paramref name="time"/> (within one frame).</summary>
    public void RunTo(float time)
    {
        while (Now + Host.Options.FrameSeconds * 0.5f < time) Step();
    }

    /// <summary>Starts the match and runs until time is up.</summary>
    public void PlayToGameOver()
    {
        Game.StartGame();
        Host.RunUntil(() => Game.GameOver, Game.matchTime + 10f);
    }

    public IEnumerable<string> Errors => Log.Messages(LogLevel.Error);
    public IEnumerable<string> Warnings => Log.Messages(LogLevel.Warning);

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(dataDir);
    }
}
