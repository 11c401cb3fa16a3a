/*
 * Moves each component through awake, enabled, started and destroyed, using flags kept on the
 * component itself. A first enabling only queues the component. RunStarts then calls its Start and
 * adds it to the HandlerLists matching its handler mask, while later enablings add it directly.
 * GameHost.Step drives the Run methods in frame order, with RunDestroys called both before and
 * after scene processing. Exceptions from component handlers are caught and reported, so one
 * failing handler doesn't end the pass.
 */
namespace Skidfire.Engine.Hosting;

/// <summary>
/// Calls components' handlers at the right moments: creation, enabling, the start step, per-frame
/// and per-physics-step calls, disabling and destruction. Structural changes made while a list is
/// being walked are applied afterwards.
/// </summary>
internal sealed class Lifecycle
{
    private readonly GameHost host;
    private readonly HandlerList updates = new(HandlerMask.Update);
    private readonly HandlerList fixedUpdates = new(HandlerMask.FixedUpdate);
    private readonly HandlerList lateUpdates = new(HandlerMask.LateUpdate);
    /// <summary>
    /// Two buffers that RunStarts swaps, so components queued by a running Start land in the list
    /// that isn't being walked.
    /// </summary>
    private List<Component> startQueue = new(64), startSpare = new(64);
    private readonly List<SceneObject> destroyQueue = new(32);
    /// <summary>
    /// Reused between calls to avoid allocating; a non-empty batch means an outer DestroyEntityNow
    /// is still using it.
    /// </summary>
    private readonly List<Entity> destroyBatch = new(16);
    private readonly List<(SceneObject obj, long due)> timedDestroys = new();

    public Lifecycle(GameHost host) { this.host = host; }

    public int UpdateCount => updates.Count;

    // ---- structure ----

    public void ComponentAdded(Component c)
    {
        // Must come before activation, because AddToLists reads this mask to choose the lists.
        c.handlers = MethodCache.HandlersOf(c.GetType());
        if (c.entity.activeInHierarchy) EntityActivated(c);
    }

    public void EntityActivated(Component c)
    {
        if (c.destroyed) return;
        if (!c.awakened)
        {
            // Set before the call, so Awake runs at most once even if it throws or re-enters here.
            // A disabled component is awakened too.
            c.awakened = true;
            try { c.CallAwake(); } catch (Exception ex) { Report(c, "Awake", ex); }
        }
        // Everything is checked again because Awake may have disabled, deactivated or destroyed
        // the component.
        if (c.enabled && !c.live && c.entity.activeInHierarchy && !c.destroyed) Enable(c);
    }

    public void EntityDeactivated(Component c)
    {
        if (c.live) Disable(c);
        // Runs even for a component that wasn't live. Disable by itself makes no such call.
        host.Routines.StopAll(c);
    }

    public void EnabledChanged(Component c)
    {
        if (c.enabled)
        {
            // A component not yet awakened is left alone; EntityActivated enables it after its
            // Awake.
            if (!c.live && c.awakened && c.entity.activeInHierarchy) Enable(c);
        }
        else if (c.live) Disable(c);
    }

    private void Enable(Component c)
    {
        // Set before OnEnable, so that a handler switching the component off reaches Disable and
        // the check below sees it.
        c.live = true;
        try { c.CallOnEnable(); } catch (Exception ex) { Report(c, "OnEnable", ex); }
        if (!c.live) return; // OnEnable switched it off again
        if (!c.started)
        {
            // The flag keeps one queue entry per component, however often it is toggled before its
            // start.
            if (!c.startQueued) { c.startQueued = true; startQueue.Add(c); }
        }
        else AddToLists(c);
    }

    private void Disable(Component c)
    {
        // Cleared first so OnDisable can't re-enter. A queued start stays in the queue, and
        // RunStarts skips it if the component is still off.
        c.live = false;
        RemoveFromLists(c);
        try { c.CallOnDisable(); } catch (Exception ex) { Report(c, "OnDisable", ex); }
    }

    private void AddToLists(Component c)
    {
        if ((c.handlers & HandlerMask.Update) != 0) updates.Add(c);
        if ((c.handlers & HandlerMask.FixedUpdate) != 0) fixedUpdates.Add(c);
        if ((c.handlers & HandlerMask.LateUpdate) != 0) lateUpdates.Add(c);
    }

    private void RemoveFromLists(Component c)
    {
        updates.Remove(c);
        fixedUpdates.Remove(c);
        lateUpdates.Remove(c);
    }

    public void NotifyHierarchyChanged(Entity e) => host.RaiseHierarchyChanged(e);

    // ---- frame phases ----

    public void RunStarts()
    {
        // Starts may create components that must also start before their first update.
        while (startQueue.Count > 0)
        {
            var batch = startQueue;
            startQueue = startSpare;
            for (int i = 0; i < batch.Count; i++)
            {
                var c = batch[i];
                c.startQueued = false;
                if (!c.live || c.destroyed || c.started) continue;
                // Set before the call: if Start throws, the component still counts as started and
                // gets its updates.
                c.started = true;
                try { c.CallStart(); } catch (Exception ex) { Report(c, "Start", ex); }
                // Start may have switched the component off or destroyed it; if only off, the next
                // Enable adds it to the lists.
                if (c.live && !c.destroyed) AddToLists(c);
            }
            batch.Clear();
            startSpare = batch;
        }
    }

    public void RunUpdates()
    {
        var list = updates;
        // The count is fixed here: components added during the walk get slots at or beyond n and
        // wait, and removed ones read as null.
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c is null) continue;
            try { c.CallUpdate(); } catch (Exception ex) { Report(c, "Update", ex); }
        }
        list.EndWalk();
    }

    /// <summary>
    /// Runs once per physics step, so a frame may call it several times or not at all.
    /// </summary>
    public void RunFixedUpdates()
    {
        var list = fixedUpdates;
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c is null) continue;
            try { c.CallFixedUpdate(); } catch (Exception ex) { Report(c, "FixedUpdate", ex); }
        }
        list.EndWalk();
    }

    public void RunLateUpdates()
    {
        var list = lateUpdates;
        int n = list.BeginWalk();
        for (int i = 0; i < n; i++)
        {
            var c = list.At(i);
            if (c is null) continue;
            try { c.CallLateUpdate(); } catch (Exception ex) { Report(c, "LateUpdate", ex); }
        }
        list.EndWalk();
    }

    // ---- destruction ----

    public void QueueDestroy(SceneObject obj, float delay)
    {
        if (obj.destroyed) return;
        if (delay > 0f)
        {
            // Repeated timed requests are all kept; once the object is queued or destroyed, the
            // later ones fall through QueueDestroy's checks.
            timedDestroys.Add((obj, host.Clock.timeTicks + GameClock.ToTicks(delay)));
            return;
        }
        if (obj.destroyQueued) return;
        obj.destroyQueued = true;
        destroyQueue.Add(obj);
    }

    public void RunDestroys()
    {
        if (timedDestroys.Count > 0)
        {
            long now = host.Clock.timeTicks + GameClock.ResumeTolerance;
            // Walks backwards so RemoveAt doesn't shift entries still to be visited. Objects
            // falling due together are therefore queued latest request first.
            for (int i = timedDestroys.Count - 1; i >= 0; i--)
            {
                if (timedDestroys[i].due > now) continue;
                var obj = timedDestroys[i].obj;
                timedDestroys.RemoveAt(i);
                QueueDestroy(obj, 0f);
            }
        }
        // OnDestroy handlers may destroy more: keep going until the queue is empty.
        for (int i = 0; i < destroyQueue.Count; i++)
        {
            var obj = destroyQueue[i];
            if (obj.destroyed) continue;
            if (obj is Entity e) DestroyEntityNow(e);
            else if (obj is Component c) DestroyComponentNow(c);
        }
        destroyQueue.Clear();
    }

    /// <summary>Destroys an entity and everything below it at once (scene unloads, end of frame).</summary>
    public void DestroyEntityNow(Entity e)
    {
        if (e.destroyed) return;
        // Handlers only queue further destroys, so one list serves every call; a nested call gets its own.
        var all = destroyBatch.Count == 0 ? destroyBatch : new List<Entity>();
        // Gathers the whole subtree up front. The first pass then disables all of it before the
        // second calls any OnDestroy, and entities are marked destroyed last.
        Collect(e, all);
        foreach (var x in all)
            for (int i = 0; i < x.components.Count; i++)
            {
                var c = x.components[i];
                if (c.live) Disable(c);
                host.Routines.StopAll(c);
                host.Invokes.Cancel(c, null);
            }
        foreach (var x in all)
            for (int i = 0; i < x.components.Count; i++)
            {
                var c = x.components[i];
                if (c.destroyed) continue;
                // A component that never had its Awake gets no OnDestroy.
                if (c.awakened) { try { c.CallOnDestroy(); } catch (Exception ex) { Report(c, "OnDestroy", ex); } }
                c.MarkDestroyed();
                host.Routines.Release(c);
            }
        foreach (var x in all) x.MarkDestroyed();
        all.Clear();
        if (e.transform.parent is not null)
        {
            // Only the top entity is unlinked, since its descendants go with it.
            e.transform.parent.ChildList.Remove(e.transform);
            host.RaiseHierarchyChanged(e.transform.parent.entity);
        }
        else host.Scenes.ReleaseRoot(e);
    }

    /// <summary>
    /// Depth first, so a parent comes before its children and its handlers run first.
    /// </summary>
    private static void Collect(Entity e, List<Entity> into)
    {
        into.Add(e);
        foreach (var c in e.transform.ChildList) Collect(c.entity, into);
    }

    /// <summary>
    /// Follows the same order as for an entity, then detaches the component from its entity, which
    /// lives on.
    /// </summary>
    private void DestroyComponentNow(Component c)
    {
        if (c.live) Disable(c);
        host.Routines.StopAll(c);
        host.Invokes.Cancel(c, null);
        if (c.awakened) { try { c.CallOnDestroy(); } catch (Exception ex) { Report(c, "OnDestroy", ex); } }
        c.MarkDestroyed();
        host.Routines.Release(c);
        c.entity.Detach(c);
    }

    public static void Report(Component c, string handler, Exception ex)
    {
        Log.Error("{0}.{1} on entity \"{2}\" threw: {3}", c.GetType().Name, handler, c.entity?.name ?? "?", ex);
    }
}

/// <summary>
/// Components that receive one kind of per-frame call. Removal leaves a hole that is closed after
/// the walk; additions during a walk wait for the next one.
/// </summary>
internal sealed class HandlerList
{
    /// <summary>
    /// Used only as a label in ToString; the caller tests the mask before adding.
    /// </summary>
    private readonly HandlerMask kind;
    private readonly List<Component?> items = new(256);
    /// <summary>
    /// Maps each component to its index in items, so removal needs no search and a second Add is
    /// ignored.
    /// </summary>
    private readonly Dictionary<Component, int> slots = new(256, ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Depth of walks in progress; compacting is allowed only at zero, since moving items would
    /// upset an outer walk's indexes.
    /// </summary>
    private int walking;
    private int holes;

    public HandlerList(HandlerMask kind) { this.kind = kind; }

    public int Count => items.Count - holes;

    public void Add(Component c)
    {
        if (slots.ContainsKey(c)) return;
        // New entries go to the end, so a component removed and added again during a walk isn't
        // called twice in it.
        slots[c] = items.Count;
        items.Add(c);
    }

    public void Remove(Component c)
    {
        if (!slots.Remove(c, out int slot)) return;
        items[slot] = null;
        holes++;
    }

    public int BeginWalk()
    {
        if (walking == 0 && holes > 0) Compact();
        walking++;
        return items.Count;
    }
    public Component? At(int i) => items[i];

    /// <summary>
    /// Must pair with each BeginWalk, or the holes are never closed again.
    /// </summary>
    public void EndWalk() => walking--;

    private void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var c = items[r];
            if (c is null) continue;
            // Shifts survivors down in order: A, null, C, D becomes A, C, D with w = 3, and the
            // one leftover slot is cut off.
            items[w] = c;
            slots[c] = w;
            w++;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public override string ToString() => $"{kind}: {Count}";
}
