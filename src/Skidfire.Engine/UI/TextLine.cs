namespace Skidfire.Engine.UI;

/// <summary>
/// One laid-out line of a label, in the label's local space (y up): <see cref="top"/> is the top of
/// the line box, <see cref="x"/> where its first character starts. Its segments are
/// <see cref="TextLayout.segments"/>[firstSegment .. firstSegment + segmentCount).
/// </summary>
public readonly record struct TextLine(int start, int length, float x, float top, float width, int firstSegment, int segmentCount);
