using Skidfire.Game.Bindings;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Hud;

/// <summary>
/// Whether the radar shows: the saved setting (off until the player asks for it), flipped during a
/// match by the radar action's key or button.
/// </summary>
public static class RadarSetting
{
    public static bool IsOn => GameSettings.Current.GetBool(GameSetting.Radar);

    public static void Set(bool on) => GameSettings.Current.SetBool(GameSetting.Radar, on);

    /// <summary>True on the frame the player asks to flip the radar.</summary>
    public static bool ToggleRequested => Controls.Current.Pressed(GameAction.Radar);
}
