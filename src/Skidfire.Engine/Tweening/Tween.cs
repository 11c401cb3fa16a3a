using System.Numerics;

namespace Skidfire.Engine.Tweening;

/// <summary>
/// A handle to a tween (or to a sequence seen as a tween). Tweens play on their own from the frame
/// they are made in, so configure them at once: <c>Tween.To(() => x, v => x = v, 1f, 0.5f).SetEase(Ease.OutBack)</c>.
/// The objects behind handles are pooled: a handle to a tween that has ended or been killed is simply
/// inactive, and nothing done with it reaches a newer tween.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    internal readonly TweenCore? core;
    internal readonly int version;

    internal Tween(TweenCore core) { this.core = core; version = core.version; }
    internal Tween(TweenCore core, int version) { this.core = core; this.version = version; }

    internal TweenCore? Live => core is not null && core.version == version && core.state == TweenState.Active ? core : null;

    /// <summary>True from creation until the tween completes or is killed.</summary>
    public bool IsActive => Live is not null;
    /// <summary>Active and not paused (a tween inside a sequence plays with its sequence).</summary>
    public bool IsPlaying => Live is { } c && !c.paused;
    /// <summary>Length of one pass in seconds, without the delay.</summary>
    public float Duration => Live is { } c ? (float)GameClock.Seconds(c.duration) : 0f;
    /// <summary>Seconds played since the delay ran out (top-level tweens).</summary>
    public float Elapsed => Live is { } c ? (float)GameClock.Seconds(Math.Max(0, c.elapsed - c.delay)) : 0f;
    public object? Target => Live?.target;

    // ---- making tweens ----

    public static Tween To(Func<float> getter, Action<float> setter, float end, float duration)
        => Delegates(getter, setter, ValueKind.Float, new Vector4(end, 0f, 0f, 0f), duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration)
        => Delegates(getter, setter, ValueKind.Vector2, new Vector4(end, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration)
        => Delegates(getter, setter, ValueKind.Vector3, new Vector4(end, 0f), duration);

    public static Tween To(Func<Vector4> getter, Action<Vector4> setter, Vector4 end, float duration)
        => Delegates(getter, setter, ValueKind.Vector4, end, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color end, float duration)
        => Delegates(getter, setter, ValueKind.Color, end.ToVector4(), duration);

    /// <summary>A rotation, the shortest way.</summary>
    public static Tween To(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float duration)
        => Delegates(getter, setter, ValueKind.Quaternion, Tweener.FromQuaternion(end), duration);

    /// <summary>
    /// A tween of a property of a subject object, with no closure (the engine's own helpers use this).
    /// The subject is also the tween's target.
    /// </summary>
    public static Tween To(object subject, TweenProperty property, Vector4 end, float duration)
        => To(TweenRunner.Current, subject, property, end, duration);

    internal static Tween To(TweenRunner runner, object subject, TweenProperty property, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(subject);
        ArgumentNullException.ThrowIfNull(property);
        var t = runner.RentTweener();
        t.property = property;
        t.subject = subject;
        t.target = subject;
        t.endValue = end;
        t.duration = Ticks(duration, "duration");
        return new Tween(t);
    }

    private static Tween Delegates(Delegate getter, Delegate setter, ValueKind kind, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = TweenRunner.Current.RentTweener();
        t.getter = getter;
        t.setter = setter;
        t.kind = kind;
        t.endValue = end;
        t.duration = Ticks(duration, "duration");
        return new Tween(t);
    }

    /// <summary>An empty sequence, playing from this frame; fill it now.</summary>
    public static Sequence Sequence() => new(TweenRunner.Current.RentSequence());

    /// <summary>Calls back after a delay (scaled time unless asked otherwise).</summary>
    public static Tween DelayedCall(float delay, Action callback, bool unscaledTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var s = TweenRunner.Current.RentSequence();
        s.AddCallback(0, callback, "DelayedCall");
        s.delay = Ticks(delay, "delay");
        s.unscaled = unscaledTime;
        return new Tween(s);
    }

    /// <summary>Kills the current host's tweens of a target (see <see cref="TweenRunner.Kill"/>).</summary>
    public static int Kill(object target, bool complete = false) => TweenRunner.Current.Kill(target, complete);

    public static bool IsTweening(object target) => TweenRunner.Current.IsTweening(target);

    public static int KillAll(bool complete = false) => TweenRunner.Current.KillAll(complete);

    internal static long Ticks(float seconds, string what)
    {
        if (seconds >= 0f && float.IsFinite(seconds)) return GameClock.ToTicks(seconds);
        Log.Warning("A tween {0} of {1} s is not valid; 0 is used", what, seconds);
        return 0;
    }

    // ---- settings ----

    public Tween SetEase(Ease ease) { if (Live is { } c) c.ease = ease; return this; }

    /// <summary>Waits this long before starting; inside a sequence it moves the tween's placement later.</summary>
    public Tween SetDelay(float seconds) { if (Configurable("SetDelay") is { } c) c.delay = Ticks(seconds, "delay"); return this; }

    /// <summary>Plays the tween this many times (-1: forever).</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        if (Configurable("SetLoops") is { } c)
        {
            c.loops = loops < 0 ? -1 : Math.Max(1, loops);
            c.loopType = type;
        }
        return this;
    }

    /// <summary>Plays in unscaled time, unaffected by the time scale (top-level tweens).</summary>
    public Tween SetUpdate(bool unscaledTime) { if (Live is { } c) c.unscaled = unscaledTime; return this; }

    /// <summary>The object the tween is killed by and whose destruction ends it quietly.</summary>
    public Tween SetTarget(object? target) { if (Live is { } c) c.target = target; return this; }

    /// <summary>The end value is an offset from the start value.</summary>
    public Tween SetRelative(bool relative = true) { if (Configurable("SetRelative") is Tweener t) t.relative = relative; return this; }

    public Tween From(float start) => SetFrom(new Vector4(start, 0f, 0f, 0f));
    public Tween From(Vector2 start) => SetFrom(new Vector4(start, 0f, 0f));
    public Tween From(Vector3 start) => SetFrom(new Vector4(start, 0f));
    public Tween From(Vector4 start) => SetFrom(start);
    public Tween From(Color start) => SetFrom(start.ToVector4());

    private Tween SetFrom(Vector4 v)
    {
        if (Configurable("From") is Tweener t) { t.fromValue = v; t.hasFrom = true; }
        return this;
    }

    public Tween OnStart(Action? callback) { if (Live is { } c) c.onStart = callback; return this; }
    public Tween OnUpdate(Action? callback) { if (Live is { } c) c.onUpdate = callback; return this; }
    /// <summary>At the end of every pass of a looping tween.</summary>
    public Tween OnStepComplete(Action? callback) { if (Live is { } c) c.onStepComplete = callback; return this; }
    public Tween OnComplete(Action? callback) { if (Live is { } c) c.onComplete = callback; return this; }
    /// <summary>When the tween ends by completing or by a kill (not when its target is destroyed).</summary>
    public Tween OnKill(Action? callback) { if (Live is { } c) c.onKill = callback; return this; }

    // ---- control ----

    public Tween Pause() { if (TopLevel("Pause") is { } c) c.paused = true; return this; }
    public Tween Play() { if (TopLevel("Play") is { } c) c.paused = false; return this; }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false) { if (Live is { } c) c.runner.Kill(c, complete); }

    /// <summary>Jumps to the end, runs the completion callbacks and ends.</summary>
    public void Complete() => Kill(true);

    private TweenCore? Configurable(string what)
    {
        var c = Live;
        if (c is null) return null;
        if (c.started || c.parent is not null)
        {
            Log.Warning("Tween.{0} ignored: the tween has already started or is placed in a sequence", what);
            return null;
        }
        return c;
    }

    private TweenCore? TopLevel(string what)
    {
        var c = Live;
        if (c is null) return null;
        if (c.parent is not null)
        {
            Log.Warning("Tween.{0} ignored: a tween inside a sequence is played by its sequence", what);
            return null;
        }
        return c;
    }

    public bool Equals(Tween other) => core == other.core && version == other.version;
    public override bool Equals(object? obj) => obj is Tween t && Equals(t);
    public override int GetHashCode() => HashCode.Combine(core, version);
    public static bool operator ==(Tween a, Tween b) => a.Equals(b);
    public static bool operator !=(Tween a, Tween b) => !a.Equals(b);
}
