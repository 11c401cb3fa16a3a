using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// Puts the window in the mode the game asks for. Fullscreen first grows the window to the monitor's
/// size: raylib's toggle alone keeps the window's own size, which left the interface in a
/// 1280×720 corner of a larger screen.
/// </summary>
internal static class WindowModes
{
    public static void Apply(WindowMode mode, int width, int height)
    {
        bool full = Raylib.IsWindowFullscreen();
        bool borderless = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        if (full && mode != WindowMode.Fullscreen) Raylib.ToggleFullscreen();
        if (borderless && mode != WindowMode.Borderless) Raylib.ToggleBorderlessWindowed();
        switch (mode)
        {
            case WindowMode.Windowed:
                Raylib.SetWindowSize(width, height);
                break;
            case WindowMode.Fullscreen:
                if (!full) EnterFullscreen();
                break;
            case WindowMode.Borderless:
                if (!borderless) Raylib.ToggleBorderlessWindowed();
                break;
        }
        Log.Info("Window mode {0} ({1}x{2} on screen)", mode, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }

    private static void EnterFullscreen()
    {
        int monitor = Raylib.GetCurrentMonitor();
        int w = Raylib.GetMonitorWidth(monitor), h = Raylib.GetMonitorHeight(monitor);
        if (w > 0 && h > 0) Raylib.SetWindowSize(w, h);
        Raylib.ToggleFullscreen();
    }
}
