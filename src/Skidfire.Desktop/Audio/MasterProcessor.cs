namespace Skidfire.Desktop.Audio;

/// <summary>
/// The last stage of the mix, on interleaved stereo frames: a make-up gain that brings the game to a
/// normal listening level, a look-ahead limiter that keeps every sample at or below −1 dBFS however
/// many sounds pile up, and a fader that ramps the whole output (pause, mute, scene changes) over
/// about 15 ms instead of cutting it, so those moments never click.
/// <para>
/// The limiter looks <see cref="LookAhead"/> frames ahead: the gain a frame needs is held for that
/// long before it arrives and smoothed by an average of the same length, so the gain is already down
/// when the peak comes through and it never steps. It recovers over about 150 ms.
/// </para>
/// <para>
/// <see cref="Process"/> runs on the device's thread; <see cref="target"/> and <see cref="fade"/> are
/// the only things the game's thread touches, one float each way.
/// </para>
/// </summary>
internal sealed class MasterProcessor
{
    /// <summary>−1 dBFS.</summary>
    public const float Ceiling = 0.891f;
    /// <summary>About 1.5 ms at 44.1 kHz.</summary>
    public const int LookAhead = 64;
    public const float FadeSeconds = 0.015f;

    private readonly float makeUp;
    private readonly float release;
    private readonly float fadeStep;
    private readonly float[] need = new float[LookAhead];
    private readonly float[] held = new float[LookAhead];
    private readonly float[] delayL = new float[LookAhead], delayR = new float[LookAhead];
    private double heldSum = LookAhead;
    private int at;
    private float gain = 1f;
    private volatile float targetField;
    private volatile float fadeField;

    /// <param name="makeUpDb">Gain before the limiter, in dB.</param>
    /// <param name="rate">Frames per second of the device.</param>
    /// <param name="startFade">The fader's level at start: 0 so that nothing is heard until the game says how loud.</param>
    public MasterProcessor(float makeUpDb, int rate, float startFade = 0f)
    {
        makeUp = MathF.Pow(10f, makeUpDb / 20f);
        release = 1f / (0.15f * rate);
        fadeStep = 1f / (FadeSeconds * rate);
        Array.Fill(need, 1f);
        Array.Fill(held, 1f);
        fadeField = targetField = Math.Clamp(startFade, 0f, 1f);
    }

    /// <summary>Where the fader is heading, 0..1 (set by the game's thread).</summary>
    public float target
    {
        get => targetField;
        set { if (!float.IsNaN(value)) targetField = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Where the fader is now, as of the last buffer the device took.</summary>
    public float fade => fadeField;

    /// <summary>True once the fader has reached a silent target: what was playing is no longer heard.</summary>
    public bool silent => targetField <= 0f && fadeField <= 0f;

    /// <summary>Processes interleaved stereo frames in place.</summary>
    public void Process(Span<float> frames)
    {
        float f = fadeField, goal = targetField;
        int n = frames.Length / 2;
        for (int i = 0; i < n; i++)
        {
            float l = frames[2 * i] * makeUp, r = frames[2 * i + 1] * makeUp;
            if (!float.IsFinite(l)) l = 0f;
            if (!float.IsFinite(r)) r = 0f;
            float peak = MathF.Max(MathF.Abs(l), MathF.Abs(r));
            need[at] = peak > Ceiling ? Ceiling / peak : 1f;
            float min = 1f;
            for (int k = 0; k < LookAhead; k++) if (need[k] < min) min = need[k];
            heldSum += min - held[at];
            held[at] = min;
            float smooth = (float)(heldSum / LookAhead);
            gain = MathF.Min(smooth, gain + (1f - gain) * release);

            // The oldest frame in the delay line is the one the held gain was built for.
            int oldest = (at + 1) % LookAhead;
            float outL = delayL[oldest], outR = delayR[oldest];
            delayL[at] = l;
            delayR[at] = r;
            at = oldest;

            if (f < goal) f = MathF.Min(goal, f + fadeStep);
            else if (f > goal) f = MathF.Max(goal, f - fadeStep);
            float g = gain * f;
            frames[2 * i] = Math.Clamp(outL * g, -Ceiling, Ceiling);
            frames[2 * i + 1] = Math.Clamp(outR * g, -Ceiling, Ceiling);
        }
        fadeField = f;
    }
}
