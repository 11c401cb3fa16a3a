namespace Skidfire.Engine.Tweening;

internal enum TweenState : byte { Pooled, Active, Dead }

/// <summary>
/// What every tween and sequence shares: timing (delay, one pass, loops), easing, callbacks and the
/// pooled object's life. Positions are clock ticks, so a tween ends on exactly the frame the clock
/// reaches its end. Public code only sees <see cref="Tween"/> and <see cref="Sequence"/> handles.
/// </summary>
internal abstract class TweenCore
{
    /// <summary>A tween ends within this much of its end, to absorb float frame lengths.</summary>
    internal const long Tolerance = GameClock.ResumeTolerance;

    internal TweenRunner runner = null!;
    internal int version;
    internal TweenState state;
    internal SequenceCore? parent;
    /// <summary>The object the tween is known by: killing by target and the liveness test use it.</summary>
    internal object? target;

    internal long delay;
    internal long duration;
    internal int loops;
    internal LoopType loopType;
    internal Ease ease;
    internal bool unscaled;
    internal bool paused;
    internal bool fresh;
    internal long elapsed;
    // Clock readings when the tween was made: its first advance covers the time since then.
    internal long madeAtScaled, madeAtUnscaled;

    internal bool started;
    internal bool completedPass;
    internal long lastLoop;
    internal int depth;
    internal bool pendingKill;
    internal bool pendingComplete;

    internal Action? onStart, onUpdate, onStepComplete, onComplete, onKill;

    internal bool IsInfinite => loops < 0;

    internal long FullDuration
    {
        get
        {
            if (loops < 0) return long.MaxValue;
            if (duration <= 0) return 0;
            return loops > long.MaxValue / duration ? long.MaxValue : duration * loops;
        }
    }

    internal virtual void Reset(TweenRunner owner, Ease defaultEase)
    {
        runner = owner;
        state = TweenState.Active;
        parent = null;
        target = null;
        delay = duration = elapsed = 0;
        loops = 1;
        loopType = LoopType.Restart;
        ease = defaultEase;
        unscaled = paused = started = completedPass = pendingKill = pendingComplete = false;
        fresh = true;
        lastLoop = -1;
        depth = 0;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    internal virtual void Clear()
    {
        target = null;
        parent = null;
        onStart = onUpdate = onStepComplete = onComplete = onKill = null;
    }

    /// <summary>Takes the start values and runs the start callback; false when the target is gone.</summary>
    internal bool Begin()
    {
        if (!IsTargetAlive()) return false;
        started = true;
        lastLoop = -1;
        OnBegin();
        Fire(onStart);
        return true;
    }

    internal virtual bool IsTargetAlive() => TweenRunner.IsAlive(target);

    protected abstract void OnBegin();

    /// <summary>Shows the state at a position counted from the tween's start (after its delay).</summary>
    internal void Render(long position)
    {
        long full = FullDuration;
        if (position < 0) position = 0;
        if (position > full) position = full;
        long loop, local;
        if (duration <= 0) { loop = 0; local = 0; }
        else if (position >= full) { loop = loops - 1; local = duration; }
        else { loop = position / duration; local = position - loop * duration; }
        RenderPass(loop, local);
    }

    /// <summary>Shows the end of the current pass: how an endless tween completes.</summary>
    internal void RenderEnd()
    {
        if (IsInfinite) RenderPass(lastLoop < 0 ? 0 : lastLoop, duration);
        else Render(FullDuration);
    }

    private void RenderPass(long loop, long local)
    {
        if (lastLoop >= 0 && loop != lastLoop)
        {
            PassChanged(lastLoop, loop);
            Fire(onStepComplete);
        }
        lastLoop = loop;
        bool backward = loopType == LoopType.Yoyo && (loop & 1) == 1;
        float t = duration <= 0 ? 1f : (float)((double)local / duration);
        if (backward) t = 1f - t;
        Apply(Easing.Evaluate(ease, t), backward, local);
        Fire(onUpdate);
    }

    /// <summary>Makes a nested tween ready to play its pass again (its parent loops).</summary>
    internal virtual void ResetPass() { }

    /// <summary>Called before the first frame of a new pass (loops).</summary>
    protected virtual void PassChanged(long previousLoop, long loop) { }

    /// <param name="eased">the eased progress of this pass (may overshoot 0..1)</param>
    /// <param name="backward">a yoyo pass on its way back</param>
    /// <param name="local">ticks into this pass</param>
    protected abstract void Apply(float eased, bool backward, long local);

    /// <summary>The end of the last pass: step and completion callbacks.</summary>
    internal void FinishPass()
    {
        Fire(onStepComplete);
        Fire(onComplete);
    }

    internal static void Fire(Action? callback)
    {
        if (callback is null) return;
        try { callback(); }
        catch (Exception ex) { Log.Error("A tween callback threw: {0}", ex); }
    }
}
