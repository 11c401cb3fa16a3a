using System.Numerics;
using Raylib_cs;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// Textured, coloured quads and ribbons through raylib's batch, in whatever space the matrix stack
/// holds (the world pass draws them in game coordinates). Consecutive quads with one texture and one
/// blend mode go out as one draw call.
/// </summary>
internal sealed class QuadBatch
{
    private uint texture = uint.MaxValue;
    private bool open;

    /// <summary>Switches texture, flushing only when it changes.</summary>
    public void Use(uint textureId)
    {
        if (open && texture == textureId) return;
        End();
        texture = textureId;
        Rlgl.SetTexture(textureId);
        Rlgl.Begin((int)DrawMode.Quads);
        open = true;
    }

    public void End()
    {
        if (!open) return;
        Rlgl.End();
        Rlgl.SetTexture(0);
        open = false;
        texture = uint.MaxValue;
    }

    /// <summary>A quad from its centre and two half-axes.</summary>
    public void Quad(Vector3 centre, Vector3 halfRight, Vector3 halfUp, Color color)
    {
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        V(centre - halfRight - halfUp, 0f, 1f);
        V(centre + halfRight - halfUp, 1f, 1f);
        V(centre + halfRight + halfUp, 1f, 0f);
        V(centre - halfRight + halfUp, 0f, 0f);
    }

    /// <summary>A four-cornered strip piece with a colour per end (a, b at one end; c, d at the other).</summary>
    public void Strip(Vector3 a, Vector3 b, Color ab, Vector3 c, Vector3 d, Color cd)
    {
        Rlgl.Color4ub(ab.R, ab.G, ab.B, ab.A);
        V(a, 0f, 0f);
        V(b, 1f, 0f);
        Rlgl.Color4ub(cd.R, cd.G, cd.B, cd.A);
        V(c, 1f, 1f);
        V(d, 0f, 1f);
    }

    private static void V(Vector3 p, float u, float v)
    {
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
