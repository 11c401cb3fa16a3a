using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Effects;
using Skidfire.Game.Health;
using Skidfire.Game.Match;

namespace Skidfire.Bench;

/// <summary>
/// A whole headless match in the arena with the player's car flown by the scripted finger, as the
/// match benchmarks measure it: the frame cost of every frame after the first seconds, the bytes the
/// game allocates (the finger's and the bench's own tallies left out), and the wrecks on the way.
/// </summary>
internal sealed class PilotedMatch : IDisposable
{
    public const float Frame = 1f / 60f;

    private readonly PilotedArena arena;
    private long[] ticks = Array.Empty<long>();

    public GameHost host => arena.host;
    public GameManager game => arena.game;
    public List<Entity> cars => arena.cars;
    public WeaponPilot pilot => arena.pilot;
    public HealthManager[] health { get; }
    public float matchSeconds { get; }

    /// <summary>Frames measured; the game's allocation over them; the finger's and the tally's.</summary>
    public int frames { get; private set; }
    public long bytes { get; private set; }
    public long pilotBytes { get; private set; }
    public int wrecks { get; private set; }
    public TimeSpan elapsed { get; private set; }

    /// <summary>Loads the arena for a match of the given length; the match starts with <see cref="Start"/>.</summary>
    public PilotedMatch(string dirTag, int seed, float matchSeconds)
    {
        this.matchSeconds = matchSeconds;
        // No log capture: its entries would count as the game's allocation.
        arena = new PilotedArena("bench-" + dirTag, seed, captureLog: false, matchSeconds);
        health = cars.Select(c => c.GetComponent<HealthManager>()!).ToArray();
    }

    /// <summary>Starts the match and plays its first seconds, which still touch cold paths (countdown, first pickups).</summary>
    public void Start()
    {
        game.StartGame();
        for (int i = 0; i < 60 * 5; i++) { pilot.BeforeFrame(); host.Step(Frame); }
    }

    /// <summary>
    /// Plays the rest of the match frame by frame, timing each step; <paramref name="afterFrame"/> is the
    /// bench's own tally, run after each frame and kept out of the game's allocation.
    /// </summary>
    public void Measure(Action afterFrame)
    {
        frames = (int)((matchSeconds - 2f) * 60f);
        ticks = new long[frames];
        var wasDead = new bool[cars.Count];
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        long pilotOwn = 0;
        var total = Stopwatch.StartNew();
        for (int f = 0; f < frames; f++)
        {
            long p0 = GC.GetAllocatedBytesForCurrentThread();
            pilot.BeforeFrame();
            pilotOwn += GC.GetAllocatedBytesForCurrentThread() - p0;
            long t0 = Stopwatch.GetTimestamp();
            host.Step(Frame);
            ticks[f] = Stopwatch.GetTimestamp() - t0;
            long w0 = GC.GetAllocatedBytesForCurrentThread();
            for (int c = 0; c < cars.Count; c++)
            {
                bool dead = health[c].isDead;
                if (dead && !wasDead[c]) wrecks++;
                wasDead[c] = dead;
            }
            afterFrame();
            pilotOwn += GC.GetAllocatedBytesForCurrentThread() - w0;
        }
        total.Stop();
        elapsed = total.Elapsed;
        pilotBytes = pilotOwn;
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0 - pilotOwn;
    }

    /// <summary>Points credited on the score board over all four cars.</summary>
    public int Credited
    {
        get
        {
            var board = ScoreBoard.Instance!;
            return cars.Sum(c => board.GetScore(c));
        }
    }

    /// <summary>The blast pools and how many effects each holds.</summary>
    public string Pools => string.Join(", ", ParticleSystemManager.Instance.effectPools.Select(p => p.effectName + " " + p.Count));

    /// <summary>The measured frames' cost: mean, p50, p99 and the worst.</summary>
    public string FrameLine()
    {
        Array.Sort(ticks);
        double us(long t) => t * 1e6 / Stopwatch.Frequency;
        double mean = ticks.Sum(us) / frames;
        return $"  frame: mean {mean:0.0} µs, p50 {us(ticks[frames / 2]):0.0} µs, p99 {us(ticks[(int)(frames * 0.99)]):0.0} µs, max {us(ticks[^1]):0} µs";
    }

    public string SteppedLine() =>
        $"  whole match stepped in {elapsed.TotalSeconds:0.00} s ({frames / 60.0 / elapsed.TotalSeconds:0}x real time)";

    public void Dispose() => arena.Dispose();
}
