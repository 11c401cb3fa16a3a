using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Services;

/// <summary>
/// The main-thread hand-off for the simulated phone services: a callback is queued with a delay in
/// real time and delivered at the start of a later frame, never inside the call that queued it, so
/// the game sees the same ordering it would from a network SDK.
/// </summary>
public sealed class ServiceCallbackQueue
{
    private readonly GameHost host;
    private readonly List<Pending> pending = new(16);
    private readonly List<Pending> ready = new(16);
    private long sequence;

    private readonly struct Pending
    {
        public Pending(long dueTicks, long order, Action action) { this.dueTicks = dueTicks; this.order = order; this.action = action; }
        public readonly long dueTicks;
        public readonly long order;
        public readonly Action action;
    }

    // Earlier deadlines first; calls queued for the same moment keep their order.
    private sealed class ByDue : IComparer<Pending>
    {
        public static readonly ByDue Instance = new();
        public int Compare(Pending a, Pending b) => a.dueTicks != b.dueTicks ? a.dueTicks.CompareTo(b.dueTicks) : a.order.CompareTo(b.order);
    }

    private ServiceCallbackQueue(GameHost host)
    {
        this.host = host;
        host.AddSystem(HostPhase.Input, Deliver);
    }

    /// <summary>The host's queue, created (and hooked into its frame) on first use.</summary>
    public static ServiceCallbackQueue Of(GameHost host) => ServiceRegistry.GetOrCreate(host, h => new ServiceCallbackQueue(h));

    public int PendingCount => pending.Count;

    /// <summary>Queues a callback for the first frame at least <paramref name="delaySeconds"/> of real time from now.</summary>
    public void Post(float delaySeconds, Action action)
    {
        if (!(delaySeconds > 0f) || !float.IsFinite(delaySeconds)) delaySeconds = 0f;
        pending.Add(new Pending(host.Clock.realTicks + GameClock.ToTicks(delaySeconds), sequence++, action));
    }

    private void Deliver()
    {
        if (pending.Count == 0) return;
        long now = host.Clock.realTicks + GameClock.ResumeTolerance;
        int kept = 0;
        for (int i = 0; i < pending.Count; i++)
        {
            var p = pending[i];
            if (p.dueTicks <= now) ready.Add(p); else pending[kept++] = p;
        }
        pending.RemoveRange(kept, pending.Count - kept);
        if (ready.Count == 0) return;
        ready.Sort(ByDue.Instance);
        // Callbacks that post again land in the pending list and wait for a later frame.
        try
        {
            for (int i = 0; i < ready.Count; i++)
            {
                try { ready[i].action(); }
                catch (Exception ex) { Log.Error("A service callback failed: {0}", ex); }
            }
        }
        finally { ready.Clear(); }
    }
}
