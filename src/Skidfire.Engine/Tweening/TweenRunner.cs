using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tweening;

/// <summary>
/// One host's tweens: it advances them once per frame in the host's tween phase, in scaled or
/// unscaled time, and keeps their objects in pools so that running tweens allocate nothing. It is
/// created with the host's first tween. A tween whose target has been destroyed ends quietly: no
/// callback of it runs again.
/// </summary>
public sealed class TweenRunner
{
    private readonly GameHost host;
    private readonly List<TweenCore> roots = new(256);
    private readonly Stack<Tweener> tweenerPool = new();
    private readonly Stack<SequenceCore> sequencePool = new();
    private long lastScaledTicks, lastUnscaledTicks;
    private bool needsCompact;

    private TweenRunner(GameHost host)
    {
        this.host = host;
        lastScaledTicks = host.Clock.timeTicks;
        lastUnscaledTicks = host.Clock.unscaledTicks;
    }

    /// <summary>The host's runner, made and hooked into the frame on first use.</summary>
    public static TweenRunner For(GameHost host)
    {
        var runner = host.GetService<TweenRunner>();
        if (runner is not null) return runner;
        runner = new TweenRunner(host);
        host.SetService(runner);
        host.AddSystem(HostPhase.Tweens, runner.Update);
        return runner;
    }

    internal static TweenRunner Current => For(GameHost.RequireCurrent());

    /// <summary>Tweens and sequences playing at the top level (not inside a sequence).</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < roots.Count; i++) if (roots[i].state == TweenState.Active && roots[i].parent is null) n++;
            return n;
        }
    }

    /// <summary>Tween objects waiting in the pools for reuse.</summary>
    public int PooledCount => tweenerPool.Count + sequencePool.Count;

    /// <summary>
    /// Fills the pools up front, so that a scene that starts many tweens in one frame (a burst of
    /// coins) takes them from the pool instead of allocating mid-match.
    /// </summary>
    public void Reserve(int tweens, int sequences = 0)
    {
        while (tweenerPool.Count < tweens) tweenerPool.Push(new Tweener());
        while (sequencePool.Count < sequences) sequencePool.Push(new SequenceCore());
        if (roots.Capacity < tweens + sequences) roots.Capacity = tweens + sequences;
    }

    // ---- creation ----

    internal Tweener RentTweener()
    {
        var t = tweenerPool.Count > 0 ? tweenerPool.Pop() : new Tweener();
        t.Reset(this, Ease.OutQuad);
        Enlist(t);
        return t;
    }

    internal SequenceCore RentSequence()
    {
        var s = sequencePool.Count > 0 ? sequencePool.Pop() : new SequenceCore();
        s.Reset(this, Ease.Linear);
        Enlist(s);
        return s;
    }

    private void Enlist(TweenCore t)
    {
        t.madeAtScaled = host.Clock.timeTicks;
        t.madeAtUnscaled = host.Clock.unscaledTicks;
        roots.Add(t);
    }

    internal void NoteNested() => needsCompact = true;

    // ---- the frame ----

    private void Update()
    {
        long scaledNow = host.Clock.timeTicks, unscaledNow = host.Clock.unscaledTicks;
        long scaled = scaledNow - lastScaledTicks, unscaled = unscaledNow - lastUnscaledTicks;
        lastScaledTicks = scaledNow;
        lastUnscaledTicks = unscaledNow;
        // Tweens made by callbacks during this walk join it at once (their first step covers no time).
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            if (t.paused)
            {
                // Made paused: its time starts when it is played.
                if (t.fresh) { t.madeAtScaled = scaledNow; t.madeAtUnscaled = unscaledNow; }
                continue;
            }
            long dt = t.fresh
                ? (t.unscaled ? unscaledNow - t.madeAtUnscaled : scaledNow - t.madeAtScaled)
                : (t.unscaled ? unscaled : scaled);
            Advance(t, dt);
        }
        if (needsCompact) Compact();
    }

    private void Advance(TweenCore t, long dt)
    {
        t.fresh = false;
        t.elapsed += dt;
        long position = t.elapsed - t.delay;
        if (position < -TweenCore.Tolerance) return;
        if (position < 0) position = 0;
        t.depth++;
        try
        {
            if (!t.started)
            {
                if (!t.Begin()) { EndQuietly(t); return; }
            }
            else if (!t.IsTargetAlive()) { EndQuietly(t); return; }
            bool done = !t.IsInfinite && position + TweenCore.Tolerance >= t.FullDuration;
            t.Render(done ? t.FullDuration : position);
            if (done && t.state == TweenState.Active && !t.pendingKill)
            {
                t.FinishPass();
                MarkDead(t, true);
            }
        }
        catch (Exception ex)
        {
            Log.Error("A tween failed and was stopped: {0}", ex);
            MarkDead(t, false);
        }
        finally { t.depth--; }
        AfterRender(t);
    }

    /// <summary>Carries out a kill that a tween's own callback asked for while it was playing.</summary>
    internal void AfterRender(TweenCore t)
    {
        if (t.depth > 0 || !t.pendingKill) return;
        t.pendingKill = false;
        Kill(t, t.pendingComplete);
    }

    private void Compact()
    {
        needsCompact = false;
        int w = 0;
        for (int r = 0; r < roots.Count; r++)
        {
            var t = roots[r];
            if (t.parent is not null) continue; // now played by its sequence
            if (t.state != TweenState.Active) { Recycle(t); continue; }
            roots[w++] = t;
        }
        roots.RemoveRange(w, roots.Count - w);
    }

    private void Recycle(TweenCore t)
    {
        if (t.state == TweenState.Pooled) return;
        if (t is SequenceCore s)
        {
            for (int i = 0; i < s.items.Count; i++) if (s.items[i].tween is { } child) Recycle(child);
        }
        if (t.state == TweenState.Active) t.version++;
        t.state = TweenState.Pooled;
        t.Clear();
        if (t is Tweener tw) tweenerPool.Push(tw);
        else sequencePool.Push((SequenceCore)t);
    }

    // ---- ending ----

    internal void Kill(TweenCore t, bool complete)
    {
        if (t.state != TweenState.Active) return;
        if (t.depth > 0)
        {
            t.pendingKill = true;
            t.pendingComplete |= complete;
            return;
        }
        if (complete)
        {
            t.depth++;
            try
            {
                if (!t.started && !t.Begin()) { MarkDead(t, false); return; }
                if (t.state == TweenState.Active)
                {
                    t.RenderEnd();
                    if (t.state == TweenState.Active && !t.completedPass) t.FinishPass();
                }
            }
            catch (Exception ex)
            {
                Log.Error("A tween failed while completing: {0}", ex);
            }
            finally { t.depth--; }
        }
        MarkDead(t, true);
    }

    /// <summary>Ends a tween without any callback: its target is gone.</summary>
    internal void EndQuietly(TweenCore t) => MarkDead(t, false);

    private void MarkDead(TweenCore t, bool runKillCallback)
    {
        if (t.state != TweenState.Active) return;
        t.state = TweenState.Dead;
        t.version++;
        t.pendingKill = false;
        needsCompact = true;
        if (t is SequenceCore s)
        {
            for (int i = 0; i < s.items.Count; i++) if (s.items[i].tween is { } child) MarkDead(child, false);
        }
        if (runKillCallback) TweenCore.Fire(t.onKill);
    }

    /// <summary>Kills every tween of the target (and, for an entity, of its transform and components),
    /// also inside sequences, which play on without them. Returns how many were killed.</summary>
    public int Kill(object target, bool complete = false)
    {
        if (target is null) return 0;
        int n = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            n += KillMatching(t, target, complete);
        }
        return n;
    }

    private int KillMatching(TweenCore t, object target, bool complete)
    {
        if (t.state != TweenState.Active) return 0;
        if (Matches(t, target)) { Kill(t, complete); return 1; }
        if (t is not SequenceCore s) return 0;
        int n = 0;
        for (int i = 0; i < s.items.Count; i++)
            if (s.items[i].tween is { } child) n += KillMatching(child, target, complete);
        return n;
    }

    public bool IsTweening(object target)
    {
        if (target is null) return false;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            if (t.state == TweenState.Active && t.parent is null && AnyMatch(t, target)) return true;
        }
        return false;
    }

    private static bool AnyMatch(TweenCore t, object target)
    {
        if (t.state != TweenState.Active) return false;
        if (Matches(t, target)) return true;
        if (t is SequenceCore s)
            for (int i = 0; i < s.items.Count; i++)
                if (s.items[i].tween is { } child && AnyMatch(child, target)) return true;
        return false;
    }

    /// <summary>Kills every tween of the host.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        for (int i = 0; i < roots.Count; i++)
        {
            var t = roots[i];
            if (t.state != TweenState.Active || t.parent is not null) continue;
            Kill(t, complete);
            n++;
        }
        return n;
    }

    private static bool Matches(TweenCore t, object target)
    {
        if (ReferenceEquals(t.target, target)) return true;
        return target is Entity e && t.target is not null && EntityOf(t.target) == e;
    }

    private static Entity? EntityOf(object o) => o switch
    {
        Entity e => e,
        Transform tr => tr.entity,
        Component c => c.entity,
        _ => null,
    };

    /// <summary>Liveness of a tween target: destroyed scene objects (and their transforms) are gone.</summary>
    internal static bool IsAlive(object? target) => target switch
    {
        null => true,
        SceneObject so => so.IsAlive(),
        Transform tr => tr.IsAlive(),
        _ => true,
    };
}
