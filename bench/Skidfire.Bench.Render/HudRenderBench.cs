using System.Diagnostics;
using Raylib_cs;
using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.UI;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Hud;
using Skidfire.Game.Settings;

namespace Skidfire.Bench.Render;

/// <summary>
/// The player's HUD drawn in a running arena match (radar on, the cars driving), in blocks of frames
/// with the HUD shown and hidden in turn: the UI layer's draw time with and without it, the whole
/// frame's, and what the UI layer allocates per frame with the HUD up.
/// </summary>
public static class HudRenderBench
{
    public static int Run(int frames, int width, int height)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Skidfire HUD benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (is there a display?)."); return 2; }
        Raylib.SetTargetFPS(0);
        var data = Path.Combine(Path.GetTempPath(), "skidfire-hud-bench-" + Environment.ProcessId);
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 5, DataDirectory = data });
            GameScenes.RegisterAll(host);
            host.Store.SetInts(("PrivacyAccepted", 1), (GameSetting.Radar.key, 1));
            using var world = new WorldLayer();
            using var ui = new UiLayer();
            world.Attach(host);
            ui.Attach(host);
            host.LoadScene(ArenaScene.Name);
            Frame(host, world, ui, out _, out _);
            SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
            for (int i = 0; i < 300; i++) Frame(host, world, ui, out _, out _); // countdown, GO, first pickups
            var canvas = SceneObject.Find(HudCanvas.CanvasName)!;

            const int block = 30;
            var onUi = new List<double>(); var offUi = new List<double>();
            var onAll = new List<double>(); var offAll = new List<double>();
            long onBytes = 0, offBytes = 0; int onFrames = 0, offFrames = 0;
            for (int f = 0; f < frames; f++)
            {
                bool shown = f / block % 2 == 0;
                if (canvas.activeSelf != shown) canvas.SetActive(shown);
                long t0 = Stopwatch.GetTimestamp();
                Frame(host, world, ui, out double uiMs, out long uiBytes);
                double all = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                if (f % block < 2) continue; // the frame after a switch lays the HUD out afresh
                (shown ? onUi : offUi).Add(uiMs);
                (shown ? onAll : offAll).Add(all);
                if (shown) { onBytes += uiBytes; onFrames++; }
                else { offBytes += uiBytes; offFrames++; }
            }
            Console.WriteLine($"hud render at {width}x{height}: the arena match drawn with the player's HUD (radar on) and without, {frames} frames");
            Console.WriteLine($"  UI layer draw   with HUD median {Median(onUi):0.000} ms   without {Median(offUi):0.000} ms   HUD {Median(onUi) - Median(offUi):0.000} ms");
            Console.WriteLine($"  whole frame     with HUD median {Median(onAll):0.000} ms   without {Median(offAll):0.000} ms");
            Console.WriteLine($"  UI layer allocations: with the HUD {(onFrames > 0 ? onBytes / (double)onFrames : 0):0.0} B per frame, without {(offFrames > 0 ? offBytes / (double)offFrames : 0):0.0} B per frame");
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }

    private static void Frame(GameHost host, WorldLayer world, UiLayer ui, out double uiMs, out long uiBytes)
    {
        host.Step(1f / 60f);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(0x8E, 0xCD, 0xF5, 255));
        world.Draw(host);
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        ui.Draw(host);
        Rlgl.DrawRenderBatchActive(); // the HUD's own triangles, not the next frame's, count here
        uiMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        uiBytes = GC.GetAllocatedBytesForCurrentThread() - b0;
        Raylib.EndDrawing();
    }

    private static double Median(List<double> v)
    {
        if (v.Count == 0) return 0;
        var a = v.ToArray();
        Array.Sort(a);
        return a[a.Length / 2];
    }
}
