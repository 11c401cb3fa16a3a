namespace Skidfire.Engine.Tweening;

/// <summary>
/// A handle to a sequence: a timeline of tweens, intervals and callbacks, filled in the frame it is
/// made in. Append places a tween at the sequence's current end; Join places it at the start of the
/// tween (or callback) placed just before; a tween's own delay moves its placement later, and a
/// following Join starts from the moved placement; PrependInterval shifts everything placed so far
/// (on an empty sequence it delays everything placed afterwards). Intervals do not count as placed
/// tweens for Join. A tween can belong to one sequence only, and only before it has started.
/// </summary>
public readonly struct Sequence : IEquatable<Sequence>
{
    private readonly SequenceCore? core;
    private readonly int version;

    internal Sequence(SequenceCore core) { this.core = core; version = core.version; }

    private SequenceCore? Live => core is not null && core.version == version && core.state == TweenState.Active ? core : null;

    public static implicit operator Tween(Sequence s) => s.core is null ? default : new Tween(s.core, s.version);

    public Tween AsTween => this;
    public bool IsActive => Live is not null;
    public bool IsPlaying => Live is { } c && !c.paused;
    /// <summary>Length of one pass in seconds (the placed timeline), without the start delay.</summary>
    public float Duration => Live is { } c ? (float)GameClock.Seconds(c.duration) : 0f;
    public float Elapsed => AsTween.Elapsed;

    // ---- building ----

    public Sequence Append(Tween tween) { if (Live is { } s && Child(tween, "Append") is { } t) s.Append(t); return this; }
    public Sequence Join(Tween tween) { if (Live is { } s && Child(tween, "Join") is { } t) s.Join(t); return this; }
    public Sequence Insert(float atSeconds, Tween tween)
    {
        if (Live is { } s && Child(tween, "Insert") is { } t) s.Insert(Tween.Ticks(atSeconds, "insert time"), t);
        return this;
    }
    /// <summary>Places the tween at the start and moves everything placed so far later by its length.</summary>
    public Sequence Prepend(Tween tween) { if (Live is { } s && Child(tween, "Prepend") is { } t) s.Prepend(t); return this; }

    public Sequence AppendInterval(float seconds) { Live?.AppendInterval(Tween.Ticks(seconds, "interval")); return this; }
    public Sequence PrependInterval(float seconds) { Live?.PrependInterval(Tween.Ticks(seconds, "interval")); return this; }

    public Sequence AppendCallback(Action callback) => AddCallback(null, callback, "AppendCallback");
    public Sequence JoinCallback(Action callback) => AddCallback(-1f, callback, "JoinCallback");
    public Sequence InsertCallback(float atSeconds, Action callback) => AddCallback(atSeconds, callback, "InsertCallback");

    private Sequence AddCallback(float? at, Action callback, string operation)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (Live is not { } s) return this;
        long ticks = at is null ? s.end : at < 0f ? s.lastStart : Tween.Ticks(at.Value, "callback time");
        s.AddCallback(ticks, callback, operation);
        return this;
    }

    private static TweenCore? Child(Tween tween, string operation)
    {
        var c = tween.Live;
        if (c is null) Log.Warning("Sequence.{0} ignored: the tween is no longer active", operation);
        return c;
    }

    // ---- settings (as for tweens) ----

    /// <summary>Eases the whole timeline (the tweens inside keep their own easing too).</summary>
    public Sequence SetEase(Ease ease) { AsTween.SetEase(ease); return this; }
    /// <summary>A start delay; inside another sequence it moves this sequence's placement later.</summary>
    public Sequence SetDelay(float seconds) { AsTween.SetDelay(seconds); return this; }
    public Sequence SetLoops(int loops, LoopType type = LoopType.Restart) { AsTween.SetLoops(loops, type); return this; }
    public Sequence SetUpdate(bool unscaledTime) { AsTween.SetUpdate(unscaledTime); return this; }
    public Sequence SetTarget(object? target) { AsTween.SetTarget(target); return this; }
    public Sequence OnStart(Action? callback) { AsTween.OnStart(callback); return this; }
    public Sequence OnUpdate(Action? callback) { AsTween.OnUpdate(callback); return this; }
    public Sequence OnStepComplete(Action? callback) { AsTween.OnStepComplete(callback); return this; }
    public Sequence OnComplete(Action? callback) { AsTween.OnComplete(callback); return this; }
    public Sequence OnKill(Action? callback) { AsTween.OnKill(callback); return this; }

    // ---- control ----

    /// <summary>Sequences play from the frame they are made in; Play resumes a paused one.</summary>
    public Sequence Play() { AsTween.Play(); return this; }
    public Sequence Pause() { AsTween.Pause(); return this; }
    public void Kill(bool complete = false) => AsTween.Kill(complete);
    public void Complete() => AsTween.Complete();

    public bool Equals(Sequence other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Sequence s && Equals(s);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Sequence a, Sequence b) => a.Equals(b);
    public static bool operator !=(Sequence a, Sequence b) => !a.Equals(b);
}
