using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Hud;

/// <summary>
/// Whether the radar shows: a saved switch ("radar", 1 on, 0 off; off when missing) and the key that
/// flips it during a match. The key is read here and nowhere else.
/// </summary>
public static class RadarSetting
{
    public const string Key = "radar";
    public const KeyCode ToggleKey = KeyCode.R;

    public static bool IsOn => Prefs.GetInt(Key, 0) == 1;

    public static void Set(bool on) => Prefs.SetInt(Key, on ? 1 : 0);

    /// <summary>True on the frame the player asks to flip the radar.</summary>
    public static bool ToggleRequested => Input.GetKeyDown(ToggleKey);
}
