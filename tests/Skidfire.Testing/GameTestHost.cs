using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Physics;
using Skidfire.Game;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Vehicles;

namespace Skidfire.Testing;

/// <summary>
/// A headless host for the game's tests: temporary data folder, captured log, scripted input on a
/// 1920×1080 screen, the game's layers, and helpers to lay a floor and drop cars on it.
/// </summary>
public sealed class GameTestHost : IDisposable
{
    public readonly GameHost Host;
    public readonly ScriptedInput Input;
    public readonly string DataDir;

    public GameTestHost(int seed = 1, float frameSeconds = 1f / 60f, int screenWidth = 1920, int screenHeight = 1080, string? dataDir = null)
    {
        DataDir = dataDir ?? TestFolder.NewPath("test");
        Input = new ScriptedInput(screenWidth, screenHeight);
        Host = new GameHost(new GameHostOptions
        {
            Seed = seed, DataDirectory = DataDir, CaptureLog = true, FrameSeconds = frameSeconds, InputSource = Input,
            SavedRanges = SavedKeys.RangeOf,
        });
        GameLayers.Define(Host);
    }

    public LogCapture Log => Host.LogCapture!;

    public Scene Load(Action<Scene> build, string name = "Fixture")
    {
        Host.RegisterScene(name, build);
        return Host.LoadScene(name)!;
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds);
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public bool Logged(string text) => Log.Entries.Any(e => e.Message == text);

    public int CountLogged(string text) => Log.Entries.Count(e => e.Message == text);

    /// <summary>A flat drivable floor with its top at y 0.</summary>
    public static Entity Floor(float size = 200f)
    {
        var floor = new Entity("Floor") { tag = "Ground", layer = GameLayers.Ground };
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>(c => c.size = new Vector3(size, 1f, size));
        return floor;
    }

    public static CarController Car(CarModel model, bool isPlayer, Vector3 position, float heading = 0f)
    {
        var template = isPlayer ? CarFactory.PlayerTemplate(model) : CarFactory.EnemyTemplate(model);
        var e = template.Instantiate(position, Mathx.Euler(0f, heading, 0f));
        return e.GetComponent<CarController>()!;
    }

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(DataDir);
    }
}
