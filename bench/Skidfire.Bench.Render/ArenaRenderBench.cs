using System.Diagnostics;
using Raylib_cs;
using Skidfire.Desktop;
using Skidfire.Desktop.Audio;
using Skidfire.Desktop.Input;
using Skidfire.Desktop.Rendering;
using Skidfire.Desktop.Shell;
using Skidfire.Desktop.UI;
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

    /// <summary>
    /// Opens a window of the given size, measures, prints the figures and closes it. 0 when every goal
    /// is met. With <paramref name="profile"/> the frames are measured a second time, each section
    /// waited for and timed apart, and a table of where the time goes is printed after the goals.
    /// </summary>
    public static int Run(int frames, int width, int height, string? screenshotPath, bool profile = false)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "Skidfire arena render benchmark");
        if (!Raylib.IsWindowReady()) { Console.Error.WriteLine("No window could be opened (is there a display?)."); return 2; }
        Raylib.SetTargetFPS(0);
        using var data = new TestFolder("bench-arena-render");
        try
        {
            var empty = new double[frames];
            var emptyCpu = TimeSpan.Zero;
            for (int f = -Warmup; f < frames; f++)
            {
                if (f == 0) emptyCpu = CpuTime();
                long t0 = Stopwatch.GetTimestamp();
                Raylib.BeginDrawing();
                FrameClear.Clear(Sky);
                Raylib.EndDrawing();
                if (f >= 0) empty[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            }
            emptyCpu = CpuTime() - emptyCpu;

            using var host = new GameHost(new GameHostOptions { Seed = 7, DataDirectory = data.Path });
            GameScenes.RegisterAll(host);
            host.Store.SetInts(("PrivacyAccepted", 1));
            using var layers = new LayerStack();
            // The window's layers but the sound: mixing is not drawing, and a machine without a sound card has none.
            var all = DesktopLayers.Create().Where(l => l is not SoundLayer).ToList();
            all.Add(new AutoplayInput());
            layers.Attach(all, host);
            var world = layers.Layers.OfType<WorldLayer>().Single();
            var ui = layers.Layers.OfType<UiLayer>().Single();
            host.LoadScene(ArenaScene.Name);
            Frame(host, layers);
            SceneObject.Find(ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
            for (int i = 0; i < 60 * 10; i++) Frame(host, layers); // countdown, GO, the first fights

            var full = new double[frames];
            var draw = new double[frames];
            long meshDraws = 0, drawCalls = 0, vertices = 0;
            var labelsBefore = ui.OutlinedLabelPictures;
            var arenaCpu = CpuTime();
            for (int f = 0; f < frames; f++)
            {
                long t0 = Stopwatch.GetTimestamp();
                double drawMs = Frame(host, layers, f == frames - 1 ? screenshotPath : null);
                full[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                draw[f] = drawMs;
                meshDraws += world.LastFrame.meshDraws;
                drawCalls += world.LastFrame.drawCalls;
                vertices += world.LastFrame.vertices;
            }
            arenaCpu = CpuTime() - arenaCpu;
            var labels = ui.OutlinedLabelPictures;

            double emptyMedian = FrameTimes.Percentile(empty, 0.5), fullMedian = FrameTimes.Percentile(full, 0.5), fullP99 = FrameTimes.Percentile(full, 0.99);
            Console.WriteLine($"arena render at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: the real arena mid-match with its HUD, autopilot in the player's car, {frames} frames from 10 s in (load average {LoadAverage()})");
            Console.WriteLine($"  {meshDraws / (double)frames:0} meshes a frame in {drawCalls / (double)frames:0} draw calls, {vertices / (double)frames:0} vertices; {world.LastFrame.shapes} mesh shapes on the GPU");
            Console.WriteLine($"  outlined labels: {(labels.shown - labelsBefore.shown) / (double)frames:0.0} a frame shown from their pictures, {(labels.drawn - labelsBefore.drawn) / (double)frames:0.00} pictures redrawn a frame");
            Console.WriteLine($"  empty frame (clear + present)     median {emptyMedian:0.00} ms   p99 {FrameTimes.Percentile(empty, 0.99):0.00} ms");
            Console.WriteLine($"  arena frame (step + draw + present) median {fullMedian:0.00} ms   p99 {fullP99:0.00} ms   max {full.Max():0.00} ms");
            Console.WriteLine($"  of which drawing (layers + present) median {FrameTimes.Percentile(draw, 0.5):0.00} ms   p99 {FrameTimes.Percentile(draw, 0.99):0.00} ms");
            // The rasterizer's threads are this process's: its processor time is the frame's whole work,
            // which a loaded machine stretches far less than the wall-clock times above.
            Console.WriteLine($"  processor time a frame, all threads: empty {emptyCpu.TotalMilliseconds / frames:0.00} ms, arena {arenaCpu.TotalMilliseconds / frames:0.00} ms");
            bool p99Met = fullP99 <= P99GoalMs, ratioMet = fullMedian <= MedianGoalRatio * emptyMedian;
            Console.WriteLine($"  arena p99: {fullP99:0.00} ms (goal <= {P99GoalMs} ms) {(p99Met ? "met" : "NOT MET")}");
            Console.WriteLine($"  arena median / empty median: {fullMedian / emptyMedian:0.00}x (goal <= {MedianGoalRatio:0.0}x) {(ratioMet ? "met" : "NOT MET")}");
            if (profile) Profile(host, layers, frames);
            return p99Met && ratioMet ? 0 : 1;
        }
        finally { Raylib.CloseWindow(); }
    }

    private static TimeSpan CpuTime() => Process.GetCurrentProcess().TotalProcessorTime;

    private static string LoadAverage()
    {
        try { return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3)); }
        catch (IOException) { return "unknown"; }
        catch (UnauthorizedAccessException) { return "unknown"; }
    }

    /// <summary>One window frame as the shell runs it; returns the milliseconds from the clear to the present.</summary>
    private static double Frame(GameHost host, LayerStack layers, string? screenshotPath = null, bool withUi = true)
    {
        host.Step(1f / 60f);
        long t0 = Stopwatch.GetTimestamp();
        var profile = RenderProfile.For(host);
        profile?.BeginFrame();
        Raylib.BeginDrawing();
        FrameClear.Clear(host);
        profile?.Mark(RenderSection.Clear);
        if (withUi) layers.Draw(host);
        else foreach (var layer in layers.Layers) if (layer is not UiLayer) layer.Draw(host);
        profile?.Mark(RenderSection.Other);
        if (screenshotPath is not null) FrameTimes.SaveScreen(screenshotPath);
        Raylib.EndDrawing();
        profile?.Mark(RenderSection.Present);
        return Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
    }

    /// <summary>The same match played on, each frame's sections waited for and timed apart.</summary>
    private static void Profile(GameHost host, LayerStack layers, int frames)
    {
        var profile = new RenderProfile();
        host.SetService(profile);
        var sections = Enum.GetValues<RenderSection>();
        var times = sections.Select(_ => new double[frames]).ToArray();
        var total = new double[frames];
        var step = new double[frames];
        long waits = 0;
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            total[f] = Frame(host, layers);
            step[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds - total[f];
            for (int s = 0; s < sections.Length; s++) times[s][f] = profile.Frame[s];
            waits += profile.Waits;
        }
        host.SetService<RenderProfile>(null!);
        // What one wait costs when it waits for next to nothing (one small square): the profile's own
        // share of each section, a wait per section and per change between text and shapes.
        var idle = new double[200];
        Raylib.BeginDrawing();
        for (int i = 0; i < idle.Length; i++)
        {
            profile.BeginFrame();
            Raylib.DrawRectangle(10, 10, 8, 8, Sky);
            profile.Mark(RenderSection.Other);
            idle[i] = profile.Frame[(int)RenderSection.Other];
        }
        Raylib.EndDrawing();
        double sum = times.Sum(t => t.Average());
        Console.WriteLine($"where the time goes ({frames} more frames, each section waited for{(RenderProfile.CanWait ? "" : " -- NOT: the GL offers no finish, these are the CPU's side only")}; {waits / (double)frames:0.0} waits a frame at {FrameTimes.Percentile(idle, 0.5) * 1000:0} us each when idle)");
        Console.WriteLine($"  {"section",-14} {"median",8} {"p99",8} {"mean",8} {"share",6}");
        Console.WriteLine($"  {"game step",-14} {FrameTimes.Percentile(step, 0.5),8:0.000} {FrameTimes.Percentile(step, 0.99),8:0.000} {step.Average(),8:0.000}   (outside the drawing)");
        for (int s = 0; s < sections.Length; s++)
            Console.WriteLine($"  {sections[s],-14} {FrameTimes.Percentile(times[s], 0.5),8:0.000} {FrameTimes.Percentile(times[s], 0.99),8:0.000} {times[s].Average(),8:0.000} {times[s].Average() / sum,6:P0}");
        Console.WriteLine($"  {"profiled frame",-14} {FrameTimes.Percentile(total, 0.5),8:0.000} {FrameTimes.Percentile(total, 0.99),8:0.000} {total.Average(),8:0.000}   (drawing only; slower than a plain frame by the waits)");

        // The UI's cost without waits: plain frames with and without its layer, taken in turns.
        var with = new double[frames / 2];
        var without = new double[frames / 2];
        for (int f = 0; f < frames / 2 * 2; f++)
        {
            if (f % 2 == 0) with[f / 2] = Frame(host, layers);
            else without[f / 2] = Frame(host, layers, withUi: false);
        }
        Console.WriteLine($"  plain frames in turns, drawing only: with the UI median {FrameTimes.Percentile(with, 0.5):0.000} ms, without it {FrameTimes.Percentile(without, 0.5):0.000} ms (load average {LoadAverage()})");
    }
}
