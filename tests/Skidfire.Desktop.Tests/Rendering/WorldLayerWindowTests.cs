using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop.Rendering;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Camera = Skidfire.Engine.Rendering.Camera;
using EColor = Skidfire.Engine.Color;
using Material = Skidfire.Engine.Rendering.Material;
using Mesh = Skidfire.Engine.Rendering.Mesh;

namespace Skidfire.Desktop.Tests.Rendering;

/// <summary>
/// Draws small scenes with the real world layer into a window and reads the pixels back. raylib keeps
/// one window per process, so these run one after another in this class.
/// </summary>
[Collection("Raylib")]
public sealed class WorldLayerWindowTests
{
    private const int W = 1280, H = 720;

    /// <summary>Builds the scene, draws a few frames and hands back the last frame's pixels.</summary>
    /// <param name="underWorld">Drawn after the frame's clear, before the world.</param>
    /// <param name="drawn">Told what the last frame drew.</param>
    /// <param name="frames">How many frames to draw.</param>
    /// <param name="beforeFrame">Called with each frame's number before it is stepped.</param>
    private static Frame Render(Action build, Action? underWorld = null, Action<WorldFrameStats>? drawn = null,
        int frames = 3, Action<int>? beforeFrame = null)
    {
        using var window = new GameWindow(W, H, "world", ui: false, gameScenes: false, prepare: host =>
        {
            host.RegisterScene("View", _ => build());
            host.LoadScene("View");
        });
        Image shot = default;
        for (int f = 0; f < frames; f++)
        {
            beforeFrame?.Invoke(f);
            window.Host.Step(1f / 60f);
            Raylib.BeginDrawing();
            FrameClear.Clear(window.Host);
            underWorld?.Invoke();
            window.World.Draw(window.Host);
            if (f == frames - 1) shot = Raylib.LoadImageFromScreen();
            Raylib.EndDrawing();
        }
        drawn?.Invoke(window.World.LastFrame);
        var frame = Frame.From(shot);
        Raylib.UnloadImage(shot);
        Assert.DoesNotContain(window.Host.LogCapture!.Entries, e => e.Level == LogLevel.Error);
        return frame;
    }

    private static Camera ChaseCamera()
    {
        var cam = new Entity("Camera") { tag = "MainCamera" };
        cam.transform.position = new Vector3(0, 5, -12);
        cam.transform.LookAt(Vector3.Zero);
        return cam.AddComponent<Camera>();
    }

    private static void Sun(Vector3 direction, float intensity = 1f)
    {
        var sun = new Entity("Sun");
        sun.AddComponent<Light>(l => l.intensity = intensity);
        sun.transform.rotation = Mathx.LookRotation(direction);
    }

    private static MeshRenderer Cube(Vector3 at, EColor color)
    {
        var e = new Entity("Cube");
        e.transform.position = at;
        return e.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(2, 2, 2); r.sharedMaterial = new Material("Cube") { color = color }; });
    }

    [InProcessWindowFact]
    public void AnObjectToTheRightOfTheViewDirectionIsDrawnInTheRightHalfWithItsOuterFacesLit()
    {
        Camera camera = null!;
        var frame = Render(() =>
        {
            camera = ChaseCamera();
            Sun(new Vector3(0, -0.5f, 1)); // from behind the camera: the faces it sees are lit
            var red = new Material("Red") { color = new EColor(1, 0, 0) };
            Cube(new Vector3(3, 1, 0), default).sharedMaterial = red;
            Cube(new Vector3(6, 1, 8), default).sharedMaterial = red; // shares mesh and material: drawn instanced
            Cube(new Vector3(-3, 1, 0), new EColor(0, 0, 1));
        });

        var red = frame.Centroid(c => c.R > 80 && c.G < 40 && c.B < 40);
        var blue = frame.Centroid(c => c.B > 80 && c.R < 40 && c.G < 40);
        Assert.True(red.count > 500, $"the red cubes cover {red.count} pixels");
        Assert.True(blue.count > 500, $"the blue cube covers {blue.count} pixels");
        Assert.True(red.x > W / 2f, $"the red cubes (game +x) are centred at x = {red.x:0}");
        Assert.True(blue.x < W / 2f, $"the blue cube (game −x) is centred at x = {blue.x:0}");
        // The faces towards the camera, where the engine's camera says they are. Seeing inside faces
        // instead (wrong culling) would show them unlit: ambient only, about 0.4 × red.
        foreach (var face in new[] { new Vector3(3, 1, -1), new Vector3(6, 1, 7) })
        {
            var s = camera.WorldToScreenPoint(face);
            var px = frame.At((int)s.X, H - 1 - (int)s.Y);
            Assert.True(px.R > 200 && px.G < 40, $"the red face at {face} (pixel {s.X:0},{H - 1 - s.Y:0}) reads {px}");
        }
        // The sky fills the top of the view.
        var sky = frame.At(W / 2, 5);
        Assert.Equal((0x8E, 0xCD, 0xF5), (sky.R, sky.G, sky.B));
    }

    [InProcessWindowFact]
    public void OpaqueBoxesOfEverySizeAndColourGoOutInOneDrawEachInItsPlaceAndLook()
    {
        Camera camera = null!;
        WorldFrameStats stats = default;
        var frame = Render(() =>
        {
            camera = ChaseCamera();
            Sun(new Vector3(0, -0.5f, 1));
            var slab = new Entity("Slab");
            slab.transform.position = new Vector3(0, -0.5f, 0);
            slab.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(30, 1, 30); r.sharedMaterial = new Material("Slab") { color = new EColor(0.8f, 0.8f, 0.8f) }; });
            var tall = new Entity("Tall");
            tall.transform.position = new Vector3(4, 2, 0);
            tall.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(1, 4, 1); r.sharedMaterial = new Material("Red") { color = new EColor(1, 0, 0) }; });
            Cube(new Vector3(-4, 1, 0), new EColor(0, 0, 1));
            // Blended: drawn on its own, after the opaque ones.
            Cube(new Vector3(0, 1, 3), new EColor(0, 1, 0, 0.5f));
        }, drawn: s => stats = s);

        Assert.Equal(4, stats.meshDraws);
        Assert.Equal(2, stats.drawCalls); // the three opaque boxes together, the blended one alone
        foreach (var (at, check, what) in new (Vector3, Func<Raylib_cs.Color, bool>, string)[]
        {
            (new Vector3(4, 3.5f, -0.5f), c => c.R > 200 && c.G < 40 && c.B < 40, "the tall red box's top"),
            (new Vector3(-4, 1, -1), c => c.B > 200 && c.R < 40 && c.G < 40, "the blue cube's face"),
            (new Vector3(1.5f, 0, -6), c => c.R > 150 && c.G > 150 && c.B > 150 && Math.Abs(c.R - c.G) < 20, "the grey slab"),
        })
        {
            var s = camera.WorldToScreenPoint(at);
            var px = frame.At((int)s.X, H - 1 - (int)s.Y);
            Assert.True(check(px), $"{what} at {at} (pixel {s.X:0},{H - 1 - s.Y:0}) reads {px}");
        }
    }

    [InProcessWindowFact]
    public void AShapeStaysOnTheGpuWhileAnyMeshUsesItAndAChangedMeshIsDrawnAnew()
    {
        Camera camera = null!;
        MeshRenderer kept = null!, dropped = null!;
        WorldFrameStats stats = default;
        var frame = Render(() =>
        {
            camera = ChaseCamera();
            Sun(new Vector3(0, -0.5f, 1));
            kept = Cube(new Vector3(3, 1, 0), new EColor(1, 0, 0));
            dropped = Cube(new Vector3(-3, 1, 0), new EColor(0, 0, 1)); // its own mesh, the same shape
        }, drawn: s => stats = s, frames: 1000, beforeFrame: f =>
        {
            if (f == 2)
            {
                var taller = Mesh.Box(2, 6, 2);
                kept.mesh!.SetGeometry(taller.vertices, taller.triangles, taller.normals);
            }
            // Unseen long enough, the dropped box's mesh is let go; the shape the kept one uses must stay.
            if (f == 3) dropped.enabled = false;
        });

        Assert.Equal(1, stats.meshDraws);
        Assert.Equal(1, stats.shapes);
        var top = camera.WorldToScreenPoint(new Vector3(3, 3.8f, -1));
        var px = frame.At((int)top.X, H - 1 - (int)top.Y);
        Assert.True(px.R > 150 && px.G < 40 && px.B < 40, $"the kept box, made taller, reads {px} near its new top");
        Assert.Equal(0, frame.Centroid(c => c.B > 80 && c.R < 40 && c.G < 40).count);
    }

    [InProcessWindowFact]
    public void TheFrameIsClearedOnceInTheCameraColourAndTheWorldDrawsOverWhatIsBeneath()
    {
        var frame = Render(() =>
        {
            ChaseCamera().backgroundColor = EColor.Hex("#405060");
            Cube(Vector3.Zero, new EColor(0, 0, 1));
        }, () =>
        {
            Raylib.DrawRectangle(0, 0, 40, 40, new Raylib_cs.Color(255, 0, 0, 255));
            Rlgl.DrawRenderBatchActive();
        });

        var sky = frame.At(W / 2, 5);
        Assert.Equal((0x40, 0x50, 0x60), (sky.R, sky.G, sky.B));
        // A second clear inside the world's draw would wipe this square.
        var beneath = frame.At(20, 20);
        Assert.Equal((255, 0, 0), (beneath.R, beneath.G, beneath.B));
        Assert.True(frame.Centroid(c => c.B > 80 && c.R < 40 && c.G < 40).count > 500, "the cube is drawn");
    }

    [InProcessWindowFact]
    public void EmissionGlowsShadowsDarkenTheFloorAndBlendedParticlesShow()
    {
        var frame = Render(() =>
        {
            ChaseCamera();
            Sun(new Vector3(0, -1, 0.2f), 0.2f);
            new Entity("Floor").AddComponent<MeshRenderer>(r =>
            {
                r.mesh = Mesh.Plane(40, 40);
                r.sharedMaterial = new Material("Floor") { color = new EColor(0.8f, 0.8f, 0.8f) };
            });
            var glowing = Cube(new Vector3(3, 1, 0), new EColor(0.5f, 0, 0)).material!;
            glowing.emissionColor = new EColor(1, 0, 0);
            glowing.EnableKeyword(Material.EmissionKeyword);
            Cube(new Vector3(-3, 1, 0), new EColor(0.5f, 0, 0)).sharedMaterial!.emissionColor = new EColor(1, 0, 0); // keyword off: no glow
            var shadow = new Entity("Shadow");
            shadow.transform.position = new Vector3(0, 0.01f, -4);
            shadow.AddComponent<BlobShadow>(b => { b.size = new Vector2(3, 3); b.opacity = 0.8f; });
            var puff = new Entity("Puff");
            puff.transform.position = new Vector3(0, 3, 0);
            puff.AddComponent<ParticleSystem>(p =>
            {
                p.renderMode = ParticleRenderMode.Square;
                p.main.startSpeed = 0f; p.main.startSize = 1.5f; p.main.startLifetime = 10f;
                p.main.startColor = new EColor(0, 1, 0, 0.5f);
                p.emission.rateOverTime = 0f;
                p.emission.AddBurst(new ParticleBurst(0f, 1));
                p.shape.enabled = false;
            });
        });

        var glow = frame.Centroid(c => c.R > 200 && c.G < 80);
        var dull = frame.Centroid(c => c.R is > 40 and < 120 && c.G < 30 && c.B < 30);
        Assert.True(glow.count > 500 && glow.x > W / 2f, $"the glowing cube: {glow.count} bright red pixels at x = {glow.x:0}");
        Assert.True(dull.count > 500 && dull.x < W / 2f, $"the cube without the keyword: {dull.count} dull red pixels at x = {dull.x:0}");

        var floor = frame.At(W / 2 + 300, H - 20);
        var shaded = frame.Centroid(c => c.R < floor.R - 40 && c.G < floor.G - 40 && c.B < floor.B - 40 && Math.Abs(c.R - c.G) < 15);
        Assert.True(shaded.count > 200, $"the blob shadow darkens {shaded.count} floor pixels (floor {floor})");

        // Half-transparent green over the sky: both show through.
        var puffPixel = frame.Centroid(c => c.G > 200 && c.R < 120 && c.B > 100 && c.B < 200);
        Assert.True(puffPixel.count > 200, $"the blended particle covers {puffPixel.count} pixels");
    }
}
