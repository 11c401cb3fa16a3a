using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.UI;

namespace Skidfire.Desktop;

/// <summary>
/// Every layer the window runs. The shell sorts them by <see cref="IDesktopLayer.Order"/>; add new
/// layers here.
/// </summary>
public static class DesktopLayers
{
    /// <param name="sound">False for a run with no sound device at all (--no-sound).</param>
    public static List<IDesktopLayer> Create(bool sound = true)
    {
        var layers = new List<IDesktopLayer>
        {
            new Input.DesktopInput(),
            new WorldLayer(),
            new UiLayer(),
            new Input.GamepadRumble(),
            new Services.WindowScreenCapture(),
        };
        if (sound) layers.Add(new Audio.SoundLayer());
        return layers;
    }
}
