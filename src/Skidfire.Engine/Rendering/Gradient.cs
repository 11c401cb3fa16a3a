/*
 * Turns colour keys given in any order into two parallel arrays sorted by time, which Evaluate
 * searches from the start for the interval around t.
 */
namespace Skidfire.Engine.Rendering;

/// <summary>Colours over 0..1 given by (time, colour) keys, blended linearly, flat beyond its ends.</summary>
public sealed class Gradient
{
    private readonly float[] times;
    private readonly Color[] colors;

    public Gradient(params (float time, Color color)[] keys)
    {
        // With no keys a single white one stands in, so Evaluate can read index 0 without a check.
        if (keys is null || keys.Length == 0) keys = [(0f, Color.white)];
        // Sorting a copy leaves the caller's array in its order.
        var sorted = (ValueTuple<float, Color>[])keys.Clone();
        // This sort is not stable, so keys sharing a time may land in either order.
        Array.Sort(sorted, (a, b) => a.Item1.CompareTo(b.Item1));
        times = new float[sorted.Length];
        colors = new Color[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { times[i] = sorted[i].Item1; colors[i] = sorted[i].Item2; }
    }

    /// <summary>From one colour to another over the whole range.</summary>
    public static Gradient Fade(Color from, Color to) => new((0f, from), (1f, to));

    public int keyCount => times.Length;

    public Color Evaluate(float t)
    {
        if (t <= times[0]) return colors[0];
        int last = times.Length - 1;
        if (t >= times[last]) return colors[last];
        for (int i = 1; i <= last; i++)
        {
            if (t <= times[i])
            {
                // Between keys at 0.2 and 0.6, t = 0.3 gives a blend of 0.1 / 0.4 = 0.25.
                float span = times[i] - times[i - 1];
                return Color.Lerp(colors[i - 1], colors[i], span <= 0f ? 1f : (t - times[i - 1]) / span);
            }
        }
        return colors[last];
    }
}
