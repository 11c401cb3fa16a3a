using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Settings;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Keeps the window in the mode and size the game asks for (the options screen's display rows) and
/// answers F11. F11 changes the same saved window mode the options show, so the choice survives a
/// restart and the options screen never disagrees with the window.
/// </summary>
internal sealed class DisplayFollower
{
    private int applied;

    /// <summary>Leaves the game's present request unapplied: a window asked for on the command line wins for this run.</summary>
    public void KeepCommandLineWindow(GameHost host) => applied = DisplaySettings.For(host).version;

    /// <summary>Changes the window when the game's request moved on since the last call.</summary>
    public void Follow(GameHost host)
    {
        var display = DisplaySettings.For(host);
        if (display.version == applied) return;
        applied = display.version;
        WindowModes.Apply(display.mode, display.windowWidth, display.windowHeight);
    }

    /// <summary>F11: fullscreen from a window (or borderless), a window from fullscreen; saved as the window mode.</summary>
    public void ToggleFullscreen(GameHost host)
    {
        var want = Raylib.IsWindowFullscreen() ? WindowMode.Windowed : WindowMode.Fullscreen;
        var display = DisplaySettings.For(host);
        int before = display.version;
        GameSettings.For(host).Set(GameSetting.DisplayMode, (int)want);
        if (display.version != before) Follow(host);
        // The saved mode was this one already (the run opened another window from its command
        // line): nothing moved in the game, so the window is changed here.
        else WindowModes.Apply(want, display.windowWidth, display.windowHeight);
    }
}
