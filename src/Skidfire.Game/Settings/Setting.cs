namespace Skidfire.Game.Settings;

/// <summary>
/// One player setting: its key in the store, the whole numbers it may hold and the value it has until
/// the player changes it. Fractions are stored scaled (percent, milliseconds) because the store keeps
/// whole numbers. A setting with <see cref="choices"/> takes only those values.
/// </summary>
public sealed class Setting
{
    public Setting(string key, int min, int max, int defaultValue, int[]? choices = null)
    {
        if (min > max || defaultValue < min || defaultValue > max)
            throw new ArgumentException($"Setting {key}: default {defaultValue} is outside {min}..{max}.");
        this.key = key;
        this.min = min;
        this.max = max;
        this.defaultValue = defaultValue;
        this.choices = choices;
    }

    public readonly string key;
    public readonly int min;
    public readonly int max;
    public readonly int defaultValue;
    public readonly int[]? choices;

    public bool Accepts(int value)
    {
        if (value < min || value > max) return false;
        return choices is null || Array.IndexOf(choices, value) >= 0;
    }

    /// <summary>The nearest value the setting accepts (a slider dragged past its end, a step between choices).</summary>
    public int Nearest(int value)
    {
        value = Math.Clamp(value, min, max);
        if (choices is null) return value;
        int best = choices[0];
        foreach (int c in choices) if (Math.Abs(c - value) < Math.Abs(best - value)) best = c;
        return best;
    }

    /// <summary>The next accepted value up or down (wrapping through choices, stopping at a range's ends).</summary>
    public int Step(int value, int direction, int stride = 1)
    {
        if (choices is null) return Math.Clamp(value + Math.Sign(direction) * Math.Max(1, stride), min, max);
        int i = Array.IndexOf(choices, Nearest(value));
        int n = choices.Length;
        return choices[((i + Math.Sign(direction)) % n + n) % n];
    }

    public override string ToString() => key;
}
