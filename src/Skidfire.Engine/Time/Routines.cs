using System.Collections;

namespace Skidfire.Engine;

/// <summary>
/// A handle to a started routine. It carries the routine's generation, so a handle kept after its
/// routine ended never reaches a newer routine that reuses the same slot.
/// </summary>
public readonly struct RoutineHandle : IEquatable<RoutineHandle>
{
    internal readonly Routine? routine;
    internal readonly int generation;

    internal RoutineHandle(Routine routine) { this.routine = routine; generation = routine.generation; }

    /// <summary>False for "no handle" (a routine that could not start).</summary>
    public bool IsValid => routine is not null;
    public bool IsRunning => routine is not null && routine.generation == generation && routine.running;
    public string? Name => IsRunning ? routine!.name : null;

    public bool Equals(RoutineHandle other) => routine == other.routine && generation == other.generation;
    public override bool Equals(object? obj) => obj is RoutineHandle h && Equals(h);
    public override int GetHashCode() => HashCode.Combine(routine, generation);
    public static bool operator ==(RoutineHandle a, RoutineHandle b) => a.Equals(b);
    public static bool operator !=(RoutineHandle a, RoutineHandle b) => !a.Equals(b);
}

internal enum WaitKind { NextFrame, Seconds, Realtime, FixedStep, Until, While, Routine }

internal sealed class Routine
{
    public int generation;
    public bool running;
    public Component owner = null!;
    public string name = "";
    public readonly List<IEnumerator> stack = new(4);
    public WaitKind wait;
    public long resumeAt;
    public int yieldFrame;
    public Func<bool>? predicate;
    public RoutineHandle waitingFor;
    public bool parked;
    public bool executing;
}

/// <summary>
/// Runs one host's routines. Routines waiting on frame-time conditions are resumed once per frame;
/// those waiting for the physics step right after it. Routine objects are pooled; a routine is only
/// returned to the pool when no list holds it and it is not running its body.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Hosting.GameHost host;
    private List<Routine> frameWaiting = new(256), frameSpare = new(256);
    private List<Routine> fixedWaiting = new(64), fixedSpare = new(64);
    private const int Prefill = 192;
    private readonly Stack<Routine> pool = new(Prefill);
    // Each component that runs routines keeps a list of them; a match's arena has a few hundred such
    // components, made fresh with every match, so the lists come from here and go back when their
    // component is destroyed.
    private const int ListPrefill = 256;
    // A weapon runs its burst, its timer, its fade and a sound at once: room for twice that.
    private const int OwnerListSize = 8;
    private readonly Stack<List<Routine>> ownerLists = new(ListPrefill);
    // A match runs a few dozen step routines at once at most (timers on every car).
    private readonly RoutinePool<StepRoutine> steps = new(64);

    public RoutineRunner(Hosting.GameHost host)
    {
        this.host = host;
        // A match runs a few dozen routines at once, and over a hundred when the computer drivers'
        // chases pile up: made now, they are not made in the middle of one.
        for (int i = 0; i < Prefill; i++) pool.Push(new Routine());
        for (int i = 0; i < ListPrefill; i++) ownerLists.Push(new List<Routine>(OwnerListSize));
    }

    public int RunningCount { get; private set; }

    public RoutineHandle Start(Component owner, IEnumerator? body, string? name)
    {
        if (body is null) { Log.Error("StartRoutine on {0} was given no routine", owner.GetType().Name); return default; }
        if (!owner.IsAlive() || !owner.entity.activeInHierarchy)
        {
            (body as IDisposable)?.Dispose(); // a pooled body goes back unused
            Log.Error("Routine \"{0}\" couldn't be started because the entity \"{1}\" is inactive",
                name ?? MethodCache.RoutineNameCached(body), owner.entity?.name ?? "?");
            return default;
        }
        var r = pool.Count > 0 ? pool.Pop() : new Routine();
        r.generation++;
        r.running = true;
        r.owner = owner;
        r.name = name ?? MethodCache.RoutineNameCached(body);
        r.stack.Clear();
        r.stack.Add(body);
        (owner.routines ??= ownerLists.Count > 0 ? ownerLists.Pop() : new List<Routine>(OwnerListSize)).Add(r);
        RunningCount++;
        var handle = new RoutineHandle(r);
        Advance(r);
        return handle;
    }

    /// <summary>Starts <paramref name="body"/> as a step routine from the host's pool.</summary>
    public RoutineHandle Start(Component owner, Func<StepRoutine, bool> body, string name)
    {
        var run = steps.Take();
        run.body = body;
        return Start(owner, run, name);
    }

    public void Stop(RoutineHandle handle)
    {
        if (handle.IsRunning) Kill(handle.routine!);
    }

    public void StopByName(Component owner, string name)
    {
        var list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count && list[i].name == name) Kill(list[i]);
    }

    public void StopAll(Component owner)
    {
        var list = owner.routines;
        if (list is null) return;
        for (int i = list.Count - 1; i >= 0; i--)
            if (i < list.Count) Kill(list[i]);
    }

    /// <summary>Gives the component room for this many routines running at once, made now rather than as they pile up.</summary>
    public void Reserve(Component owner, int count)
    {
        var list = owner.routines ??= ownerLists.Count > 0 ? ownerLists.Pop() : new List<Routine>(OwnerListSize);
        if (list.Capacity < count) list.Capacity = count;
    }

    /// <summary>Takes back the routine list of a destroyed component (it can start no more routines).</summary>
    public void Release(Component owner)
    {
        var list = owner.routines;
        if (list is null || list.Count > 0) return;
        owner.routines = null;
        ownerLists.Push(list);
    }

    private void Kill(Routine r)
    {
        if (!r.running) return;
        r.running = false;
        r.owner.routines?.Remove(r);
        RunningCount--;
        // Disposal runs the iterators' finally blocks.
        for (int i = r.stack.Count - 1; i >= 0; i--)
        {
            try { (r.stack[i] as IDisposable)?.Dispose(); } catch { }
        }
        r.stack.Clear();
        r.predicate = null;
        r.waitingFor = default;
        TryRecycle(r);
    }

    private void TryRecycle(Routine r)
    {
        if (r.running || r.parked || r.executing || r.owner is null) return;
        r.owner = null!;
        pool.Push(r);
    }

    /// <summary>Steps the routine until it yields a wait that is not yet over, or ends.</summary>
    private void Advance(Routine r)
    {
        r.executing = true;
        try { AdvanceCore(r); }
        finally { r.executing = false; }
        TryRecycle(r);
    }

    private void AdvanceCore(Routine r)
    {
        while (r.running)
        {
            var top = r.stack[^1];
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception ex)
            {
                Log.Error("Routine \"{0}\" on {1} ({2}) failed: {3}", r.name, r.owner.GetType().Name, r.owner.entity.name, ex);
                Kill(r);
                return;
            }
            if (!r.running) return; // it stopped itself
            if (!more)
            {
                r.stack.RemoveAt(r.stack.Count - 1);
                if (r.stack.Count == 0) { Kill(r); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    Park(r, WaitKind.NextFrame);
                    return;
                case IEnumerator nested:
                    r.stack.Add(nested);
                    continue;
                case WaitForSeconds s:
                    r.resumeAt = host.Clock.timeTicks + GameClock.ToTicks(s.seconds);
                    Park(r, WaitKind.Seconds);
                    return;
                case WaitForSecondsRealtime s:
                    r.resumeAt = host.Clock.realTicks + GameClock.ToTicks(s.seconds);
                    Park(r, WaitKind.Realtime);
                    return;
                case WaitForFixedUpdate:
                    Park(r, WaitKind.FixedStep);
                    return;
                case WaitUntil u:
                    r.predicate = u.predicate;
                    Park(r, WaitKind.Until);
                    return;
                case WaitWhile w:
                    r.predicate = w.predicate;
                    Park(r, WaitKind.While);
                    return;
                case RoutineHandle h:
                    if (!h.IsRunning) continue;
                    r.waitingFor = h;
                    Park(r, WaitKind.Routine);
                    return;
                default:
                    // Any other value waits one frame.
                    Park(r, WaitKind.NextFrame);
                    return;
            }
        }
    }

    private void Park(Routine r, WaitKind kind)
    {
        r.wait = kind;
        r.yieldFrame = host.Clock.frameCount;
        r.parked = true;
        (kind == WaitKind.FixedStep ? fixedWaiting : frameWaiting).Add(r);
    }

    private bool Ready(Routine r)
    {
        // A wait set during this frame ends on a later frame at the earliest.
        if (r.yieldFrame >= host.Clock.frameCount) return false;
        switch (r.wait)
        {
            case WaitKind.NextFrame: return true;
            case WaitKind.Seconds: return host.Clock.timeTicks >= r.resumeAt - GameClock.ResumeTolerance;
            case WaitKind.Realtime: return host.Clock.realTicks >= r.resumeAt - GameClock.ResumeTolerance;
            case WaitKind.Routine: return !r.waitingFor.IsRunning;
            case WaitKind.Until:
            case WaitKind.While:
                bool value;
                try { value = r.predicate!(); }
                catch (Exception ex)
                {
                    Log.Error("Wait condition of routine \"{0}\" on {1} failed: {2}", r.name, r.owner.entity.name, ex);
                    Kill(r);
                    return false;
                }
                return r.wait == WaitKind.Until ? value : !value;
            default: return false;
        }
    }

    /// <summary>Resumes routines whose frame-time waits are over.</summary>
    public void RunFramePass()
    {
        var list = frameWaiting;
        frameWaiting = frameSpare;     // routines parked from here on wait for a later pass
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            if (!r.running) { r.parked = false; TryRecycle(r); continue; }
            if (!Ready(r))
            {
                if (r.running) frameWaiting.Add(r);
                else { r.parked = false; TryRecycle(r); }
                continue;
            }
            r.parked = false;
            r.predicate = null;
            r.waitingFor = default;
            Advance(r);
        }
        list.Clear();
        frameSpare = list;
    }

    /// <summary>Resumes routines waiting for the physics step that just ran.</summary>
    public void RunFixedPass()
    {
        var list = fixedWaiting;
        fixedWaiting = fixedSpare;
        for (int i = 0; i < list.Count; i++)
        {
            var r = list[i];
            r.parked = false;
            if (!r.running) { TryRecycle(r); continue; }
            Advance(r);
        }
        list.Clear();
        fixedSpare = list;
    }
}
