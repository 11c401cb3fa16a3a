namespace Skidfire.Desktop.Shell;

/// <summary>The last frames' durations, for the frame-time overlay. Adds and reads without allocating.</summary>
public sealed class FrameTimeStats
{
    private readonly float[] samples;
    private readonly float[] scratch;
    private int next;

    public FrameTimeStats(int capacity = 120)
    {
        if (capacity < 1) throw new ArgumentOutOfRangeException(nameof(capacity));
        samples = new float[capacity];
        scratch = new float[capacity];
    }

    public int Count { get; private set; }
    public float Last { get; private set; }

    public void Add(float milliseconds)
    {
        Last = milliseconds;
        samples[next] = milliseconds;
        next = (next + 1) % samples.Length;
        if (Count < samples.Length) Count++;
    }

    /// <summary>The nearest-rank percentile (0..100) of the kept frames; 0 when there are none.</summary>
    public float Percentile(float percent)
    {
        if (Count == 0) return 0f;
        Array.Copy(samples, scratch, Count);
        Array.Sort(scratch, 0, Count);
        int rank = (int)MathF.Ceiling(Math.Clamp(percent, 0f, 100f) / 100f * Count);
        return scratch[Math.Clamp(rank - 1, 0, Count - 1)];
    }

    public float Mean()
    {
        if (Count == 0) return 0f;
        float sum = 0f;
        for (int i = 0; i < Count; i++) sum += samples[i];
        return sum / Count;
    }
}
