namespace Skidfire.Engine;

/// <summary>
/// One host's clock. Time is kept in integer nanoseconds so that the number of physics steps in a
/// given span is exact whatever the frame rate.
/// </summary>
public sealed class GameClock
{
    public const long TicksPerSecond = 1_000_000_000L;
    /// <summary>Waits end within this much of their target, to absorb float frame lengths.</summary>
    internal const long ResumeTolerance = 1_000L;

    internal long timeTicks;
    internal long unscaledTicks;
    internal long realTicks;
    internal long fixedTimeTicks;
    internal long accumulator;
    private long fixedStepTicks = ToTicks(0.02f);

    public float timeScale = 1f;

    /// <summary>
    /// The game is paused (a pause menu, the window in the background): game time and unscaled time
    /// stand still, so nothing timed moves on, whatever the time scale says; real time goes on. Kept
    /// apart from the time scale so a screenshot's or an advert's freeze cannot undo a pause.
    /// </summary>
    public bool paused;
    /// <summary>The longest frame the game will simulate; longer frames are cut to this.</summary>
    public float maximumDeltaTime = 1f / 3f;

    public float deltaTime { get; internal set; }
    public float unscaledDeltaTime { get; internal set; }
    public int frameCount { get; internal set; }
    public int fixedStepCount { get; internal set; }
    public bool inFixedTimeStep { get; internal set; }

    public float fixedDeltaTime
    {
        get => fixedStepTicks / (float)TicksPerSecond;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value)) { Log.Warning("Ignored a physics step of {0} s", value); return; }
            fixedStepTicks = ToTicks(value);
        }
    }

    internal long FixedStepTicks => fixedStepTicks;

    /// <summary>Game time in ticks (exact, unlike the float seconds).</summary>
    public long timeInTicks => timeTicks;
    /// <summary>Real time in ticks: the sum of every frame's length as it was stepped.</summary>
    public long realTimeInTicks => realTicks;
    public float time => (float)Seconds(timeTicks);
    public double timeAsDouble => Seconds(timeTicks);
    public float unscaledTime => (float)Seconds(unscaledTicks);
    public float realtimeSinceStartup => (float)Seconds(realTicks);
    public float fixedTime => (float)Seconds(fixedTimeTicks);

    public static long ToTicks(double seconds) => (long)Math.Round(seconds * TicksPerSecond);
    public static double Seconds(long ticks) => ticks / (double)TicksPerSecond;

    public ClockState Capture() => new(timeTicks, unscaledTicks, realTicks, fixedTimeTicks, accumulator, fixedStepTicks,
        frameCount, fixedStepCount, timeScale, maximumDeltaTime, deltaTime, unscaledDeltaTime);

    /// <summary>Puts the clock where a captured one was (replays start a match where it started).</summary>
    public void Restore(in ClockState s)
    {
        timeTicks = s.timeTicks;
        unscaledTicks = s.unscaledTicks;
        realTicks = s.realTicks;
        fixedTimeTicks = s.fixedTimeTicks;
        accumulator = s.accumulator;
        fixedStepTicks = s.fixedStepTicks > 0 ? s.fixedStepTicks : fixedStepTicks;
        frameCount = s.frameCount;
        fixedStepCount = s.fixedStepCount;
        timeScale = s.timeScale;
        maximumDeltaTime = s.maximumDeltaTime;
        deltaTime = s.deltaTime;
        unscaledDeltaTime = s.unscaledDeltaTime;
    }

    /// <summary>Advances one frame; returns the scaled ticks the frame added.</summary>
    internal long Advance(double frameSeconds)
    {
        if (!(frameSeconds >= 0) || double.IsInfinity(frameSeconds)) frameSeconds = 0;
        // Whole ticks from here on, so a frame replayed from its recorded length in ticks steps
        // exactly as the measured one did (scaled time included).
        frameSeconds = Seconds(ToTicks(frameSeconds));
        long real = ToTicks(frameSeconds);
        double capped = paused ? 0 : Math.Min(frameSeconds, maximumDeltaTime);
        long unscaled = ToTicks(capped);
        float scale = timeScale is >= 0f and < float.PositiveInfinity ? timeScale : 0f;
        long scaled = ToTicks(capped * scale);

        realTicks += real;
        unscaledTicks += unscaled;
        timeTicks += scaled;
        accumulator += scaled;
        unscaledDeltaTime = (float)Seconds(unscaled);
        deltaTime = (float)Seconds(scaled);
        frameCount++;
        return scaled;
    }
}

/// <summary>The running host's clock, in the game's terms.</summary>
public static class Time
{
    private static GameClock Clock => Hosting.GameHost.RequireCurrent().Clock;

    public static float time => Clock.inFixedTimeStep ? Clock.fixedTime : Clock.time;
    public static float deltaTime => Clock.inFixedTimeStep ? Clock.fixedDeltaTime : Clock.deltaTime;
    public static float unscaledTime => Clock.unscaledTime;
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
    public static float realtimeSinceStartup => Clock.realtimeSinceStartup;
    public static float fixedDeltaTime { get => Clock.fixedDeltaTime; set => Clock.fixedDeltaTime = value; }
    public static float fixedTime => Clock.fixedTime;
    public static float timeScale { get => Clock.timeScale; set => Clock.timeScale = value is >= 0f and < 100f ? value : Clock.timeScale; }
    public static float maximumDeltaTime { get => Clock.maximumDeltaTime; set => Clock.maximumDeltaTime = value; }
    public static int frameCount => Clock.frameCount;
    public static bool inFixedTimeStep => Clock.inFixedTimeStep;
}
