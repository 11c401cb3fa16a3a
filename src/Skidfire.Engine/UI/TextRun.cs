namespace Skidfire.Engine.UI;

/// <summary>
/// A stretch of a label's visible text with one style. <see cref="hasColor"/> false means the label's
/// own colour; <see cref="link"/> is an index into the label's link ids, or −1.
/// </summary>
public readonly record struct TextRun(int start, int length, bool hasColor, Color color, bool bold, int link)
{
    public int end => start + length;
}
