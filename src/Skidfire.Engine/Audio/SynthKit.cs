namespace Skidfire.Engine.Audio;

/// <summary>
/// Small deterministic building blocks for sounds made in code: noise, filters, envelopes. Fixed noise
/// seeds give the same samples on every call, so a game's sounds can be compared in tests.
/// </summary>
public static class SynthKit
{
    /// <summary>The sample rate of every sound made in code.</summary>
    public const int SampleRate = 44100;

    public const double TwoPi = Math.PI * 2.0;

    /// <summary>Xorshift noise in -1..1; the same seed always gives the same sound.</summary>
    public struct Noise
    {
        private uint state;
        public Noise(uint seed) { state = seed == 0 ? 0x9E3779B9u : seed; }

        public float Next()
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            return (state / (float)uint.MaxValue) * 2f - 1f;
        }

        /// <summary>Uniform in 0..1.</summary>
        public float Unit() => (Next() + 1f) * 0.5f;
    }

    /// <summary>One-pole low-pass; feed it one sample at a time.</summary>
    public struct LowPass
    {
        public float y;
        public float Step(float x, float cutoffHz, int rate)
        {
            float a = 1f - MathF.Exp(-(float)TwoPi * cutoffHz / rate);
            y += a * (x - y);
            return y;
        }
    }

    /// <summary>State-variable band-pass, for whooshes that sweep a resonance.</summary>
    public struct BandPass
    {
        private float low, band;
        public float Step(float x, float centreHz, float damping, int rate)
        {
            float f = 2f * MathF.Sin(MathF.PI * Math.Min(centreHz, rate / 6f) / rate);
            low += f * band;
            float high = x - low - damping * band;
            band += f * high;
            return band;
        }
    }

    public static float Decay(double t, double tau) => t < 0 ? 0f : (float)Math.Exp(-t / tau);

    /// <summary>Linear rise over the first seconds, so an onset does not click.</summary>
    public static float Attack(double t, double seconds) => t <= 0 ? 0f : t >= seconds ? 1f : (float)(t / seconds);

    /// <summary>Scales the buffer so its loudest sample is exactly <paramref name="peak"/>.</summary>
    public static void Normalize(float[] s, float peak)
    {
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i]));
        if (max <= 0f) return;
        float g = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>
    /// The sound's level in dBFS: the RMS of its loudest 100 ms. Ears judge how loud a sound is by its
    /// energy, not its highest sample, so a pure tone and a noisy blast of equal peak are far apart.
    /// </summary>
    public static float LevelDb(ReadOnlySpan<float> s, int rate)
    {
        int w = Math.Max(1, Math.Min(s.Length, rate / 10));
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += s[i] * (double)s[i];
            if (i >= w) sum -= s[i - w] * (double)s[i - w];
            if (i >= w - 1) best = Math.Max(best, sum);
        }
        double rms = Math.Sqrt(Math.Max(best, 0) / w);
        return rms <= 1e-9 ? -180f : (float)(20 * Math.Log10(rms));
    }

    /// <summary>Scales a sound to a <see cref="LevelDb"/> level, its peak held at most at <paramref name="maxPeak"/>.</summary>
    public static void NormalizeLevel(float[] s, int rate, float levelDb, float maxPeak = 0.95f)
    {
        float now = LevelDb(s, rate);
        if (now <= -180f) return;
        float g = MathF.Pow(10f, (levelDb - now) / 20f);
        float max = 0f;
        for (int i = 0; i < s.Length; i++) max = Math.Max(max, Math.Abs(s[i]));
        if (max * g > maxPeak) g = maxPeak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    /// <summary>Fades the last seconds to silence so the sound ends without a click.</summary>
    public static void FadeOut(float[] s, int rate, double seconds)
    {
        int n = Math.Min(s.Length, (int)(seconds * rate));
        for (int i = 0; i < n; i++)
        {
            int k = s.Length - 1 - i;
            s[k] *= i / (float)n;
        }
    }

    public static int Frames(double seconds, int rate) => (int)Math.Round(seconds * rate);
}
