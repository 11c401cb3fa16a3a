using Raylib_cs;
using Skidfire.Engine.Feedback;
using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop.Input;

/// <summary>
/// The desktop's haptics device: the first gamepad's two rumble motors, driven by the presets'
/// <see cref="HapticPattern"/>s. Without a gamepad it does nothing. Pulses closer together than
/// <see cref="MinInterval"/> are merged into the strongest of them so a burst of hits does not flood
/// the device; a loop is re-pulsed every <see cref="HapticPattern.LoopPeriod"/> from the frame loop.
/// As a desktop layer it becomes the host's haptics device when the window opens (behind whatever
/// gate the game has put up in front of the motors).
/// <para>
/// The raylib build the game ships (its desktop platform layer) cannot drive rumble motors and logs a
/// warning for every request, so after the first request that warning is kept out of the log.
/// </para>
/// </summary>
public sealed class GamepadRumble : IHapticsDevice, IDesktopLayer
{
    public const double MinInterval = 0.05;

    private readonly Func<double> clock;
    private readonly Func<bool> padAvailable;
    private readonly Action<float, float, float> send;
    private GameHost? host;
    private double lastSend = double.NegativeInfinity;
    private float pendingLow, pendingHigh, pendingSeconds;
    private bool pending;
    private HapticPattern? loop;
    private double loopNext;

    public GamepadRumble() : this(Raylib.GetTime, () => Raylib.IsGamepadAvailable(0), SendToPad) { }

    /// <summary>For tests: stands in for the clock and the pad.</summary>
    internal GamepadRumble(Func<double> clock, Func<bool> padAvailable, Action<float, float, float> send)
    {
        this.clock = clock;
        this.padAvailable = padAvailable;
        this.send = send;
    }

    /// <summary>Requests sent to the pad so far.</summary>
    public int deviceCalls { get; private set; }

    public bool isLooping => loop is not null;

    public int Order => 60;

    public void Attach(GameHost gameHost)
    {
        host = gameHost;
        HapticsDevice.Use(gameHost, this);
    }

    // ---- the haptics device ----

    public void Play(HapticPreset preset)
    {
        var p = HapticPattern.Of(preset);
        Rumble(p.lowMotor, p.highMotor, p.seconds);
    }

    public void StartLoop(HapticPreset preset)
    {
        loop = HapticPattern.Of(preset);
        loopNext = clock();
        Tick();
    }

    public void StopLoop()
    {
        if (loop is null) return;
        loop = null;
        pending = false;
        if (padAvailable()) Send(0f, 0f, 0f);
    }

    /// <summary>Runs the low- and high-frequency motors at 0..1 for a number of seconds.</summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!padAvailable()) return;
        pendingLow = Math.Max(pending ? pendingLow : 0f, Clamp01(low));
        pendingHigh = Math.Max(pending ? pendingHigh : 0f, Clamp01(high));
        float s = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 5f) : 0f;
        pendingSeconds = Math.Max(pending ? pendingSeconds : 0f, s);
        pending = true;
        Tick();
    }

    // ---- the frame loop ----

    public void Draw(GameHost gameHost) => Tick();

    private void Tick()
    {
        double now = clock();
        if (loop is { } l && now >= loopNext && padAvailable())
        {
            // Keep the cadence; after a stall, start it again from now rather than catching up.
            loopNext += HapticPattern.LoopPeriod;
            if (loopNext <= now) loopNext = now + HapticPattern.LoopPeriod;
            // Slightly longer than the period, so the motors do not dip between pulses.
            Send(l.lowMotor, l.highMotor, HapticPattern.LoopPeriod + 0.03f);
            pending = false;
            return;
        }
        if (pending && now - lastSend >= MinInterval)
        {
            pending = false;
            Send(pendingLow, pendingHigh, pendingSeconds);
        }
    }

    private void Send(float low, float high, float seconds)
    {
        lastSend = clock();
        try { send(low, high, seconds); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { return; }
        deviceCalls++;
    }

    private static bool warnedOnce;

    private static void SendToPad(float low, float high, float seconds)
    {
        if (warnedOnce) Raylib.SetTraceLogLevel(TraceLogLevel.Error);
        try { Raylib.SetGamepadVibration(0, low, high, seconds); }
        finally
        {
            if (warnedOnce) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
            warnedOnce = true;
        }
    }

    public void Dispose()
    {
        StopLoop();
        if (host is not null) HapticsDevice.Remove(host, this);
        host = null;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
