namespace Skidfire.Engine.UI;

/// <summary>
/// How a button's graphic changes with its state. One place, so the window that draws it and the
/// checks that keep its text readable agree: a hover brightens only so far that white text on a
/// dark button keeps its contrast.
/// </summary>
public static class ButtonLook
{
    /// <summary>The share of the way to white that a hovered button's colour moves.</summary>
    public const float HoverBrighten = 0.12f;

    public static Color Hovered(Color c) => Color.Lerp(c, Color.white.WithAlpha(c.a), HoverBrighten);

    public static Color Pressed(Color c) => new(c.r * 0.92f, c.g * 0.92f, c.b * 0.92f, c.a);

    public static Color Disabled(Color c) => new(c.r * 0.6f, c.g * 0.6f, c.b * 0.6f, c.a * 0.7f);
}
