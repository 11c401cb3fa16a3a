using System.Diagnostics;
using System.Globalization;
using Skidfire.Engine.Replays;
using Skidfire.Game.Replays;

namespace Skidfire.Bench;

/// <summary>
/// Replays: a whole 180 s autopilot match played live headless (from a first run's start scene, with
/// the recorder on) against the same match played back from its file, and the bytes each match
/// writes. The playback has no autopilot to think for the player's car, so it should be faster.
/// </summary>
public static class ReplayBench
{
    public static void Run()
    {
        var live = new List<double>();
        var replay = new List<double>();
        var bytes = new List<long>();
        foreach (int seed in new[] { 11, 12, 13 })
        {
            string dir = TestFolder.NewPath("replay-bench");
            var watch = Stopwatch.StartNew();
            string path = RecordedRun.Play(dir, seed, 1, 180f)[0];
            live.Add(watch.Elapsed.TotalSeconds);
            bytes.Add(new FileInfo(path).Length);

            var file = ReplayFile.Load(path, MatchReplays.SimulationVersion);
            watch.Restart();
            using (var playback = new ReplayPlayback(file))
            {
                if (!playback.PlayToEnd()) Console.WriteLine("replay: seed " + seed + " parted: " + playback.parted);
            }
            replay.Add(watch.Elapsed.TotalSeconds);
            TestFolder.Delete(dir);
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "replay: 180 s match live {0:F2} s, played back {1:F2} s (replay/live {2:F2}x the speed); {3:F0} bytes written per match ({4})",
            live.Average(), replay.Average(), live.Average() / replay.Average(), bytes.Average(), string.Join(", ", bytes)));
    }
}
