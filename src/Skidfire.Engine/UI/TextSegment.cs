namespace Skidfire.Engine.UI;

/// <summary>A piece of one line with one style: characters [start, start + length) of the visible text.</summary>
public readonly record struct TextSegment(int start, int length, float x, float width, int line, bool hasColor, Color color, bool bold, int link);
