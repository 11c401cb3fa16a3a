using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;

namespace Skidfire.Desktop.Input;

/// <summary>
/// The autopilot's hands in the window: it takes over as the host's input source (after the
/// desktop's own devices have attached) and reports the window's size with the autopilot's touches,
/// which also press buttons as fingers do. The fingers are the autopilot's alone; the keys, the
/// gamepad and the keys given with --press still reach the game through the devices, so a demo can
/// be paused and a scripted run can open a menu while the autopilot drives.
/// </summary>
public sealed class AutoplayInput : IInputSource, IDesktopLayer
{
    private readonly Autopilot autopilot;
    private readonly DesktopInput? devices;
    private GameHost? host;

    /// <param name="devices">The window's own devices, whose keys and buttons go on reaching the game.</param>
    public AutoplayInput(Difficulty level = Difficulty.Normal, DesktopInput? devices = null)
    {
        autopilot = new Autopilot { level = level };
        this.devices = devices;
    }

    public int Order => -90;

    public void Attach(GameHost gameHost)
    {
        host = gameHost;
        InputState.For(gameHost).source = this;
        TouchPointerBridge.Install(gameHost);
    }

    public void Draw(GameHost gameHost) { }

    public void Poll(InputFrame frame)
    {
        if (devices is not null) devices.PollKeysAndButtons(frame);
        else frame.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        autopilot.Poll(frame);
    }

    public void Dispose()
    {
        if (host is null) return;
        var state = InputState.For(host);
        if (ReferenceEquals(state.source, this)) state.source = null;
        host = null;
    }
}
