using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// F4: the game's diagnostic lines (the targeting cone's candidates and the chosen target), drawn over
/// the world in game coordinates. Off, the game keeps no lines at all.
/// </summary>
internal static class DebugLineDrawer
{
    public static void Toggle(GameHost host)
    {
        var lines = DebugLines.For(host);
        lines.enabled = !lines.enabled;
    }

    /// <summary>Draws this frame's lines; call inside the world's mirror.</summary>
    public static void Draw(GameHost host)
    {
        var lines = host.GetService<DebugLines>();
        if (lines is null || !lines.enabled) return;
        var list = lines.Lines;
        if (list.Count == 0) return;
        Rlgl.DisableDepthTest();
        for (int i = 0; i < list.Count; i++)
        {
            var l = list[i];
            Raylib.DrawLine3D(l.start, l.end, RlColor.From(l.color));
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
    }
}
