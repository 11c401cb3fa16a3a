/*
 * Turns game colours with float channels into raylib's byte colours, limiting each channel to 0..1
 * and rounding it, so 0.5 becomes 128.
 */
using Raylib_cs;
using GameColor = Skidfire.Engine.Color;

namespace Skidfire.Desktop.Rendering;

internal static class RlColor
{
    public static Color From(GameColor c) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a));

    public static Color From(GameColor c, float alphaScale) => new(To8(c.r), To8(c.g), To8(c.b), To8(c.a * alphaScale));

    public static byte To8(float v) => (byte)(v <= 0f ? 0 : v >= 1f ? 255 : (int)(v * 255f + 0.5f));
}
