namespace Skidfire.Game.Settings;

/// <summary>
/// Every setting of the options screen, with its store key, range and default. Code that applies a
/// setting reads it through <see cref="GameSettings"/>; nothing else spells these keys.
/// </summary>
public static class GameSetting
{
    // Controls
    /// <summary>Gamepad stick gain, percent.</summary>
    public static readonly Setting SteerSensitivity = new("Options.SteerSensitivity", 50, 200, 100);
    /// <summary>Milliseconds the steering keys take to reach full lock.</summary>
    public static readonly Setting SteerRampMs = new("Options.SteerRampMs", 50, 500, 150);

    // Display
    public static readonly Setting DisplayMode = new("Options.DisplayMode", 0, 2, (int)Skidfire.Engine.Rendering.WindowMode.Windowed);
    /// <summary>Index into <see cref="WindowSizes"/>.</summary>
    public static readonly Setting WindowSize = new("Options.WindowSize", 0, 3, 0);
    public static readonly Setting VSync = new("Options.VSync", 0, 1, 0);
    /// <summary>Frames per second; 0 means uncapped.</summary>
    public static readonly Setting FrameCap = new("Options.FrameCap", 0, 144, 60, [30, 60, 120, 144, 0]);
    public static readonly Setting ShowFrameCounter = new("Options.ShowFrameCounter", 0, 1, 0);

    // Camera
    public static readonly Setting CameraMode = new("Options.CameraMode", 0, 1, (int)Settings.CameraMode.Fixed);
    /// <summary>Chase camera distance behind the car, tenths of a unit.</summary>
    public static readonly Setting CameraDistance = new("Options.CameraDistance", 40, 200, 100);
    /// <summary>Chase camera height above the car, tenths of a unit.</summary>
    public static readonly Setting CameraHeight = new("Options.CameraHeight", 20, 120, 60);
    /// <summary>Vertical field of view, degrees.</summary>
    public static readonly Setting FieldOfView = new("Options.FieldOfView", 50, 90, 60);
    /// <summary>Camera shake strength, percent.</summary>
    public static readonly Setting CameraShake = new("Options.CameraShake", 0, 100, 100);

    // Audio, percent
    public static readonly Setting MasterVolume = new("Options.MasterVolume", 0, 100, 100);
    public static readonly Setting EffectsVolume = new("Options.EffectsVolume", 0, 100, 100);
    public static readonly Setting EngineVolume = new("Options.EngineVolume", 0, 100, 100);
    public static readonly Setting InterfaceVolume = new("Options.InterfaceVolume", 0, 100, 100);
    public static readonly Setting MusicVolume = new("Options.MusicVolume", 0, 100, 100);

    // Accessibility
    /// <summary>Text size, percent of the designed size.</summary>
    public static readonly Setting TextScale = new("Options.TextScale", 100, 150, 100, [100, 125, 150]);
    /// <summary>No full-screen flashes and no camera shake.</summary>
    public static readonly Setting ReducedFlashing = new("Options.ReducedFlashing", 0, 1, 0);
    /// <summary>The high-contrast colours for cars' markers and name tags.</summary>
    public static readonly Setting HighContrastMarkers = new("Options.HighContrastMarkers", 0, 1, 0);

    // HUD
    /// <summary>The radar in the lower right: 1 shown, 0 hidden (its key flips it in a match).</summary>
    public static readonly Setting Radar = new("Options.Radar", 0, 1, 0);

    // Game
    /// <summary>How hard the computer drivers play: Easy 0, Normal 1, Hard 2, Expert 3.</summary>
    public static readonly Setting Difficulty = new("Options.Difficulty", 0, 3, (int)AI.Difficulty.Normal);

    /// <summary>Window size presets, in pixels.</summary>
    public static readonly (int width, int height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (800, 600)];

    public static readonly Setting[] All =
    [
        SteerSensitivity, SteerRampMs,
        DisplayMode, WindowSize, VSync, FrameCap, ShowFrameCounter,
        CameraMode, CameraDistance, CameraHeight, FieldOfView, CameraShake,
        MasterVolume, EffectsVolume, EngineVolume, InterfaceVolume, MusicVolume,
        TextScale, ReducedFlashing, HighContrastMarkers,
        Radar,
        Difficulty,
    ];
}
