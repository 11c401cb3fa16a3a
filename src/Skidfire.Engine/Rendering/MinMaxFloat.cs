namespace Skidfire.Engine.Rendering;

/// <summary>A value drawn uniformly between two ends each time it is used (a constant when they match).</summary>
public readonly record struct MinMaxFloat(float min, float max)
{
    public MinMaxFloat(float constant) : this(constant, constant) { }

    public static implicit operator MinMaxFloat(float constant) => new(constant, constant);

    public bool isConstant => min == max;

    public float Evaluate(RandomSource random) => min == max ? min : random.Range(min, max);
}

/// <summary>A colour drawn between two ends each time it is used (a constant when they match).</summary>
public readonly record struct MinMaxColor(Color min, Color max)
{
    public MinMaxColor(Color constant) : this(constant, constant) { }

    public static implicit operator MinMaxColor(Color constant) => new(constant, constant);

    public Color Evaluate(RandomSource random) => min == max ? min : Color.Lerp(min, max, random.Value);
}
