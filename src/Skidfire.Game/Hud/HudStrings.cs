using System.Globalization;

namespace Skidfire.Game.Hud;

/// <summary>
/// Texts for changing numbers, made once, so a running match never formats a string: distances in
/// metres, whole seconds, counts.
/// </summary>
public static class HudStrings
{
    public const int MaxMetres = 999, MaxCount = 99;

    private static readonly string[] metres = Make(MaxMetres, n => n.ToString(CultureInfo.InvariantCulture) + " m");
    private static readonly string[] seconds = Make(MaxCount, n => n.ToString(CultureInfo.InvariantCulture) + "s");
    private static readonly string[] minesLeft = Make(MaxCount, n => n == 1 ? "1 MINE" : n.ToString(CultureInfo.InvariantCulture) + " MINES");

    private static string[] Make(int max, Func<int, string> format)
    {
        var a = new string[max + 1];
        for (int i = 0; i <= max; i++) a[i] = format(i);
        return a;
    }

    private static int Clamp(float v, int max) => float.IsFinite(v) ? Math.Clamp((int)MathF.Round(v), 0, max) : 0;

    /// <summary>"24 m".</summary>
    public static string Metres(float distance) => metres[Clamp(distance, MaxMetres)];

    /// <summary>"7s", rounded up so that it reads 1s until the very end.</summary>
    public static string SecondsLeft(float left) => seconds[float.IsFinite(left) ? Math.Clamp((int)MathF.Ceiling(left), 0, MaxCount) : 0];

    /// <summary>"3 MINES", "1 MINE".</summary>
    public static string MinesLeft(int count) => minesLeft[Math.Clamp(count, 0, MaxCount)];
}
