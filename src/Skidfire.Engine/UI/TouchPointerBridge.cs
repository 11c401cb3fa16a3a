using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;

namespace Skidfire.Engine.UI;

/// <summary>
/// Lets fingers press buttons, as on a phone: the first real (not virtual) touch of each frame drives
/// the UI pointer. The desktop window feeds the pointer from the mouse itself, so this is installed
/// only where touches are the one way in (an input source standing in for a player's hands).
/// </summary>
public static class TouchPointerBridge
{
    private sealed class Bridge
    {
        private readonly UiSystem ui;
        private int finger = -1;

        public Bridge(UiSystem ui) { this.ui = ui; }

        public void Run()
        {
            for (int i = 0; i < Input.Input.touchCount; i++)
            {
                var t = Input.Input.GetTouch(i);
                if (t.isVirtual) continue;
                if (finger >= 0 && t.fingerId != finger) continue;
                switch (t.phase)
                {
                    case TouchPhase.Began:
                        finger = t.fingerId;
                        ui.PointerMove(t.position);
                        ui.PointerDown(t.position);
                        break;
                    case TouchPhase.Moved:
                        ui.PointerMove(t.position);
                        break;
                    case TouchPhase.Ended:
                        ui.PointerMove(t.position);
                        ui.PointerUp(t.position);
                        finger = -1;
                        break;
                    case TouchPhase.Canceled:
                        ui.PointerCancel();
                        finger = -1;
                        break;
                }
                return;
            }
        }
    }

    public static bool IsInstalled(GameHost host) => host.GetService<Bridge>() is not null;

    /// <summary>Routes the host's touches to its UI pointer from the next frame on; once per host.</summary>
    public static void Install(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.GetService<Bridge>() is not null) return;
        var bridge = new Bridge(UiSystem.For(host));
        host.SetService(bridge);
        host.AddSystem(HostPhase.Input, bridge.Run);
    }
}
