using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// What the two simulated advert networks share: per-format behaviour, the reachability they
/// follow, their own seeded generator (so advert fills never shift the game's random draws), the
/// main-thread callback queue and a record of the calls made, for tests to read.
/// </summary>
public abstract class SimulatedAdNetwork
{
    private const int CallLogLimit = 1024;
    private readonly List<string> calls = new();

    protected SimulatedAdNetwork(GameHost host, string networkName, int seedSalt)
    {
        this.host = host;
        this.networkName = networkName;
        random = new RandomSource(host.Random.Seed ^ seedSalt);
        queue = ServiceCallbackQueue.Of(host);
        screen = AdScreen.Of(host);
        reachability = NetworkReachability.Of(host);
    }

    protected readonly GameHost host;
    protected readonly RandomSource random;
    internal readonly ServiceCallbackQueue queue;

    public string networkName { get; }
    public AdScreen screen { get; }
    public NetworkReachability reachability { get; }

    public AdFormatSimulation banner { get; } = new() { loadLatency = 1f };
    public AdFormatSimulation interstitial { get; } = new() { showSeconds = 5f };
    public AdFormatSimulation rewarded { get; } = new() { showSeconds = 10f };
    /// <summary>Real seconds initialisation takes.</summary>
    public float initLatency = 0.25f;

    public AdFormatSimulation Simulation(AdFormat format) => format switch
    {
        AdFormat.Banner => banner,
        AdFormat.Interstitial => interstitial,
        _ => rewarded,
    };

    /// <summary>Every call the game made on this network, oldest first ("Banner.Load Banner_Android").</summary>
    public IReadOnlyList<string> callLog => calls;

    public int CountCalls(string call)
    {
        int n = 0;
        for (int i = 0; i < calls.Count; i++) if (calls[i] == call) n++;
        return n;
    }

    public void ClearCallLog() => calls.Clear();

    protected void Record(string call)
    {
        // A long session rebuilds its banner every half minute; keep the record bounded.
        if (calls.Count >= CallLogLimit) calls.RemoveRange(0, CallLogLimit / 2);
        calls.Add(call);
    }

    /// <summary>Decides a load's outcome: null for a fill, else why there is none.</summary>
    protected string? LoadFailure(AdFormatSimulation sim)
    {
        if (!reachability.isReachable) return "No network connection";
        bool filled = sim.fill switch
        {
            AdFill.Always => true,
            AdFill.Never => false,
            _ => sim.fillProbability >= 1f || (sim.fillProbability > 0f && random.Value < sim.fillProbability),
        };
        return filled ? null : "No fill";
    }

    protected void Post(float delaySeconds, Action action) => queue.Post(delaySeconds, action);
}
