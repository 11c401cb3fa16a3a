using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Rendering;

/// <summary>How the game's window covers the screen.</summary>
public enum WindowMode
{
    Windowed = 0,
    Fullscreen = 1,
    /// <summary>A window without a frame, the size of the whole screen.</summary>
    Borderless = 2,
}

/// <summary>
/// The window the game asks for: windowed at a size, fullscreen or borderless. The game sets it; the
/// desktop compares <see cref="version"/> each frame and changes its window when it moved on (a
/// headless host has no window and ignores it).
/// </summary>
public sealed class DisplaySettings
{
    public WindowMode mode { get; private set; } = WindowMode.Windowed;
    public int windowWidth { get; private set; } = 1280;
    public int windowHeight { get; private set; } = 720;

    /// <summary>Goes up by one with every change; 0 until the game first asks for anything.</summary>
    public int version { get; private set; }

    public void Set(WindowMode newMode, int width, int height)
    {
        if (!Enum.IsDefined(newMode) || width < 320 || height < 180)
        {
            Log.Warning("Ignored the window request {0} {1}x{2}", newMode, width, height);
            return;
        }
        if (version > 0 && newMode == mode && width == windowWidth && height == windowHeight) return;
        mode = newMode;
        windowWidth = width;
        windowHeight = height;
        version++;
    }

    public static DisplaySettings For(GameHost host)
    {
        var d = host.GetService<DisplaySettings>();
        if (d is null)
        {
            d = new DisplaySettings();
            host.SetService(d);
        }
        return d;
    }
}
