namespace Skidfire.Engine.Audio;

/// <summary>
/// A mono PCM sound: samples in -1..1 at <see cref="frequency"/> per second. Clips are made in code
/// (a game builds its own from <see cref="SynthKit"/>) and never change after they are made, so a backend may upload them once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;
    private short[]? pcm16;

    public AudioClip(string name, float[] samples, int frequency, bool seamlessLoop = false)
    {
        ArgumentNullException.ThrowIfNull(samples);
        if (frequency <= 0) throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip needs a positive sample rate.");
        this.name = string.IsNullOrEmpty(name) ? "clip" : name;
        this.frequency = frequency;
        this.seamlessLoop = seamlessLoop;
        data = new float[samples.Length];
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            // A stray NaN or an overshoot would click or blow up the mixer: keep every sample in range.
            data[i] = float.IsFinite(s) ? Math.Clamp(s, -1f, 1f) : 0f;
        }
    }

    public string name { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Always 1: the game's sounds are mono.</summary>
    public int channels => 1;

    /// <summary>Number of sample frames.</summary>
    public int samples => data.Length;

    /// <summary>Duration in seconds.</summary>
    public float length => data.Length / (float)frequency;

    internal double lengthSeconds => data.Length / (double)frequency;

    /// <summary>True when the last sample leads straight back into the first, so looping has no seam.</summary>
    public bool seamlessLoop { get; }

    public ReadOnlySpan<float> data32 => data;

    public float this[int index] => data[index];

    /// <summary>The samples as signed 16-bit PCM, made once on first use.</summary>
    public ReadOnlySpan<short> ToPcm16()
    {
        if (pcm16 is null)
        {
            var p = new short[data.Length];
            for (int i = 0; i < data.Length; i++) p[i] = (short)Math.Round(data[i] * short.MaxValue);
            pcm16 = p;
        }
        return pcm16;
    }

    /// <summary>The largest absolute sample value.</summary>
    public float Peak()
    {
        float peak = 0f;
        for (int i = 0; i < data.Length; i++) peak = Math.Max(peak, Math.Abs(data[i]));
        return peak;
    }

    public override string ToString() => $"AudioClip({name}, {length:0.###} s)";
}
