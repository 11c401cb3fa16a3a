namespace Skidfire.Game.Vehicles;

/// <summary>
/// A piecewise-linear curve through (input, value) keys, flat beyond its first and last key. Cars use
/// it for how hard they turn at each share of their top speed.
/// </summary>
public sealed class ResponseCurve
{
    private readonly float[] inputs;
    private readonly float[] values;

    public ResponseCurve(params (float input, float value)[] keys)
    {
        if (keys is null || keys.Length == 0) keys = [(0f, 1f)];
        var sorted = ((float input, float value)[])keys.Clone();
        Array.Sort(sorted, (a, b) => a.input.CompareTo(b.input));
        inputs = new float[sorted.Length];
        values = new float[sorted.Length];
        for (int i = 0; i < sorted.Length; i++) { inputs[i] = sorted[i].input; values[i] = sorted[i].value; }
    }

    public static ResponseCurve Constant(float value) => new((0f, value));

    public int keyCount => inputs.Length;

    public float Evaluate(float x)
    {
        if (float.IsNaN(x)) return values[0];
        if (x <= inputs[0]) return values[0];
        int last = inputs.Length - 1;
        if (x >= inputs[last]) return values[last];
        for (int i = 1; i <= last; i++)
        {
            if (x > inputs[i]) continue;
            float span = inputs[i] - inputs[i - 1];
            float k = span <= 0f ? 1f : (x - inputs[i - 1]) / span;
            return values[i - 1] + (values[i] - values[i - 1]) * k;
        }
        return values[last];
    }
}
