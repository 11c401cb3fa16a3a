using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.Replays;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;

namespace Skidfire.Game.Replays;

/// <summary>
/// Records every match played on its host, always: when the arena comes in it draws the match's
/// seed and sets the match up (<see cref="MatchStart"/>), notes the clock and the saved values, then
/// keeps each frame's input and a digest of the board every second of game time, and saves the
/// replay into the data folder's replays when the cars have wound down after the final whistle (or
/// when the arena is left or the game closes with a match under way).
/// </summary>
public sealed class MatchRecorder : IInputTap, IDisposable
{
    private readonly GameHost host;
    private readonly ReplayLibrary library;
    private InputTrackWriter? writer;
    private ReplayFile? file;
    private long lastRealTicks;
    private double startTime, stateTime;
    private int nextSecond;
    private double gameOverAt = double.NaN;
    private bool started;

    private MatchRecorder(GameHost host, ReplayLibrary library)
    {
        this.host = host;
        this.library = library;
    }

    /// <summary>The replay saved last (null until one is).</summary>
    public string? LastSaved { get; private set; }

    /// <summary>The arena whose match <see cref="LastSaved"/> holds.</summary>
    public Scene? LastSavedScene { get; private set; }

    private Scene? recordingScene;

    /// <summary>Raised on the host's thread with the path of each replay saved.</summary>
    public event Action<string>? Saved;

    public bool IsRecording => writer is not null;

    public static MatchRecorder Install(GameHost host, ReplayLibrary? library = null)
    {
        var existing = host.GetService<MatchRecorder>();
        if (existing is not null) return existing;
        var recorder = new MatchRecorder(host, library ?? ReplayLibrary.For(host));
        host.SetService(recorder);
        host.SceneActivating += recorder.OnSceneActivating;
        InputState.For(host).tap = recorder;
        host.Own(recorder);
        return recorder;
    }

    public static MatchRecorder? Of(GameHost host) => host.GetService<MatchRecorder>();

    private void OnSceneActivating(Scene scene)
    {
        if (writer is not null) Finish(finalState: false);
        if (scene.name != ArenaScene.Name) return;

        recordingScene = scene;
        int seed = (int)host.Random.NextUInt();
        MatchStart.Prepare(host, seed);
        file = new ReplayFile
        {
            simulationVersion = MatchReplays.SimulationVersion,
            seed = seed,
            clock = host.Clock.Capture(),
        };
        var store = host.Store;
        var keys = store.Keys.ToList();
        keys.Sort(StringComparer.Ordinal);
        foreach (var key in keys) file.store.Add((key, store.GetInt(key)));
        if (TouchPointerBridge.IsInstalled(host)) file.info.Add((MatchReplays.InfoBridge, "1"));
        writer = new InputTrackWriter();
        lastRealTicks = host.Clock.realTimeInTicks;
        startTime = stateTime = host.Clock.timeAsDouble;
        nextSecond = 1;
        gameOverAt = double.NaN;
        started = false;
    }

    public void Polled(InputFrame frame)
    {
        var w = writer;
        if (w is null) return;
        // The game now stands where the last frame left it: that is what a digest describes.
        if (stateTime - startTime >= nextSecond)
        {
            file!.digests.Add(new ReplayDigest(w.FrameCount, MatchDigest.OfArena()));
            nextSecond++;
        }
        var game = GameManager.Instance;
        if (w.FrameCount == 0 && game.IsAlive())
            file!.info.Add((MatchReplays.InfoMatchSeconds, game.matchTime.ToString("R", CultureInfo.InvariantCulture)));
        if (game.IsAlive())
        {
            started |= game.hasStarted;
            if (game.GameOver && double.IsNaN(gameOverAt)) gameOverAt = stateTime;
        }
        if (!double.IsNaN(gameOverAt) && stateTime - gameOverAt >= MatchReplays.SecondsAfterGameOver)
        {
            Finish(finalState: true);
            return;
        }
        long now = host.Clock.realTimeInTicks;
        w.Append(now - lastRealTicks, frame, host.GetService<UiSystem>());
        lastRealTicks = now;
        stateTime = host.Clock.timeAsDouble;
    }

    /// <summary>Ends the recording and saves it if a match got under way.</summary>
    private void Finish(bool finalState)
    {
        var w = writer!;
        var f = file!;
        writer = null;
        file = null;
        if (!started || w.FrameCount == 0) return;
        // Without the arena (it is gone, or going) the last digest taken stands for the end.
        f.final = finalState ? new ReplayDigest(w.FrameCount, MatchDigest.OfArena())
            : f.digests.Count > 0 ? f.digests[^1] : new ReplayDigest(0, 0);
        f.frameCount = w.FrameCount;
        f.track = w.Bytes.ToArray();
        Describe(f);
        string? path = library.Save(f);
        if (path is null) return;
        LastSaved = path;
        LastSavedScene = recordingScene;
        Saved?.Invoke(path);
    }

    private void Describe(ReplayFile f)
    {
        f.info.Add((MatchReplays.InfoRecorded, DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture)));
        f.info.Add((MatchReplays.InfoSeconds, ((int)(stateTime - startTime)).ToString(CultureInfo.InvariantCulture)));
        var board = ScoreBoard.Instance;
        if (!board.IsAlive()) return;
        var lineUp = new List<string>();
        foreach (var car in board.registeredCars)
        {
            if (!car.IsAlive()) continue;
            string name = board.carNames.TryGetValue(car, out var n) ? n : car.name;
            lineUp.Add(name + "=" + car.name);
        }
        f.info.Add((MatchReplays.InfoLineUp, string.Join(";", lineUp)));
        if (SceneObject.FindObjectOfType<SpawnPointManager>()?.playerCar is { } player && player.IsAlive())
            f.info.Add((MatchReplays.InfoCar, player.name));
    }

    public void Dispose()
    {
        if (writer is null) return;
        try { Finish(finalState: false); }
        catch (Exception ex) { Log.Warning("The last match's replay was not saved: {0}", ex.Message); }
    }
}
