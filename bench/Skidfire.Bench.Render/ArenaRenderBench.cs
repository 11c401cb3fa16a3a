using System.Diagnostics;
using Raylib_cs;
using Skidfire.Desktop;
using Skidfire.Desktop.Audio;
using Skidfire.Desktop.Input;
using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.Shell;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Color = Raylib_cs.Color;

namespace Skidfire.Bench.Render;

/// <summary>
/// The real arena drawn as the window draws it, mid-match: the desktop's own layers (the world, the
/// match HUD, input) round a seeded match with the autopilot in the player's car, each frame stepped
/// at 1/60 s, cleared, drawn and presented. Its frame times are held against an empty frame (clear
/// and present only) in the same window, and each goal is printed with met / NOT MET.
/// </summary>
public static class ArenaRenderBench
{
    public const double P99GoalMs = 8.3, MedianGoalRatio = 2.0;
    private const int Warmup = 120;
    private static readonly Color Sky = new(0x8E, 0xCD, 0xF5, 255);

    /// <summary>Opens a window of the given size, measures, prints the figures and closes it. 0 when every goal is met.</summary>
    public static int Run(int frames, int width, int height, string? screenshotPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Skidfire arena render benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (is there a display?)."); return 2; }
        Raylib.SetTargetFPS(0);
        using var data = new TestFolder("bench-arena-render");
        try
        {
            var empty = new double[frames];
            for (int f = -Warmup; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                Raylib.ClearBackground(Sky);
                Raylib.EndDrawing();
                if (f >= 0) empty[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }

            using var host = new GameHost(new GameHostOptions { Seed = 7, DataDirectory = data.Path });
            GameScenes.RegisterAll(host);
            host.Store.SetInts(("PrivacyAccepted", 1));
            using var layers = new LayerStack();
            // The window's layers but the sound: mixing is not drawing, and a machine without a sound card has none.
            var all = DesktopLayers.Create().Where(l => l is not SoundLayer).ToList();
            all.Add(new AutoplayInput());
            layers.Attach(all, host);
            var world = layers.Layers.OfType<WorldLayer>().Single();
            host.LoadScene(ArenaScene.Name);
            Frame(host, layers);
            SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
            for (int i = 0; i < 60 * 10; i++) Frame(host, layers); // countdown, GO, the first fights

            var full = new double[frames];
            var draw = new double[frames];
            long meshDraws = 0, instanced = 0;
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                double drawMs = Frame(host, layers, f == frames - 1 ? screenshotPath : null);
                full[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                draw[f] = drawMs;
                meshDraws += world.LastFrame.meshDraws;
                instanced += world.LastFrame.instancedCalls;
            }

            double emptyMedian = FrameTimes.Percentile(empty, 0.5), fullMedian = FrameTimes.Percentile(full, 0.5), fullP99 = FrameTimes.Percentile(full, 0.99);
            Console.WriteLine($"arena render at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: the real arena mid-match with its HUD, autopilot in the player's car, {frames} frames from 10 s in");
            Console.WriteLine($"  {meshDraws / (double)frames:0} mesh draws a frame ({instanced / (double)frames:0} of them instanced calls)");
            Console.WriteLine($"  empty frame (clear + present)     median {emptyMedian:0.00} ms   p99 {FrameTimes.Percentile(empty, 0.99):0.00} ms");
            Console.WriteLine($"  arena frame (step + draw + present) median {fullMedian:0.00} ms   p99 {fullP99:0.00} ms   max {full.Max():0.00} ms");
            Console.WriteLine($"  of which drawing (layers + present) median {FrameTimes.Percentile(draw, 0.5):0.00} ms   p99 {FrameTimes.Percentile(draw, 0.99):0.00} ms");
            bool p99Met = fullP99 <= P99GoalMs, ratioMet = fullMedian <= MedianGoalRatio * emptyMedian;
            Console.WriteLine($"  arena p99: {fullP99:0.00} ms (goal <= {P99GoalMs} ms) {(p99Met ? "met" : "NOT MET")}");
            Console.WriteLine($"  arena median / empty median: {fullMedian / emptyMedian:0.00}x (goal <= {MedianGoalRatio:0.0}x) {(ratioMet ? "met" : "NOT MET")}");
            return p99Met && ratioMet ? 0 : 1;
        }
        finally { Raylib.CloseWindow(); }
    }

    /// <summary>One window frame as the shell runs it; returns the milliseconds from the clear to the present.</summary>
    private static double Frame(GameHost host, LayerStack layers, string? screenshotPath = null)
    {
        host.Step(1f / 60f);
        long t0 = Stopwatch.GetTimestamp();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Sky);
        layers.Draw(host);
        if (screenshotPath is not null) FrameTimes.SaveScreen(screenshotPath);
        Raylib.EndDrawing();
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }
}
