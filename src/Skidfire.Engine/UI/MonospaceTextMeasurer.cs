namespace Skidfire.Engine.UI;

/// <summary>Every character the same width: easy layouts to reason about (tests, debug text).</summary>
public sealed class MonospaceTextMeasurer : ITextMeasurer
{
    private readonly float advance;

    public MonospaceTextMeasurer(float advance = 0.5f, float lineHeight = 1f)
    {
        this.advance = advance;
        LineHeight = lineHeight;
    }

    public float LineHeight { get; }

    public float Advance(char c, bool bold) => c is '\n' or '\r' ? 0f : advance;
}
