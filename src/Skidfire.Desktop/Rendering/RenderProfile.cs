using System.Diagnostics;
using Raylib_cs;
using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// Where a window frame's time goes, section by section, for measuring. Registered as a host service
/// it makes the layers mark where each section ends; with none registered the marks cost a lookup.
/// Each mark first sends raylib's pending batch and waits for the GL to finish it, so a software
/// rasterizer's work lands on the section that queued it rather than all on the present; a profiled
/// frame is therefore slower than a plain one, and its sections add up to more.
/// </summary>
public sealed class RenderProfile
{
    private static readonly int SectionCount = Enum.GetValues<RenderSection>().Length;
    private readonly double[] current = new double[SectionCount];
    private long last;
    private RenderSection? open;

    /// <summary>How many times the frame so far has waited for the GL.</summary>
    public int Waits { get; private set; }

    /// <summary>The profile the host's layers report to, or null.</summary>
    public static RenderProfile? For(GameHost host) => host.GetService<RenderProfile>();

    /// <summary>False where the GL library offers no way to wait for it (the times are then the CPU's side only).</summary>
    public static bool CanWait => GlCalls.CanFinish;

    /// <summary>Milliseconds each section took in the frame so far.</summary>
    public ReadOnlySpan<double> Frame => current;

    /// <summary>Starts a frame: waits for earlier work, zeroes the sections.</summary>
    public void BeginFrame()
    {
        Wait();
        Array.Clear(current);
        Waits = 0;
        open = null;
        last = Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// Says what the work from here on is, marking the previous section's end only when it changes, so
    /// a run of one kind (text after text) waits once.
    /// </summary>
    public void Enter(RenderSection section)
    {
        if (open == section) return;
        if (open is { } previous) Mark(previous);
        open = section;
    }

    /// <summary>Ends the section <see cref="Enter"/> opened, if one is open.</summary>
    public void Close()
    {
        if (open is { } section) Mark(section);
    }

    /// <summary>Ends a section: its work is finished and its time since the previous mark is added up.</summary>
    public void Mark(RenderSection section)
    {
        Wait();
        Waits++;
        open = null;
        long now = Stopwatch.GetTimestamp();
        current[(int)section] += Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
        last = now;
    }

    private static void Wait()
    {
        Rlgl.DrawRenderBatchActive();
        if (GlCalls.CanFinish) GlCalls.Finish();
    }
}
