using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;

namespace Skidfire.Desktop.Input;

/// <summary>
/// The autopilot's hands in the window: it takes over as the host's input source (after the
/// desktop's own devices have attached) and reports the window's size with the autopilot's touches,
/// which also press buttons as fingers do.
/// </summary>
public sealed class AutoplayInput : IInputSource, IDesktopLayer
{
    private readonly Autopilot autopilot;
    private GameHost? host;

    public AutoplayInput(Difficulty level = Difficulty.Normal) => autopilot = new Autopilot { level = level };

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
        frame.SetScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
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
