/*
 * Builds a timeline of child tweens and callbacks, then plays it by position in ticks. The
 * building methods work only until the sequence starts; OnBegin then sorts the items, and the
 * playing code relies on that order. Apply turns progress into a position and RenderItems moves
 * there: forwards from event to event, backwards in one reverse sweep. The cursor and the
 * children's completedPass flags record what the current pass has already done, and PassChanged
 * finishes the old pass before clearing them.
 */
namespace Skidfire.Engine.Tweening;

/// <summary>
/// A timeline of tweens and callbacks. Placement: append puts an item at the running end; join puts
/// it at the start of the item placed just before; a tween's own delay moves its placement later (and
/// a following join starts from the moved placement); a prepended interval shifts everything placed.
/// Items play in timeline order; callbacks fire once per forward pass, when the timeline reaches them.
/// </summary>
internal sealed class SequenceCore : TweenCore
{
    /// <summary>
    /// Holds either a tween or a callback; order breaks ties between equal starts.
    /// </summary>
    internal struct Item
    {
        public long start;
        public int order;
        public TweenCore? tween;
        public Action? callback;
    }

    internal readonly List<Item> items = new(8);
    internal long end;
    /// <summary>
    /// Where the next Join goes. Intervals appended at the end leave it alone.
    /// </summary>
    internal long lastStart;
    private int nextOrder;
    /// <summary>
    /// How far the forward pass has played, Tolerance included; -1 lets items at 0 count as still
    /// ahead.
    /// </summary>
    private long cursor;

    internal override void Reset(TweenRunner owner, Ease defaultEase)
    {
        base.Reset(owner, defaultEase);
        items.Clear();
        end = lastStart = 0;
        nextOrder = 0;
        cursor = -1;
    }

    internal override void Clear()
    {
        base.Clear();
        items.Clear();
    }

    // ---- building ----

    private bool CanChange(string operation)
    {
        if (!started) return true;
        Log.Warning("Sequence.{0} ignored: the sequence has already started", operation);
        return false;
    }

    private bool CanTake(TweenCore child, string operation)
    {
        if (!CanChange(operation)) return false;
        bool cycle = false;
        // Walks up from this sequence through its parents, so a sequence cannot be placed inside
        // itself or its own descendant.
        for (var p = (TweenCore?)this; p is not null; p = p.parent) if (p == child) cycle = true;
        if (cycle || child.state != TweenState.Active || child.parent is not null || !child.fresh || child.started)
        {
            Log.Warning("Sequence.{0} ignored: a tween joins one sequence only, before it has started", operation);
            return false;
        }
        if (child.IsInfinite)
        {
            Log.Warning("A tween that loops forever plays once inside a sequence");
            child.loops = 1;
        }
        return true;
    }

    /// <summary>
    /// Folds the child's delay into its start and zeroes it, so that it is not counted twice. With
    /// at = 100, delay 20 and a full length of 50, the child starts at 120, a following Join also
    /// starts at 120, and end becomes at least 170.
    /// </summary>
    private void Place(TweenCore child, long at)
    {
        long start = at + child.delay;
        child.delay = 0;
        child.parent = this;
        runner.NoteNested();
        items.Add(new Item { start = start, order = nextOrder++, tween = child });
        lastStart = start;
        Extend(start + child.FullDuration);
    }

    /// <summary>
    /// Only ever grows the timeline, so joining a shorter tween leaves the end where it is.
    /// </summary>
    private void Extend(long to)
    {
        if (to > end) end = to;
        duration = end;
    }

    internal void Append(TweenCore child)
    {
        if (CanTake(child, "Append")) Place(child, end);
    }

    internal void Join(TweenCore child)
    {
        if (CanTake(child, "Join")) Place(child, lastStart);
    }

    internal void Insert(long at, TweenCore child)
    {
        if (CanTake(child, "Insert")) Place(child, Math.Max(0, at));
    }

    internal void Prepend(TweenCore child)
    {
        if (!CanTake(child, "Prepend")) return;
        // Must come before Place, which clears the delay and adds an item that must not move. With
        // delay 20 and length 50, older items move by 70 and the new one runs from 20 to 70.
        Shift(child.delay + child.FullDuration);
        Place(child, 0);
    }

    internal void AppendInterval(long length)
    {
        if (CanChange("AppendInterval")) Extend(end + Math.Max(0, length));
    }

    internal void PrependInterval(long length)
    {
        if (CanChange("PrependInterval")) Shift(Math.Max(0, length));
    }

    /// <summary>
    /// Moves lastStart and end even when there are no items, so later placements still land after
    /// the shift.
    /// </summary>
    private void Shift(long by)
    {
        for (int i = 0; i < items.Count; i++)
        {
            // Item is a struct, so the changed copy has to be written back.
            var it = items[i];
            it.start += by;
            items[i] = it;
        }
        lastStart += by;
        end += by;
        duration = end;
    }

    internal void AddCallback(long at, Action callback, string operation)
    {
        if (!CanChange(operation)) return;
        at = Math.Max(0, at);
        items.Add(new Item { start = at, order = nextOrder++, callback = callback });
        lastStart = at;
        Extend(at);
    }

    // ---- playing ----

    protected override void OnBegin()
    {
        // Stable insertion sort by start time: items arrive nearly sorted, and this allocates nothing.
        for (int i = 1; i < items.Count; i++)
        {
            var x = items[i];
            int j = i - 1;
            // Equal starts keep their placement order, so a callback placed before a tween at the
            // same time runs first.
            while (j >= 0 && (items[j].start > x.start || (items[j].start == x.start && items[j].order > x.order)))
            {
                items[j + 1] = items[j];
                j--;
            }
            items[j + 1] = x;
        }
        cursor = -1;
    }

    /// <summary>
    /// Plays the old pass to its last position: 0 if it ran backwards (odd passes under Yoyo),
    /// otherwise duration. Callbacks run there may end the sequence, hence the state check. Yoyo
    /// needs no rewind, since the next pass begins where this one stopped.
    /// </summary>
    protected override void PassChanged(long previousLoop, long loop)
    {
        bool previousBackward = loopType == LoopType.Yoyo && (previousLoop & 1) == 1;
        RenderItems(previousBackward ? 0 : duration, !previousBackward);
        if (state != TweenState.Active) return;
        if (loopType == LoopType.Restart) Rewind();
        ResetPass();
    }

    /// <summary>
    /// Passes the reset on to the children, so nested sequences clear their cursors too.
    /// </summary>
    internal override void ResetPass()
    {
        cursor = -1;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].tween is not { } t) continue;
            t.completedPass = false;
            t.ResetPass();
        }
    }

    /// <summary>Puts every started child back to its start, latest first, so the earliest start value wins.</summary>
    private void Rewind()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].tween;
            if (t is null || t.state != TweenState.Active || !t.started) continue;
            t.lastLoop = -1;
            t.Render(0);
        }
    }

    protected override void Apply(float eased, bool backward, long local)
    {
        // Linear stays in whole ticks and mirrors a backward pass itself: duration 1000 and local
        // 300 give 700. Other curves can overshoot, so an eased value of -0.1 gives -100 and is
        // clamped to 0.
        long p = ease == Ease.Linear ? (backward ? duration - local : local) : (long)Math.Round((double)eased * duration);
        if (p < 0) p = 0;
        if (p > duration) p = duration;
        RenderItems(p, !backward);
    }

    private void RenderItems(long p, bool forward)
    {
        if (!forward)
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                if (state != TweenState.Active || pendingKill) return;
                var it = items[i];
                // Callbacks and children that never started are skipped. Positions before a
                // child's start are clamped to 0 in RenderChild.
                if (it.tween is { started: true } t) RenderChild(t, p - it.start, false);
            }
            return;
        }
        // A long frame can pass several starts, ends and callbacks: stop at each in turn, so that
        // callbacks run in timeline order.
        while (NextEvent(p) is long at && at < p)
        {
            // With a tween over 0 to 100, a callback at 100 and p = 150, this stops at 0 and 100,
            // so the tween finishes before the callback fires. Each stop moves the cursor past the
            // event, which ends the loop.
            RenderForward(at);
            if (state != TweenState.Active || pendingKill) return;
        }
        RenderForward(p);
    }

    /// <summary>The earliest start, end or callback after the last rendered position, up to p.</summary>
    private long? NextEvent(long p)
    {
        long best = long.MaxValue;
        for (int i = 0; i < items.Count; i++)
        {
            var it = items[i];
            if (it.start > p + Tolerance) break;
            if (it.start > cursor && it.start < best) best = it.start;
            if (it.tween is { } t && !t.completedPass)
            {
                long full = t.FullDuration;
                // Avoids overflow when start plus length would exceed the range of long.
                long end = full > long.MaxValue - it.start ? long.MaxValue : it.start + full;
                if (end > cursor && end <= p + Tolerance && end < best) best = end;
            }
        }
        return best == long.MaxValue ? null : best;
    }

    private void RenderForward(long p)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (state != TweenState.Active || pendingKill) return;
            var it = items[i];
            if (it.start > p + Tolerance) break;
            if (it.callback is not null)
            {
                // The cursor moves only after the loop, so callbacks sharing a start all fire in
                // the same sweep.
                if (it.start > cursor) Fire(it.callback);
                continue;
            }
            RenderChild(it.tween!, p - it.start, true);
        }
        // Never moves back, so an easing that swings backwards does not fire callbacks again.
        // Tolerance is added because items that far ahead were handled too.
        if (p + Tolerance > cursor) cursor = p + Tolerance;
    }

    private void RenderChild(TweenCore child, long local, bool forward)
    {
        if (child.state != TweenState.Active) return;
        // A finished child keeps its end value until the pass is reset.
        if (forward && child.completedPass) return;
        if (!child.started)
        {
            if (!child.Begin()) { runner.EndQuietly(child); return; }
        }
        else if (!child.IsTargetAlive()) { runner.EndQuietly(child); return; }
        long full = child.FullDuration;
        if (local < 0) local = 0;
        // Snaps to the end when within Tolerance, which also lets a zero-length child finish at
        // once.
        if (local + Tolerance >= full) local = full;
        // Raised only while the child renders, and lowered even if that throws, so AfterRender
        // runs with the depth restored.
        child.depth++;
        try
        {
            child.Render(local);
            if (forward && local >= full && child.state == TweenState.Active && !child.pendingKill)
            {
                child.completedPass = true;
                child.FinishPass();
            }
        }
        finally { child.depth--; }
        runner.AfterRender(child);
    }
}
