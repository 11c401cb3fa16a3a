using Raylib_cs;

namespace Skidfire.Desktop.Input;

/// <summary>
/// The desktop's haptics device: the first gamepad's rumble motors. Without a gamepad it does nothing.
/// Requests closer together than <see cref="MinInterval"/> are merged into the strongest of them,
/// so a burst of hits does not flood the device.
/// </summary>
public sealed class GamepadRumble
{
    public const double MinInterval = 0.05;

    private double lastCall = double.NegativeInfinity;
    private float pendingLow, pendingHigh, pendingSeconds;
    public int gamepad;

    /// <summary>Calls made to the device so far (for tests and the debug overlay).</summary>
    public int deviceCalls { get; private set; }

    public bool available => Raylib.IsGamepadAvailable(gamepad);

    /// <summary>Runs the low- and high-frequency motors at 0..1 for a number of seconds.</summary>
    public void Rumble(float low, float high, float seconds)
    {
        if (!available) return;
        low = Clamp01(low); high = Clamp01(high);
        seconds = float.IsFinite(seconds) ? Math.Clamp(seconds, 0f, 5f) : 0f;
        pendingLow = Math.Max(pendingLow, low);
        pendingHigh = Math.Max(pendingHigh, high);
        pendingSeconds = Math.Max(pendingSeconds, seconds);
        double now = Raylib.GetTime();
        if (now - lastCall < MinInterval) return;
        lastCall = now;
        Raylib.SetGamepadVibration(gamepad, pendingLow, pendingHigh, pendingSeconds);
        deviceCalls++;
        pendingLow = pendingHigh = pendingSeconds = 0f;
    }

    public void Stop()
    {
        if (!available) return;
        Raylib.SetGamepadVibration(gamepad, 0f, 0f, 0f);
        pendingLow = pendingHigh = pendingSeconds = 0f;
    }

    private static float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
