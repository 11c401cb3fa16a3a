using System.Numerics;
using Raylib_cs;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// The one place the game's left-handed world meets raylib's right-handed one. Game data stays as it
/// is: the world draw runs inside a z-mirror, which flips triangle winding, so front-face culling is
/// swapped for its duration. Only positions given to raylib outside the mirror (the camera, the light
/// direction the shader compares with mirrored normals, screen anchors) go through <see cref="ToRl"/>.
/// </summary>
internal static class Handedness
{
    public static Vector3 ToRl(Vector3 game) => new(game.X, game.Y, -game.Z);

    /// <summary>From here on, draw in game coordinates.</summary>
    public static void BeginMirror()
    {
        Rlgl.PushMatrix();
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.SetCullFace(0); // cull front: the mirror turned every outward face clockwise
    }

    public static void EndMirror()
    {
        // Cull state is read when the batch is drawn: flush the mirrored shapes before restoring it.
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(1);
        Rlgl.PopMatrix();
    }
}
