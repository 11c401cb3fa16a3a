using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.UI;

/// <summary>
/// Whether the frame-rate counter is on screen: the window's frame-time overlay (F3) switches it, and
/// the scene's counter shows or hides itself to match. One per host; off until something turns it on.
/// </summary>
public sealed class FrameCounterSwitch
{
    public bool visible;

    /// <summary>The switch of the host on this thread, or none outside a host.</summary>
    public static FrameCounterSwitch? Current => GameHost.Current is { } h ? For(h) : null;

    public static FrameCounterSwitch For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var s = host.GetService<FrameCounterSwitch>();
        if (s is null)
        {
            s = new FrameCounterSwitch();
            host.SetService(s);
        }
        return s;
    }
}
