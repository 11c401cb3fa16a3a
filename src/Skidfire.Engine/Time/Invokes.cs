namespace Skidfire.Engine;

/// <summary>Delayed calls of a component's method by name, on game time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Component target = null!;
        public string name = "";
        public Action call = null!;
        public long due;
        public long repeat;   // < 0: once
        public bool cancelled;
    }

    private readonly Hosting.GameHost host;
    private readonly List<Entry> entries = new(32);
    private readonly List<Entry> added = new(32);
    // A box sends itself the same call every time it is taken: the call and its entry are made once.
    private readonly Stack<Entry> spare = new();
    private readonly Dictionary<(Component, string), Action> calls = new(64);
    private bool running;
    private Scene? sceneSeen;

    public InvokeScheduler(Hosting.GameHost host)
    {
        this.host = host;
        for (int i = 0; i < 16; i++) spare.Push(new Entry());
    }

    /// <summary>Looks the method up now, so its first delayed call in a match finds it ready.</summary>
    public void Prepare(Component target, string methodName)
    {
        if (target.IsAlive()) CallFor(target, methodName);
    }

    private Action? CallFor(Component target, string methodName)
    {
        if (calls.TryGetValue((target, methodName), out var call)) return call;
        call = MethodCache.CreateAction(target, methodName);
        if (call is null)
        {
            Log.Error("Trying to Invoke method: {0}.{1} couldn't be called.", target.GetType().Name, methodName);
            return null;
        }
        calls[(target, methodName)] = call;
        return call;
    }

    public void Schedule(Component target, string methodName, float delay, float repeatRate)
    {
        if (!target.IsAlive()) return;
        var call = CallFor(target, methodName);
        if (call is null) return;
        var e = spare.Count > 0 ? spare.Pop() : new Entry();
        e.target = target;
        e.name = methodName;
        e.call = call;
        e.due = host.Clock.timeTicks + GameClock.ToTicks(Math.Max(0f, delay));
        e.repeat = repeatRate > 0f ? GameClock.ToTicks(repeatRate) : -1;
        e.cancelled = false;
        (running ? added : entries).Add(e);
    }

    public void Cancel(Component target, string? methodName)
    {
        foreach (var e in entries) if (e.target == target && (methodName is null || e.name == methodName)) e.cancelled = true;
        foreach (var e in added) if (e.target == target && (methodName is null || e.name == methodName)) e.cancelled = true;
    }

    public bool IsPending(Component target, string? methodName)
    {
        foreach (var e in entries) if (!e.cancelled && e.target == target && (methodName is null || e.name == methodName)) return true;
        foreach (var e in added) if (!e.cancelled && e.target == target && (methodName is null || e.name == methodName)) return true;
        return false;
    }

    public void Run()
    {
        if (!ReferenceEquals(host.Scenes.Active, sceneSeen))
        {
            sceneSeen = host.Scenes.Active;
            ForgetDestroyedTargets();
        }
        if (entries.Count == 0 && added.Count == 0) return;
        running = true;
        long now = host.Clock.timeTicks + GameClock.ResumeTolerance;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (e.cancelled || !e.target.IsAlive()) { e.cancelled = true; continue; }
            if (e.due > now) continue;
            if (e.repeat > 0) e.due += e.repeat; else e.cancelled = true;
            try { e.call(); }
            catch (Exception ex)
            {
                Log.Error("Invoked {0}.{1} on {2} failed: {3}", e.target.GetType().Name, e.name, e.target.entity.name, ex);
            }
        }
        running = false;
        int kept = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!e.cancelled) { entries[kept++] = e; continue; }
            // A destroyed target's calls are forgotten with it.
            if (!e.target.IsAlive()) calls.Remove((e.target, e.name));
            e.target = null!;
            e.call = null!;
            spare.Push(e);
        }
        entries.RemoveRange(kept, entries.Count - kept);
        if (added.Count > 0) { entries.AddRange(added); added.Clear(); }
    }

    // A call cached for a target destroyed after its last call ran: held here, it would keep the
    // target and its whole scene alive for the rest of the run. A scene change destroys most of them.
    private void ForgetDestroyedTargets()
    {
        foreach (var key in calls.Keys)
            if (!key.Item1.IsAlive()) calls.Remove(key);
    }
}
