using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Match;

namespace Skidfire.Game.Tests.AI;

public class MatchSoakTests
{
    [Fact]
    public void TheHandsPlayAShortMatchFromTheStartSceneAndTheArenaComesBack()
    {
        var dir = TestFolder.NewPath("soak");
        using var host = new GameHost(new GameHostOptions { Seed = 8, DataDirectory = dir, CaptureLog = true });
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        var soak = new MatchSoak(host, new Autopilot());
        // A short match: the clock is cut as soon as the arena is up.
        host.RunUntil(() => GameManager.Instance is not null, 30f);
        var game = GameManager.Instance!;
        game.matchTime = game.timeRemaining = 20f;

        var figures = soak.PlayOne(1);

        Assert.Equal(4, figures.kills.Count);
        Assert.Contains(figures.kills, k => k.name == "You");
        Assert.NotSame(game, GameManager.Instance);
        Assert.True(figures.entitiesBesideCars > 0 && figures.entitiesBesideCars < figures.entitiesAfterReload);
        Assert.True(soak.Autopilot.buttonTaps >= 2, "privacy accept (first run) and the start button");
        // Weapons a car does not carry yet are reported and dropped; nothing else is an error.
        Assert.DoesNotContain(host.LogCapture!.Messages(LogLevel.Error), m => !m.Contains(" component; weapon ", StringComparison.Ordinal));
        TestFolder.Delete(dir);
    }

    /// <summary>The soak's memory figure is only honest when nothing keeps a finished match alive
    /// once the arena is back: not the soak's own lists and frames, not the UI's last press on the
    /// results screen.</summary>
    [Fact]
    public void NothingKeepsAFinishedMatchAliveOnceTheArenaIsBack()
    {
        var dir = TestFolder.NewPath("soak");
        using var host = new GameHost(new GameHostOptions { Seed = 8, DataDirectory = dir, CaptureLog = true });
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        var soak = new MatchSoak(host, new Autopilot()) { matchSeconds = 10f };
        soak.PlayOne(1);
        var (game, car) = WeakArena();

        soak.PlayOne(2);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(game.TryGetTarget(out _), "the finished match's game manager is still reachable");
        Assert.False(car.TryGetTarget(out _), "the finished match's cars are still reachable");
        TestFolder.Delete(dir);
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static (WeakReference<GameManager>, WeakReference<Entity>) WeakArena()
        => (new(GameManager.Instance!), new(ScoreBoard.Instance!.registeredCars[0]));
}
