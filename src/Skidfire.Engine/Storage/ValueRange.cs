namespace Skidfire.Engine.Storage;

/// <summary>The values a saved key may hold, both ends included.</summary>
public readonly record struct ValueRange(int Min, int Max)
{
    public bool Contains(int value) => value >= Min && value <= Max;

    public int Clamp(long value) => (int)Math.Clamp(value, Min, Max);

    public override string ToString() => $"{Min}..{Max}";
}
