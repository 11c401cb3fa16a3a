using System.Diagnostics;
using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;
using Skidfire.Game.Replays;

namespace Skidfire.Game.AI;

/// <summary>
/// Plays whole matches back to back on a headless host under the autopilot's hands and keeps the
/// figures of each: every car's kills, the wrecks, the errors and warnings logged, and the entity
/// count and managed memory once the arena has been loaded again.
/// </summary>
public sealed class MatchSoak
{
    public const float FrameSeconds = 1f / 60f;
    /// <summary>A computer car held below <see cref="PinSpeed"/> this long counts as pinned.</summary>
    public const float PinSeconds = 3f;
    public const float PinSpeed = 2f;

    /// <summary>Game time allowed for getting into a match (privacy page, loading, the start tap).</summary>
    public float enterTimeout = 60f;
    /// <summary>Game time after the match's end during which the game itself may take the player on.</summary>
    public float afterMatchSeconds = 45f;
    /// <summary>When set, each match's clock is cut to this many seconds as it starts (quick soaks and tests).</summary>
    public float? matchSeconds;

    /// <summary>One car's kills: its name on the board and its model (the car entity's name).</summary>
    public sealed record CarKills(string name, string model, int kills);

    public sealed record MatchFigures(
        int match,
        IReadOnlyList<CarKills> kills,
        int wrecks,
        int errors,
        int exceptions,
        int warnings,
        IReadOnlyList<string> errorLines,
        int entitiesAfterReload,
        int entitiesBesideCars,
        long managedBytesAfterReload,
        double simulatedSeconds,
        double wallSeconds,
        bool reloadedByGame,
        int computerWallHits,
        int computerPinned,
        float longestPin,
        ulong digest)
    {
        /// <summary>One line for a person: the cars by model (the player's marked), as the soak's totals name them.</summary>
        public override string ToString()
        {
            var sb = new StringBuilder();
            sb.Append(CultureInfo.InvariantCulture, $"match {match}: kills");
            for (int i = 0; i < kills.Count; i++)
            {
                var k = kills[i];
                sb.Append(i == 0 ? " " : ", ").Append(k.model);
                if (k.name == "You") sb.Append(" (you)"); // the board's name for the player's car
                sb.Append(CultureInfo.InvariantCulture, $" {k.kills}");
            }
            sb.Append(CultureInfo.InvariantCulture, $"; digest {digest:x16}; wrecks {wrecks}; errors {errors}; warnings {warnings}; entities {entitiesBesideCars} beside the cars");
            sb.Append(CultureInfo.InvariantCulture, $"; memory {managedBytesAfterReload / 1024.0 / 1024.0:F1} MB");
            sb.Append(CultureInfo.InvariantCulture, $"; {simulatedSeconds:F0} s of play in {wallSeconds:F1} s");
            if (computerPinned > 0) sb.Append(CultureInfo.InvariantCulture, $"; {computerPinned} computer cars pinned > {PinSeconds} s");
            if (!reloadedByGame) sb.Append("; reloaded by the soak");
            return sb.ToString();
        }
    }

    private sealed class Counter : ILogSink
    {
        public int errors, exceptions, warnings;
        public readonly List<string> errorLines = new();

        public void Write(in LogEntry entry)
        {
            if (entry.Level == LogLevel.Error)
            {
                errors++;
                if (entry.Message.Contains("Exception", StringComparison.Ordinal)) exceptions++;
                if (errorLines.Count < 8 && !errorLines.Contains(entry.Message)) errorLines.Add(entry.Message);
            }
            else if (entry.Level == LogLevel.Warning) warnings++;
        }

        public void Reset()
        {
            errors = exceptions = warnings = 0;
            errorLines.Clear();
        }
    }

    private readonly GameHost host;
    private readonly Counter counter = new();
    private readonly List<Entity> cars = new();
    private readonly List<string> carTags = new();
    private readonly List<Engine.Physics.PhysicsBody?> bodies = new();
    private readonly List<float> lastSpeed = new();
    private readonly List<float> slowFor = new();
    private int wallHits, pinned;
    private float longestPin;

    public MatchSoak(GameHost host, Autopilot autopilot)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(autopilot);
        this.host = host;
        Autopilot = autopilot;
        InputState.For(host).source = autopilot;
        TouchPointerBridge.Install(host);
        host.Logger.AddSink(counter);
    }

    public Autopilot Autopilot { get; }

    /// <summary>
    /// Plays one match from wherever the game is (the start scene, the privacy page or a fresh arena)
    /// to its end, then sees the arena loaded again.
    /// </summary>
    public MatchFigures PlayOne(int index, CancellationToken cancel = default)
    {
        counter.Reset();
        var watch = Stopwatch.StartNew();
        double start = host.Clock.time;
        var played = PlayToTheEnd(cancel);
        // Only a weak hold on the finished match from here: memory is measured with the new arena
        // loaded, and a strong one would keep the whole old scene alive for the figure.
        if (!StepUntil(() => GameManager.Instance is { } g && g.IsAlive() && !(played.game.TryGetTarget(out var old) && old == g), enterTimeout, cancel))
            throw new InvalidOperationException("The arena did not come back after the match.");
        // Its start steps: the cars are spawned and registered.
        host.Step(FrameSeconds);
        host.Step(FrameSeconds);
        watch.Stop();
        var (entities, beside, memory) = MeasureAfterReload();
        return new MatchFigures(index, played.kills, played.wrecks, counter.errors, counter.exceptions, counter.warnings, counter.errorLines.ToArray(),
            entities, beside, memory, host.Clock.time - start, watch.Elapsed.TotalSeconds, played.byGame, wallHits, pinned, longestPin, played.digest);
    }

    private sealed record Played(WeakReference<GameManager> game, IReadOnlyList<CarKills> kills, int wrecks, ulong digest, bool byGame);

    // Its own method, so that nothing of the match (its cars, the board, closures over them) is
    // left in a frame that is still running when the memory is measured.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Played PlayToTheEnd(CancellationToken cancel)
    {
        double start = host.Clock.time;
        // Into a match: the autopilot taps whatever the game shows until the clock runs.
        if (!StepUntil(() => GameManager.Instance is { hasStarted: true }, enterTimeout, cancel))
            throw new InvalidOperationException("The match did not start within " + enterTimeout + " s of game time.");
        var game = GameManager.Instance!;
        if (matchSeconds is float cut && game.timeRemaining > cut) game.matchTime = game.timeRemaining = cut;
        var board = ScoreBoard.Instance;
        float matchLength = game.matchTime + 10f;

        int wrecks = 0;
        wallHits = pinned = 0;
        longestPin = 0f;
        if (board.IsAlive())
            foreach (var car in board.registeredCars)
            {
                cars.Add(car);
                carTags.Add(car.tag);
                bodies.Add(car.GetComponent<Engine.Physics.PhysicsBody>());
                lastSpeed.Add(0f);
                slowFor.Add(0f);
            }
        double released = host.Clock.time + 3.5; // the countdown holds every car
        while (!game.GameOver && host.Clock.time - start < enterTimeout + matchLength && !cancel.IsCancellationRequested)
        {
            host.Step(FrameSeconds);
            wrecks += CountNewWrecks();
            if (host.Clock.time > released) WatchComputerCars();
        }
        for (int i = 0; i < slowFor.Count; i++) ClosePin(i);
        ForgetCars();
        if (!game.GameOver) throw new InvalidOperationException("The match did not end in time.");
        ulong digest = MatchDigest.OfArena();

        var kills = new List<CarKills>();
        if (board.IsAlive())
            foreach (var car in board.registeredCars)
                kills.Add(new CarKills(board.carNames.TryGetValue(car, out var n) ? n : car.name, car.name, board.scores.TryGetValue(car, out var k) ? k : 0));

        // After the match: the game takes the player on by itself when its results flow does; else
        // the arena is loaded again the way every scene change goes, through the loading screen.
        bool byGame = StepUntil(() => !game.IsAlive() || GameManager.Instance != game, afterMatchSeconds, cancel);
        if (!byGame)
        {
            var loader = LoadingScreenManager.Instance;
            if (loader.IsAlive()) loader.LoadSceneAsync(ArenaScene.Name);
            else SceneManager.LoadScene(ArenaScene.Name);
        }
        return new Played(new WeakReference<GameManager>(game), kills, wrecks, digest, byGame);
    }

    private void ForgetCars()
    {
        cars.Clear();
        carTags.Clear();
        bodies.Clear();
        lastSpeed.Clear();
        slowFor.Clear();
    }

    private (int entities, int beside, long memory) MeasureAfterReload()
    {
        int entities = SceneManager.entityCount;
        int beside = entities - EntitiesInCars();
        // Lines still queued for the log's writer thread are alive until written, and how many wait
        // depends on how busy the machine is: they are written first, so they are not in the figure.
        host.Logger.Flush(TimeSpan.FromSeconds(5));
        return (entities, beside, LiveManagedBytes());
    }

    /// <summary>
    /// Managed memory in use: full blocking, compacting collections with the finalizers run after
    /// each, until two readings agree (five at most), so the figure is what is alive and not what a
    /// collection has yet to settle.
    /// </summary>
    public static long LiveManagedBytes()
    {
        long last = -1;
        for (int i = 0; i < 5; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
            long now = GC.GetTotalMemory(forceFullCollection: false);
            if (now == last) break;
            last = now;
        }
        return last;
    }

    // The three computer models are drawn at random and differ in parts, so the count beside the
    // cars is the one that must not move from match to match.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int EntitiesInCars()
    {
        int n = 0;
        var board = ScoreBoard.Instance;
        if (board.IsAlive()) foreach (var car in board.registeredCars) n += Subtree(car.transform);
        return n;
    }

    // A car counts as wrecked when it takes the wreck tag; it keeps it through its protection.
    private int CountNewWrecks()
    {
        int n = 0;
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            if (!car.IsAlive()) continue;
            string tag = car.tag;
            if (!ReferenceEquals(tag, carTags[i]) && tag != carTags[i])
            {
                if (tag == GameTags.NotDetectable) n++;
                carTags[i] = tag;
            }
        }
        return n;
    }

    // A hard hit: the car loses a third of a fast speed within one frame. Pinned: a car in play
    // that stays nearly still (it drives at full throttle, so only a wall or a car holds it).
    private void WatchComputerCars()
    {
        for (int i = 0; i < cars.Count; i++)
        {
            var car = cars[i];
            var body = bodies[i];
            if (!car.IsAlive() || !body.IsAlive() || !car.CompareTag(GameTags.Enemy))
            {
                ClosePin(i);
                lastSpeed[i] = 0f;
                continue;
            }
            float speed = body.velocity.Length();
            if (lastSpeed[i] > 15f && speed < lastSpeed[i] * 0.66f) wallHits++;
            lastSpeed[i] = speed;
            if (speed < PinSpeed) slowFor[i] += FrameSeconds;
            else ClosePin(i);
        }
    }

    private void ClosePin(int i)
    {
        if (slowFor[i] > PinSeconds)
        {
            pinned++;
            Log.Warning("Soak: {0} held still for {1:F1} s at {2}", cars[i].name, slowFor[i], cars[i].transform.position);
        }
        longestPin = MathF.Max(longestPin, slowFor[i]);
        slowFor[i] = 0f;
    }

    private static int Subtree(Transform t)
    {
        int n = 1;
        for (int i = 0; i < t.childCount; i++) n += Subtree(t.GetChild(i));
        return n;
    }

    private bool StepUntil(Func<bool> condition, float seconds, CancellationToken cancel)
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
