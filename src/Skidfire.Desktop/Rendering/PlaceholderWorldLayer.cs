using System.Numerics;
using Raylib_cs;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using EngineColor = Skidfire.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// Draws every active entity of the scene as a shaded box of its transform's size, seen from the
/// entity tagged as the main camera (or from a default view behind and above the origin). Enough to
/// see a scene move before meshes and materials exist.
/// </summary>
public sealed class PlaceholderWorldLayer : IDesktopLayer
{
    public const float FieldOfView = 60f;
    private static readonly Vector3 DefaultEye = new(0, 6, -12);
    private static readonly Vector3 DefaultTarget = new(0, 1, 0);
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.6f));
    private static readonly EngineColor Untinted = new(0.75f, 0.75f, 0.78f);

    private static readonly Vector3[] Corners =
    [
        new(-0.5f, -0.5f, -0.5f), new(0.5f, -0.5f, -0.5f), new(0.5f, 0.5f, -0.5f), new(-0.5f, 0.5f, -0.5f),
        new(-0.5f, -0.5f, 0.5f), new(0.5f, -0.5f, 0.5f), new(0.5f, 0.5f, 0.5f), new(-0.5f, 0.5f, 0.5f),
    ];
    // Each face: four corner indices and its outward normal in the box's own space.
    private static readonly (int a, int b, int c, int d, Vector3 n)[] Faces =
    [
        (0, 1, 2, 3, -Vector3.UnitZ), (5, 4, 7, 6, Vector3.UnitZ),
        (4, 0, 3, 7, -Vector3.UnitX), (1, 5, 6, 2, Vector3.UnitX),
        (3, 2, 6, 7, Vector3.UnitY), (4, 5, 1, 0, -Vector3.UnitY),
    ];

    private readonly List<Entity> roots = new(64);
    private readonly Vector3[] world = new Vector3[8];

    public int Order => 0;

    public void Attach(GameHost host) { }

    public void Draw(GameHost host)
    {
        var scene = host.ActiveScene;
        if (scene is null) return;
        scene.GetRootEntities(roots);
        var camera = FindCamera();
        Raylib.BeginMode3D(camera);
        // The game's world is left-handed; mirroring z once here puts +x on the right of the screen.
        Rlgl.PushMatrix();
        Rlgl.Scalef(1, 1, -1);
        Rlgl.DisableBackfaceCulling(); // the mirror flips winding; depth sorts the faces anyway
        try
        {
            for (int i = 0; i < roots.Count; i++) DrawTree(roots[i]);
        }
        finally
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Rlgl.PopMatrix();
            Raylib.EndMode3D();
        }
    }

    public void Dispose() { }

    private static Vector3 ToRaylib(Vector3 v) => new(v.X, v.Y, -v.Z);

    private Camera3D FindCamera()
    {
        Vector3 eye = DefaultEye, target = DefaultTarget;
        for (int i = 0; i < roots.Count; i++)
        {
            var e = roots[i];
            if (!e.activeInHierarchy || !e.CompareTag(DemoScene.CameraTag)) continue;
            eye = e.transform.position;
            target = eye + e.transform.forward;
            break;
        }
        return new Camera3D(ToRaylib(eye), ToRaylib(target), Vector3.UnitY, FieldOfView, CameraProjection.Perspective);
    }

    private void DrawTree(Entity e)
    {
        if (!e.activeInHierarchy) return;
        if (!e.CompareTag(DemoScene.CameraTag)) DrawBox(e);
        var t = e.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(t.GetChild(i).entity);
    }

    private void DrawBox(Entity e)
    {
        Matrix4x4 m = e.transform.localToWorldMatrix;
        for (int i = 0; i < 8; i++) world[i] = Vector3.Transform(Corners[i], m);
        var tint = e.GetComponent<PlaceholderTint>();
        EngineColor c = tint is not null ? tint.color : Untinted;

        Rlgl.CheckRenderBatchLimit(24);
        Rlgl.Begin(DrawMode.Quads);
        for (int f = 0; f < Faces.Length; f++)
        {
            var face = Faces[f];
            Vector3 n = Vector3.Normalize(Vector3.TransformNormal(face.n, m));
            float light = 0.45f + 0.55f * MathF.Max(0f, -Vector3.Dot(n, LightDirection));
            Rlgl.Color4ub(Channel(c.r * light), Channel(c.g * light), Channel(c.b * light), Channel(c.a));
            Vertex(world[face.a]); Vertex(world[face.b]); Vertex(world[face.c]); Vertex(world[face.d]);
        }
        Rlgl.End();
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);
    private static byte Channel(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
