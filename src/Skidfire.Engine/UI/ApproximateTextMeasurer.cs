namespace Skidfire.Engine.UI;

/// <summary>
/// Advances close to a plain sans-serif face, for running without a font. Digits share one width, as
/// the game's numbers use tabular figures.
/// </summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public static readonly ApproximateTextMeasurer Instance = new();

    public float LineHeight => 1.2f;

    public float Advance(char c, bool bold)
    {
        float a = c switch
        {
            ' ' => 0.32f,
            'i' or 'l' or 'j' or '.' or ',' or ':' or ';' or '!' or '|' or '\'' or 'I' => 0.28f,
            'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' => 0.38f,
            'm' or 'w' or 'M' or 'W' => 0.88f,
            >= '0' and <= '9' => 0.64f,
            >= 'A' and <= 'Z' => 0.70f,
            '\n' or '\r' => 0f,
            _ => 0.58f,
        };
        return bold ? a * 1.08f : a;
    }
}
