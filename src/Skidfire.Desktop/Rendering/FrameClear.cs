using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// The frame's one clear, in the main camera's background colour (the sky when there is none). Colour,
/// depth and stencil go together: a software rasterizer clears a combined depth-stencil buffer with a
/// plain fill, where clearing depth alone has to keep every pixel's stencil bits.
/// </summary>
public static class FrameClear
{
    public static void Clear(GameHost host)
    {
        var cam = RenderWorld.Of(host).mainCamera;
        Clear(RlColor.From(cam is null ? Camera.DefaultSkyColor : cam.backgroundColor));
    }

    public static void Clear(Color c)
    {
        if (!GlCalls.CanClear)
        {
            Raylib.ClearBackground(c);
            return;
        }
        Rlgl.ClearColor(c.R, c.G, c.B, c.A);
        GlCalls.Clear(GlCalls.ColorBufferBit | GlCalls.DepthBufferBit | GlCalls.StencilBufferBit);
    }
}
