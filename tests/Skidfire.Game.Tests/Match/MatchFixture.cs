using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Vehicles;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Match;

/// <summary>The arena's match HUD in a headless host; stand-in cars are added by the tests.</summary>
internal sealed class MatchFixture : IDisposable
{
    public readonly GameHost Host;
    private readonly string dataDir;

    public MatchFixture(Action<GameManager>? configure = null, int seed = 3)
    {
        dataDir = TestFolder.NewPath("match");
        Host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataDir, CaptureLog = true });
        Host.RegisterScene("Hud", _ =>
        {
            var game = ArenaHud.Build();
            configure?.Invoke(game);
        });
        Host.LoadScene("Hud");
        StartButton = SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!;
        Host.Step(Host.Options.FrameSeconds); // start steps
    }

    public GameManager Game => GameManager.Instance!;
    public ScoreBoard Board => ScoreBoard.Instance!;
    public LogCapture Log => Host.LogCapture!;
    public Button StartButton { get; }
    public string TimerText => Game.timerText!.text;

    /// <summary>A stand-in car: a controller and a weapon manager on one entity.</summary>
    public Entity Car(string name, bool withController = true, bool withWeapons = true)
    {
        var e = new Entity(name);
        if (withWeapons) e.AddComponent<WeaponManager>();
        if (withController) e.AddComponent<CarController>();
        return e;
    }

    public void RunFor(float seconds) => Host.RunFor(seconds);
    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) Host.Step(Host.Options.FrameSeconds); }

    public void Dispose()
    {
        Host.Dispose();
        TestFolder.Delete(dataDir);
    }
}
