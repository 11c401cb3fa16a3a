using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Garage;

namespace Skidfire.Bench;

/// <summary>
/// The garage's costs: an idle frame (the turntable spin and the camera rig), a frame while a step
/// between cars runs (showcase spin, slow-down, camera glide), and the step itself.
/// </summary>
public static class GarageBench
{
    public static void Run()
    {
        string dir = TestFolder.NewPath("bench-garage");
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir });
            GameScenes.RegisterAll(host);
            host.LoadScene(GarageScene.Name);
            host.RunFor(3f);
            for (int i = 0; i < 600; i++) host.Step(1 / 60f); // warm up
            var store = SceneObject.FindObjectOfType<CarStore>()!;

            const int idleFrames = 6000;
            var (idleMs, idleBytes) = Measure(() => { for (int i = 0; i < idleFrames; i++) host.Step(1 / 60f); });
            Console.WriteLine($"garage idle frame, cold (the JIT still tiering up): {idleMs * 1000 / idleFrames:0.0} µs, {idleBytes / (double)idleFrames:0.0} bytes allocated per frame ({idleFrames} frames)");

            const int steps = 200, framesPerStep = 150;
            double stepMs = 0; long stepBytes = 0;
            int direction = 1;
            var (totalMs, totalBytes) = Measure(() =>
            {
                for (int s = 0; s < steps; s++)
                {
                    int next = store.currentCarIndex + direction;
                    if (next < 0 || next >= store.carCount) direction = -direction;
                    var (ms, bytes) = Measure(() => { if (direction > 0) store.OnRightArrowClicked(); else store.OnLeftArrowClicked(); });
                    stepMs += ms; stepBytes += bytes;
                    for (int i = 0; i < framesPerStep; i++) host.Step(1 / 60f);
                }
            });
            int frames = steps * framesPerStep;
            Console.WriteLine($"garage step (tap): {stepMs * 1000 / steps:0.0} µs, {stepBytes / (double)steps:0} bytes allocated per tap ({steps} taps)");
            Console.WriteLine($"garage frame during steps: {(totalMs - stepMs) * 1000 / frames:0.0} µs, {(totalBytes - stepBytes) / (double)frames:0.0} bytes allocated per frame ({frames} frames)");
            var (againMs, againBytes) = Measure(() => { for (int i = 0; i < idleFrames; i++) host.Step(1 / 60f); });
            Console.WriteLine($"garage idle frame, warm: {againMs * 1000 / idleFrames:0.0} µs, {againBytes / (double)idleFrames:0.0} bytes allocated per frame");
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }

    private static (double ms, long bytes) Measure(Action action)
    {
        long b0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        action();
        sw.Stop();
        return (sw.Elapsed.TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - b0);
    }
}
