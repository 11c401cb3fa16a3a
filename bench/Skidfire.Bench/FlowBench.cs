using System.Diagnostics;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Rendering;
using Skidfire.Engine.Services;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Effects;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Bench;

/// <summary>
/// The scene flow's costs: merging the arena's decoration when the arena starts, a whole scene change
/// behind the loading screen (per frame, while the bar runs), and a settled frame of the frame counter.
/// </summary>
public static class FlowBench
{
    public static void Run()
    {
        string dir = TestFolder.NewPath("bench-flow");
        try
        {
            Combine(dir);
            SceneChange(dir);
        }
        finally
        {
            TestFolder.Delete(dir);
        }
    }

    private static void Combine(string dir)
    {
        const int rounds = 20;
        double total = 0;
        int pieces = 0, vertices = 0, groups = 0;
        for (int i = 0; i < rounds + 3; i++)
        {
            using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir });
            host.RegisterScene("Decoration", _ => ArenaDecoration.Build());
            host.LoadScene("Decoration");
            var sw = Stopwatch.StartNew();
            host.Step(1 / 60f);   // every combiner runs on its first frame
            sw.Stop();
            if (i < 3) continue;  // warm-up
            total += sw.Elapsed.TotalMilliseconds;
            if (i == 3)
            {
                foreach (var c in SceneObject.FindObjectsOfType<CombineMultipleMeshes>())
                {
                    groups++;
                    pieces += c.objectsToCombine!.Length;
                    vertices += c.GetComponent<MeshRenderer>()!.mesh!.vertexCount;
                }
            }
        }
        Console.WriteLine($"flow: arena decoration, {pieces} pieces merged into {groups} meshes ({vertices} vertices; {groups} renderers to draw instead of {pieces})");
        Console.WriteLine($"  merge on the arena's first frame: {total / rounds,8:F3} ms");
    }

    private static void SceneChange(string dir)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dir });
        NetworkReachability.Of(host).simulatedState = NetworkReachabilityState.ReachableViaLocalAreaNetwork;
        GameScenes.RegisterAll(host);
        host.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
        host.LoadScene(GameScenes.StartScene);
        host.RunUntil(() => host.ActiveScene?.name == ArenaScene.Name && LoadingScreenManager.Instance!.activeLoads == 0, 10f);

        // Garage and back, ten times: every frame of it is behind the loading screen or settling.
        int frames = 0;
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int round = 0; round < 10; round++)
        {
            foreach (var target in new[] { Skidfire.Game.Content.Garage.GarageScene.Name, ArenaScene.Name })
            {
                LoadingScreenManager.Instance!.LoadSceneAsync(target);
                while (LoadingScreenManager.Instance!.activeLoads > 0)
                {
                    host.Step(1 / 60f);
                    frames++;
                }
            }
        }
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"flow: 20 scene changes behind the loading screen, {frames} frames ({frames / 20.0:F0} per change)");
        Console.WriteLine($"  per frame while loading:  {sw.Elapsed.TotalMilliseconds / frames,8:F3} ms   {bytes / frames,8} B allocated (the per-frame bar log lines, the new scenes)");

        // Settled in the arena: the frame counter and the rest of the front end add nothing per frame.
        for (int i = 0; i < 300; i++) host.Step(1 / 60f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var settled = Stopwatch.StartNew();
        for (int i = 0; i < 600; i++) host.Step(1 / 60f);
        settled.Stop();
        Console.WriteLine($"  arena frame, settled:     {settled.Elapsed.TotalMilliseconds / 600,8:F3} ms   {(GC.GetAllocatedBytesForCurrentThread() - before) / 600,8} B allocated (whole host)");
    }
}
