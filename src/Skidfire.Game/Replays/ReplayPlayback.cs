using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Replays;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Game.Replays;

/// <summary>
/// Plays a recorded match again on a host of its own, in a scratch data folder, so the player's
/// coins and settings are never touched: the game starts as it always does, and when the arena
/// comes in the match is set up from the file (seed, clock, saved values); from then on each frame
/// is stepped with its recorded length and input, and every digest is checked as its frame is reached.
/// </summary>
public sealed class ReplayPlayback : IDisposable
{
    /// <summary>Game time allowed for the way into the arena (start scene, loading screen).</summary>
    public const float EntrySeconds = 60f;

    private readonly ReplayFile file;
    private readonly InputTrackPlayer player;
    private readonly string scratch;
    private int nextDigest;
    private bool inArena;

    public ReplayPlayback(ReplayFile file, bool logToConsole = false)
    {
        this.file = file;
        scratch = Path.Combine(Path.GetTempPath(), "skidfire-replay-" + Guid.NewGuid().ToString("N"));
        player = file.CreatePlayer();
        Host = new GameHost(new GameHostOptions { Seed = file.seed, DataDirectory = scratch, LogToConsole = logToConsole });
        try
        {
            PutStore();
            GameScenes.RegisterAll(Host);
            Host.SceneActivating += OnSceneActivating;
            if (Host.LoadScene(GameScenes.StartScene) is null) throw new InvalidOperationException("The start scene could not be loaded.");
            if (file.Info(MatchReplays.InfoBridge) == "1") TouchPointerBridge.Install(Host);
            player.ui = UiSystem.For(Host);
            float frame = 1f / 60f;
            for (int i = 0; !inArena && i < EntrySeconds / frame; i++) Host.Step(frame);
            if (!inArena) throw new InvalidOperationException("The arena did not come in within " + EntrySeconds + " s.");
            if (float.TryParse(file.Info(MatchReplays.InfoMatchSeconds), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float length)
                && GameManager.Instance is { } game)
                game.matchTime = game.timeRemaining = length;
            InputState.For(Host).source = player;
        }
        catch
        {
            Dispose();
            throw;
        }
    }

    public GameHost Host { get; }
    public ReplayFile File => file;
    public int FramesPlayed => player.FramesRead;
    public int FrameCount => player.FrameCount;
    public bool Finished => player.Finished;

    /// <summary>The first digest that did not match, once one has not.</summary>
    public Parting? parted { get; private set; }

    /// <summary>Where a replay stopped agreeing with its recording.</summary>
    public sealed record Parting(int second, bool atEnd, int frame, string car, ulong expected, ulong actual)
    {
        public override string ToString() => atEnd
            ? $"the replay parted at its end (frame {frame}): {car} first"
            : $"the replay parted at second {second} (frame {frame}): {car} first";
    }

    /// <summary>Game seconds since the match was set up (for the viewer's clock).</summary>
    public double Seconds => Host.Clock.timeAsDouble - GameClock.Seconds(file.clock.timeTicks);

    /// <summary>The length of the frame stepped last, in seconds.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Makes the recording the host's input again (a window's own input layer takes it when it attaches).</summary>
    public void TakeInput() => InputState.For(Host).source = player;

    /// <summary>Steps one recorded frame; false when there is none left.</summary>
    public bool StepFrame()
    {
        if (!player.MoveNext(out long ticks)) return false;
        LastFrameSeconds = GameClock.Seconds(ticks);
        Host.Step(LastFrameSeconds);
        Check();
        return true;
    }

    /// <summary>Plays every frame left; true when every digest matched.</summary>
    public bool PlayToEnd()
    {
        while (StepFrame()) { }
        return parted is null;
    }

    private void Check()
    {
        int frame = player.FramesRead;
        while (nextDigest < file.digests.Count && file.digests[nextDigest].frame <= frame)
        {
            var d = file.digests[nextDigest++];
            if (d.frame == frame) Compare(d, nextDigest, atEnd: false);
        }
        if (file.final.frame == frame && frame > 0) Compare(file.final, nextDigest, atEnd: true);
    }

    private void Compare(ReplayDigest expected, int second, bool atEnd)
    {
        if (parted is not null) return;
        ulong actual = MatchDigest.OfArena();
        if (actual == expected.digest) return;
        int lane = MatchDigest.FirstPartedLane(expected.digest, actual);
        parted = new Parting(second, atEnd, expected.frame, CarName(lane), expected.digest, actual);
    }

    private string CarName(int lane)
    {
        // The recording's own names first: they are the cars as the match was played.
        var lineUp = file.Info(MatchReplays.InfoLineUp)?.Split(';');
        if (lineUp is not null && lane >= 0 && lane < lineUp.Length)
        {
            var parts = lineUp[lane].Split('=');
            return parts.Length == 2 ? $"{parts[0]} ({parts[1]})" : lineUp[lane];
        }
        var board = ScoreBoard.Instance;
        if (board.IsAlive() && lane >= 0 && lane < board.registeredCars.Count) return board.registeredCars[lane].name;
        return "car " + (lane + 1);
    }

    private void OnSceneActivating(Scene scene)
    {
        if (inArena || scene.name != ArenaScene.Name) return;
        inArena = true;
        MatchStart.Prepare(Host, file.seed);
        Host.Clock.Restore(file.clock);
        PutStore();
    }

    // The values exactly as the match read them: set what was saved, forget what was not.
    private void PutStore()
    {
        var store = Host.Store;
        var wanted = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (k, _) in file.store) wanted.Add(k);
        foreach (var k in store.Keys.ToList()) if (!wanted.Contains(k)) store.DeleteKey(k);
        store.SetInts(file.store.ToArray());
    }

    public void Dispose()
    {
        Host.Dispose();
        try { if (Directory.Exists(scratch)) Directory.Delete(scratch, recursive: true); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }
}
