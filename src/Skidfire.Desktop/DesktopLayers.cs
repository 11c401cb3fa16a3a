using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.UI;

namespace Skidfire.Desktop;

/// <summary>
/// Every layer the window runs. The shell sorts them by <see cref="IDesktopLayer.Order"/>; add new
/// layers here.
/// </summary>
public static class DesktopLayers
{
    public static List<IDesktopLayer> Create() =>
    [
        new Input.DesktopInput(),
        new WorldLayer(),
        new UiLayer(),
        new Audio.SoundLayer(),
        new Input.GamepadRumble(),
        new Services.WindowScreenCapture(),
    ];
}
