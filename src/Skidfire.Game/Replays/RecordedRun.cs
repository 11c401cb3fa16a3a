using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Match;

namespace Skidfire.Game.Replays;

/// <summary>
/// Records matches the way a player makes them, without a window: a run from the start scene under
/// the autopilot's hands (the privacy page on a fresh data folder, the loading screen, the start tap,
/// the results and the next match), each match cut to the given length. The replays it saves are the
/// ones the tests keep and play again.
/// </summary>
public static class RecordedRun
{
    private const float Frame = 1f / 60f;

    /// <summary>Plays <paramref name="matches"/> matches; the replays saved, oldest first.</summary>
    /// <param name="car">The car to drive (bought and selected first), or null for the one the folder has.</param>
    public static List<string> Play(string dataFolder, int seed, int matches, float matchSeconds, int? car = null, bool logToConsole = false)
    {
        using var run = new Run(dataFolder, seed, matchSeconds, car, logToConsole);
        long limit = (long)(matches * (matchSeconds + 120f) / Frame);
        for (long f = 0; run.saved.Count < matches && f < limit; f++) run.Step();
        if (run.saved.Count < matches) throw new InvalidOperationException($"Only {run.saved.Count} of {matches} matches were recorded.");
        return run.saved;
    }

    /// <summary>A run in progress, stepped a frame at a time (tests that look at the game between frames).</summary>
    public sealed class Run : IDisposable
    {
        public readonly GameHost host;
        public readonly Autopilot hands = new();
        public readonly List<string> saved = new();
        private readonly float matchSeconds;
        private GameManager? game;

        public Run(string dataFolder, int seed, float matchSeconds, int? car = null, bool logToConsole = false)
        {
            this.matchSeconds = matchSeconds;
            host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataFolder, InputSource = hands, LogToConsole = logToConsole });
            if (car is int id) host.Store.SetInts((SpawnPointManager.SelectedCarKey, id), (string.Format(SpawnPointManager.CarBoughtKey, id), 1));
            TouchPointerBridge.Install(host);
            GameScenes.RegisterAll(host);
            MatchRecorder.Install(host).Saved += saved.Add;
            host.LoadScene(GameScenes.StartScene);
        }

        public void Step()
        {
            host.Step(Frame);
            if (GameManager.Instance is { } g && g != game)
            {
                game = g;
                game.matchTime = game.timeRemaining = matchSeconds;
            }
        }

        public void Dispose() => host.Dispose();
    }
}
