using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Skidfire.Desktop;
using Skidfire.Desktop.Rendering;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Camera = Skidfire.Engine.Rendering.Camera;
using Color = Raylib_cs.Color;
using EColor = Skidfire.Engine.Color;
using Material = Skidfire.Engine.Rendering.Material;
using Mesh = Skidfire.Engine.Rendering.Mesh;

namespace Skidfire.Bench.Render;

/// <summary>
/// Frame times of a busy arena view (300 lit boxes, 500 particles, skid trails, blob shadows, bars
/// and a full HUD) against an empty frame (clear and present only), at the window's size. Run inside
/// an open window; the HUD is a stand-in drawn here unless UI layers (and the UI they draw) are passed in.
/// </summary>
public static class RenderBench
{
    public const int Boxes = 300, Particles = 500;

    public sealed record Result(double emptyMedianMs, double emptyP99Ms, double fullMedianMs, double fullP99Ms, long worldBytesPerFrame, WorldFrameStats stats);

    /// <summary>Opens a 1280×720 window, measures, prints the figures and closes it. Returns 0 when p99 meets 60 fps.</summary>
    public static int RunInOwnWindow(int frames = 600, IReadOnlyList<IDesktopLayer>? uiLayers = null, Action? buildUi = null, string? screenshotPath = null)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Skidfire render benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (is there a display?)."); return 2; }
        Raylib.SetTargetFPS(0);
        try
        {
            var r = Measure(frames, uiLayers, buildUi, screenshotPath);
            Print(r);
            return r.fullP99Ms <= 16.7 ? 0 : 1;
        }
        finally { Raylib.CloseWindow(); }
    }

    public static void Print(Result r)
    {
        Console.WriteLine($"render at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: {r.stats.meshDraws} lit meshes, {r.stats.particles} particles, {r.stats.trailSegments} trail pieces, {r.stats.shadows} shadows, {r.stats.quads} bars + HUD");
        Console.WriteLine($"  empty frame (clear + present)  median {r.emptyMedianMs:0.00} ms   p99 {r.emptyP99Ms:0.00} ms");
        Console.WriteLine($"  full frame                     median {r.fullMedianMs:0.00} ms   p99 {r.fullP99Ms:0.00} ms");
        Console.WriteLine($"  ratio full / empty             median {r.fullMedianMs / r.emptyMedianMs:0.00}x  p99 {r.fullP99Ms / r.emptyP99Ms:0.00}x   (goal p99 <= 16.7 ms: {(r.fullP99Ms <= 16.7 ? "met" : "missed")})");
        Console.WriteLine($"  world layer allocations        {r.worldBytesPerFrame} bytes per frame after warm-up");
    }

    /// <summary>Measures in the window that is open now; <paramref name="buildUi"/> adds the UI the layers draw to the scene.</summary>
    public static Result Measure(int frames, IReadOnlyList<IDesktopLayer>? uiLayers = null, Action? buildUi = null, string? screenshotPath = null)
    {
        const int warmup = 30;
        var empty = new double[frames];
        for (int f = -warmup; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(142, 205, 245, 255));
            Raylib.EndDrawing();
            if (f >= 0) empty[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }

        using var data = new TestFolder("bench-render");
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data.Path });
        host.RegisterScene("Bench", _ => { BuildArena(); buildUi?.Invoke(); });
        host.LoadScene("Bench");
        using var world = new WorldLayer();
        world.Attach(host);
        foreach (var l in uiLayers ?? Array.Empty<IDesktopLayer>()) l.Attach(host);
        var hud = uiLayers is { Count: > 0 } ? null : new StandInHud();

        var full = new double[frames];
        long bytes = 0;
        for (int f = -warmup; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Step(1f / 60f);
            Raylib.BeginDrawing();
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            world.Draw(host);
            if (f >= 0) bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
            if (hud is not null) hud.Draw(f);
            else foreach (var l in uiLayers!) l.Draw(host);
            if (f == frames - 1 && screenshotPath is not null) FrameTimes.SaveScreen(screenshotPath);
            Raylib.EndDrawing();
            if (f >= 0) full[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        var stats = world.LastFrame;
        return new Result(FrameTimes.Percentile(empty, 0.5), FrameTimes.Percentile(empty, 0.99), FrameTimes.Percentile(full, 0.5), FrameTimes.Percentile(full, 0.99), bytes / frames, stats);
    }


    /// <summary>The arena benchmark scene: floor, 300 boxes in five palettes, ten smoke plumes of 50 particles, trails and bars.</summary>
    public static void BuildArena()
    {
        var cam = new Entity("Main Camera") { tag = RenderWorld.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 14f, -26f);
        cam.transform.LookAt(new Vector3(0f, 0f, 4f));
        var sun = new Entity("Sun");
        sun.AddComponent<Light>(l => l.intensity = 0.75f);
        sun.transform.rotation = Mathx.Euler(50f, 30f, 0f);

        new Entity("Floor").AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Plane(80f, 80f);
            r.sharedMaterial = new Material("Floor") { color = EColor.Hex("#CDBFA4") };
        });
        string[] palette = { "#E63946", "#2F80ED", "#27AE60", "#F2994A", "#9B51E0", "#5D6B80", "#A47148" };
        var box = Mesh.Box();
        var materials = new Material[palette.Length];
        for (int i = 0; i < palette.Length; i++) materials[i] = new Material(palette[i]) { color = EColor.Hex(palette[i]) };
        for (int i = 0; i < Boxes; i++)
        {
            var e = new Entity("Box" + i);
            e.transform.position = new Vector3((i % 20 - 9.5f) * 2.2f, 0.5f, (i / 20 - 5f) * 2.2f);
            e.transform.rotation = Mathx.Euler(0f, i * 17f, 0f);
            int k = i;
            e.AddComponent<MeshRenderer>(r => { r.mesh = box; r.sharedMaterial = materials[k % materials.Length]; r.castShadows = k % 10 == 0; });
        }
        for (int i = 0; i < 10; i++)
        {
            var e = new Entity("Smoke" + i);
            e.transform.position = new Vector3((i - 4.5f) * 4f, 1f, 0f);
            e.transform.rotation = Mathx.Euler(-90f, 0f, 0f);
            e.AddComponent<ParticleSystem>(p =>
            {
                p.main.startLifetime = 2f;
                p.main.startSpeed = new MinMaxFloat(0.8f, 1.6f);
                p.main.startSize = new MinMaxFloat(0.5f, 0.9f);
                p.main.startColor = EColor.Hex("#3A3A3A").WithAlpha(0.6f);
                p.main.maxParticles = Particles / 10;
                p.emission.rateOverTime = 40f;
                p.shape.angle = 15f;
                p.shape.radius = 0.3f;
                p.colorOverLifetime.enabled = true;
                p.colorOverLifetime.color = Gradient.Fade(EColor.white, EColor.white.WithAlpha(0f));
            });
        }
        for (int i = 0; i < 5; i++)
        {
            var car = new Entity("Car" + i);
            car.transform.position = new Vector3((i - 2f) * 6f, 1.5f, -8f);
            car.AddComponent<QuadRenderer>(q => { q.color = EColor.Hex("#3DDC84"); q.backgroundColor = EColor.black.WithAlpha(0.5f); q.fillAmount = 0.3f + 0.15f * i; q.size = new Vector2(2f, 0.25f); });
            var shadow = new Entity("Shadow" + i);
            shadow.transform.position = new Vector3((i - 2f) * 6f, 0.01f, -8f);
            shadow.AddComponent<BlobShadow>();
            var wheel = new Entity("Skid" + i);
            var trail = wheel.AddComponent<TrailRenderer>(t => { t.time = 30f; t.startWidth = 0.3f; t.endWidth = 0.3f; t.color = EColor.black.WithAlpha(0.5f); t.minVertexDistance = 0.25f; });
            for (int k = 0; k < 60; k++) trail.AddPosition(new Vector3((i - 2f) * 6f + MathF.Sin(k * 0.2f) * 1.5f, 0f, -18f + k * 0.3f));
            trail.emitting = false;
        }
    }

    /// <summary>A HUD of the arena's weight: panels, a scoreboard, timer, coins, buttons and labels.</summary>
    private sealed class StandInHud
    {
        private readonly string[] rows = { "1  You        3", "2  Red        2", "3  Blue       2", "4  Green      1", "5  Purple     0" };
        private readonly string[] timer = new string[60];
        private static readonly Color Panel = new(20, 33, 61, 217);

        public StandInHud()
        {
            for (int s = 0; s < timer.Length; s++) timer[s] = $"1:{s:00}";
        }

        public void Draw(int frame)
        {
            float k = Raylib.GetScreenHeight() / 1080f;
            Rect(48, 48, 420, 330, k);
            for (int i = 0; i < rows.Length; i++) Raylib.DrawText(rows[i], (int)(72 * k), (int)((72 + i * 56) * k), (int)(40 * k), i == 0 ? Color.White : new Color(184, 196, 217, 255));
            Rect(810, 48, 300, 110, k);
            Raylib.DrawText(timer[(frame / 60 % 60 + 60) % 60], (int)(880 * k), (int)(66 * k), (int)(64 * k), Color.White);
            Rect(1560, 48, 312, 96, k);
            Raylib.DrawCircle((int)(1610 * k), (int)(96 * k), 28 * k, new Color(255, 195, 0, 255));
            Raylib.DrawText("1234", (int)(1660 * k), (int)(72 * k), (int)(48 * k), Color.White);
            for (int b = 0; b < 6; b++)
            {
                Rect(48 + b * 200, 820, 160, 120, k);
                Raylib.DrawText("W" + b, (int)((88 + b * 200) * k), (int)(860 * k), (int)(40 * k), Color.White);
            }
            Raylib.DrawRectangle(0, (int)(980 * k), Raylib.GetScreenWidth(), (int)(100 * k), new Color(30, 30, 30, 255));
            Raylib.DrawText("Killed By Red", (int)(760 * k), (int)(460 * k), (int)(64 * k), Color.White);
        }

        private static void Rect(float x, float y, float w, float h, float k)
            => Raylib.DrawRectangleRounded(new Rectangle(x * k, y * k, w * k, h * k), 48f / MathF.Min(w, h), 8, Panel);
    }
}
