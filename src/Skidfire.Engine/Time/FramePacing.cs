using Skidfire.Engine.Hosting;

namespace Skidfire.Engine;

/// <summary>
/// How fast the game asks to be drawn: a frame-rate target and whether to wait for the display's
/// refresh. The game sets them; the window reads them every frame and paces itself (a headless host
/// ignores them and steps as fast as it can).
/// </summary>
public sealed class FramePacing
{
    /// <summary>No target: as fast as the machine allows.</summary>
    public const int Unlimited = -1;

    private int target = Unlimited;

    /// <summary>Frames per second to aim for; <see cref="Unlimited"/> (or any value below 1) means no cap.</summary>
    public int targetFrameRate
    {
        get => target;
        set => target = value >= 1 ? value : Unlimited;
    }

    /// <summary>Wait for the display's refresh before showing a frame.</summary>
    public bool vSync { get; set; }

    public static FramePacing For(GameHost host)
    {
        var p = host.GetService<FramePacing>();
        if (p is null)
        {
            p = new FramePacing();
            host.SetService(p);
        }
        return p;
    }
}

/// <summary>The running host's <see cref="FramePacing"/>, as statics.</summary>
public static class FrameRate
{
    private static FramePacing Pacing => FramePacing.For(GameHost.RequireCurrent());

    public static int targetFrameRate { get => Pacing.targetFrameRate; set => Pacing.targetFrameRate = value; }
    public static bool vSync { get => Pacing.vSync; set => Pacing.vSync = value; }
}
