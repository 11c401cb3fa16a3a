using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Rendering;

/// <summary>One diagnostic line, in world space.</summary>
public readonly record struct DebugLine(Vector3 start, Vector3 end, Color color);

/// <summary>
/// Diagnostic lines that game code draws for one frame (targeting cones and the like). They are kept
/// only while <see cref="enabled"/> is on (a window's debug overlay), so a headless run pays nothing;
/// each frame's lines replace the last frame's.
/// </summary>
public sealed class DebugLines
{
    private readonly List<DebugLine> lines = new(64);
    private readonly GameHost host;
    private int frame = -1;

    private DebugLines(GameHost host) { this.host = host; }

    /// <summary>Whether lines are kept at all.</summary>
    public bool enabled;

    /// <summary>The lines drawn in the current frame.</summary>
    public IReadOnlyList<DebugLine> Lines
    {
        get
        {
            Expire();
            return lines;
        }
    }

    /// <summary>The lines of the host on this thread, or none outside a host.</summary>
    public static DebugLines? Current => GameHost.Current is { } h ? For(h) : null;

    public static DebugLines For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var lines = host.GetService<DebugLines>();
        if (lines is null)
        {
            lines = new DebugLines(host);
            host.SetService(lines);
        }
        return lines;
    }

    public void Line(Vector3 start, Vector3 end, Color color)
    {
        if (!enabled) return;
        Expire();
        lines.Add(new DebugLine(start, end, color));
    }

    // The desktop reads the lines after the frame that drew them; they expire when the next one starts.
    private void Expire()
    {
        int now = host.Clock.frameCount;
        if (now == frame) return;
        frame = now;
        lines.Clear();
    }
}
