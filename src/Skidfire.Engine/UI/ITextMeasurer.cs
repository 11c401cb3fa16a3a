namespace Skidfire.Engine.UI;

/// <summary>
/// Font metrics for laying out labels, in multiples of the font size. The headless engine uses an
/// approximation; the desktop installs the metrics of the font it draws with, so the lines it draws
/// and the links the model finds under a point agree.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Horizontal advance of one character.</summary>
    float Advance(char c, bool bold);

    /// <summary>Distance between two lines' tops.</summary>
    float LineHeight { get; }
}
