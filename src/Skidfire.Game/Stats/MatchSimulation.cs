using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;

namespace Skidfire.Game.Stats;

/// <summary>
/// One whole seeded match on a host of its own, with the autopilot's hands on the player's car, from
/// the start scene to the end of the clock. Nothing is shared with another simulated match, so any
/// number of them can run side by side on separate threads.
/// </summary>
public static class MatchSimulation
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>Game time allowed to get from the start scene to the "GO".</summary>
    public const float EnterTimeout = 60f;

    /// <summary>
    /// Plays the match with <paramref name="seed"/>, the player in car model <paramref name="playerModel"/>,
    /// keeping its files in <paramref name="dataFolder"/> (a fresh folder per match); a
    /// <paramref name="matchSeconds"/> shortens (or lengthens) the clock for quick runs.
    /// </summary>
    /// <exception cref="InvalidOperationException">The match did not start or did not end in time.</exception>
    public static MatchRecord Play(int seed, int playerModel, string dataFolder, float? matchSeconds = null, CancellationToken cancel = default)
        => Play(seed, playerModel, dataFolder, Levels.Normal, matchSeconds, cancel);

    /// <summary>How hard the computer drivers play, and how well the autopilot's hands do.</summary>
    public readonly record struct Levels(Difficulty rivals, Difficulty autopilot)
    {
        public static readonly Levels Normal = new(Difficulty.Normal, Difficulty.Normal);
    }

    /// <summary>As <see cref="Play(int, int, string, float?, CancellationToken)"/>, with the rivals and the hands at <paramref name="levels"/>.</summary>
    public static MatchRecord Play(int seed, int playerModel, string dataFolder, Levels levels, float? matchSeconds = null, CancellationToken cancel = default)
    {
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataFolder });
        GameScenes.RegisterAll(host);
        int model = Math.Clamp(playerModel, 0, CarModels.All.Count - 1);
        host.Store.SetInts(
            (InitialLoad.PRIVACY_ACCEPTED_KEY, 1),
            (SpawnPointManager.SelectedCarKey, model),
            (string.Format(System.Globalization.CultureInfo.InvariantCulture, SpawnPointManager.CarBoughtKey, model), 1),
            (Settings.GameSetting.Difficulty.key, (int)levels.rivals));
        InputState.For(host).source = new Autopilot { level = levels.autopilot };
        TouchPointerBridge.Install(host);
        if (host.LoadScene(GameScenes.StartScene) is null)
            throw new InvalidOperationException("The start scene could not be loaded.");

        if (matchSeconds is float length0)
        {
            if (!StepUntil(host, () => GameManager.Instance is not null, EnterTimeout, cancel))
                throw new InvalidOperationException($"The arena did not load within {EnterTimeout} s of game time.");
            var arena = GameManager.Instance!;
            arena.matchTime = arena.timeRemaining = length0;
        }
        if (!StepUntil(host, () => GameManager.Instance is { hasStarted: true }, EnterTimeout, cancel))
            throw new InvalidOperationException($"The match did not start within {EnterTimeout} s of game time.");
        var game = GameManager.Instance!;
        float length = game.matchTime + 10f;
        if (!StepUntil(host, () => MatchStats.Instance?.Result is not null, length, cancel))
            throw new InvalidOperationException(cancel.IsCancellationRequested ? "Cancelled." : "The match did not end in time.");
        return MatchStats.Instance!.Result!;
    }

    private static bool StepUntil(GameHost host, Func<bool> condition, float seconds, CancellationToken cancel)
    {
        double until = host.Clock.time + seconds;
        while (!condition())
        {
            if (host.Clock.time >= until || cancel.IsCancellationRequested) return false;
            host.Step(FrameSeconds);
        }
        return true;
    }
}
