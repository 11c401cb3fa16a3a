/*
 * Turns a handful of keys into a value for any time, as the particle code does with a particle's
 * normalized age. The constructor splits the keys into two parallel arrays in ascending time, an
 * order Evaluate depends on.
 */
namespace Skidfire.Engine.Rendering;

/// <summary>A piecewise-linear curve over 0..1 given by (time, value) keys, flat beyond its ends.</summary>
public sealed class ParticleCurve
{
    private readonly float[] times;
    private readonly float[] values;

    public ParticleCurve(params (float time, float value)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = [(0f, 1f)];
        var sorted = (ValueTuple<float, float>[])keys.Clone();
        // Sorts the clone, leaving the caller's array as it was. Array.Sort is not stable, so keys
        // with equal times may end up in either order.
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].Item1; values[i] = sorted[i].Item2; }
    }

    public static ParticleCurve Constant(float value) => new((0f, value));
    public static ParticleCurve Linear(float start, float end) => new((0f, start), (1f, end));

    public int keyCount => times.Length;

    public float Evaluate(float t)
    {
        if (t <= times[0]) return values[0];
        int last = times.Length - 1;
        if (t >= times[last]) return values[last];
        // The first key at or after t ends the segment. Linear(2, 6) at 0.25 gives k = 0.25 and 2
        // + 4 × 0.25 = 3.
        for (int i = 1; i <= last; i++)
        {
            if (t <= times[i])
            {
                float span = times[i] - times[i - 1];
                float k = span <= 0f ? 1f : (t - times[i - 1]) / span;
                return values[i - 1] + (values[i] - values[i - 1]) * k;
            }
        }
        // A NaN t fails each comparison above and lands here.
        return values[last];
    }
}
