namespace Skidfire.Game.Settings;

/// <summary>How the game's window covers the screen (the stored value of the display-mode setting).</summary>
public enum DisplayMode
{
    Windowed = 0,
    Fullscreen = 1,
    /// <summary>A window without a frame that covers the whole screen.</summary>
    Borderless = 2,
}
