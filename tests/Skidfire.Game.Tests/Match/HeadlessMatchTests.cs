using Skidfire.Engine;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Match;

public class HeadlessMatchTests(ITestOutputHelper output)
{
    [Fact]
    public void APilotedMatchIsAFightThatCreditsWrecksAndBringsEveryCarBack()
    {
        using var arena = new PilotedArena("fight", seed: 4, captureLog: true, matchSeconds: 300f);
        var (host, game, cars, pilot) = (arena.host, arena.game, arena.cars, arena.pilot);
        Assert.Equal(4, cars.Count);
        game.StartGame();

        var wrecks = new Dictionary<Entity, List<(float at, float back)>>();
        var wasDead = new Dictionary<Entity, bool>();
        foreach (var c in cars) { wrecks[c] = new(); wasDead[c] = false; }
        // Play to time-up, then five seconds more so the last wrecks come back.
        float stopAt = float.MaxValue;
        while (host.Clock.time < stopAt && host.Clock.time < 330f)
        {
            if (game.GameOver && stopAt == float.MaxValue) stopAt = host.Clock.time + 5f;
            pilot.BeforeFrame();
            host.Step(1 / 60f);
            foreach (var c in cars)
            {
                bool dead = c.GetComponent<HealthManager>()!.isDead;
                if (dead && !wasDead[c]) wrecks[c].Add((host.Clock.time, -1f));
                if (!dead && wasDead[c]) wrecks[c][^1] = (wrecks[c][^1].at, host.Clock.time);
                wasDead[c] = dead;
            }
        }

        var board = ScoreBoard.Instance!;
        int credited = 0;
        foreach (var c in cars) credited += board.GetScore(c);
        foreach (var c in cars)
            output.WriteLine($"{c.name}: score {board.GetScore(c)}, wrecks {string.Join(", ", wrecks[c].Select(w => $"{w.at:0.0}->{w.back:0.0}"))}");
        output.WriteLine($"taps {pilot.Taps}");
        var errors = host.LogCapture!.Messages(LogLevel.Error).ToList();
        foreach (var e in errors.Distinct()) output.WriteLine("error: " + e);

        Assert.True(game.GameOver);
        Assert.True(credited >= 1, "no wreck was credited");
        foreach (var c in cars)
            foreach (var (at, back) in wrecks[c])
            {
                if (back < 0f && host.Clock.time - at < 4f) continue;   // wrecked in the last seconds
                Assert.True(back > 0f, $"{c.name} wrecked at {at:0.0} never came back");
                Assert.InRange(back - at, 3.95f, 4.1f);
            }
        Assert.Empty(errors);
    }
}
