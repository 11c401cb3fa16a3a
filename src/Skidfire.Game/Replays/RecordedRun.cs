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
        var hands = new Autopilot();
        using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dataFolder, InputSource = hands, LogToConsole = logToConsole });
        if (car is int id) host.Store.SetInts((SpawnPointManager.SelectedCarKey, id), (string.Format(SpawnPointManager.CarBoughtKey, id), 1));
        TouchPointerBridge.Install(host);
        GameScenes.RegisterAll(host);
        var recorder = MatchRecorder.Install(host);
        var saved = new List<string>();
        recorder.Saved += saved.Add;
        host.LoadScene(GameScenes.StartScene);
        GameManager? game = null;
        long limit = (long)(matches * (matchSeconds + 120f) / Frame);
        for (long f = 0; saved.Count < matches && f < limit; f++)
        {
            host.Step(Frame);
            if (GameManager.Instance is { } g && g != game)
            {
                game = g;
                game.matchTime = game.timeRemaining = matchSeconds;
            }
        }
        if (saved.Count < matches) throw new InvalidOperationException($"Only {saved.Count} of {matches} matches were recorded.");
        return saved;
    }
}
