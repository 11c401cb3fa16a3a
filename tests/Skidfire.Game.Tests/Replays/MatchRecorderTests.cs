/*
 * Records a run of two matches to a temporary folder, then loads the saved files and plays them
 * back, comparing state digests along the way. An untouched file must play to its end with the
 * same frame count; one with a single altered digest must stop there and report the frame, the car
 * and both digests.
 */
using Skidfire.Engine.Replays;
using Skidfire.Game.Match;
using Skidfire.Game.Replays;

namespace Skidfire.Game.Tests.Replays;

public class MatchRecorderTests
{
    [Fact]
    public void Every_match_of_a_run_replays_in_a_fresh_host_with_every_digest_matching_and_a_changed_one_names_its_second_and_car()
    {
        string dir = Path.Combine(Path.GetTempPath(), "skidfire-recorder-" + Guid.NewGuid().ToString("N"));
        try
        {
            var saved = RecordedRun.Play(dir, seed: 5, matches: 2, matchSeconds: 12f);
            Assert.Equal(2, saved.Count);
            Assert.All(saved, p => Assert.StartsWith(Path.Combine(dir, MatchReplays.FolderName), p));

            foreach (var path in saved)
            {
                var file = ReplayFile.Load(path, MatchReplays.SimulationVersion);
                Assert.InRange(file.digests.Count, 15, 25); // the start, twelve seconds of play and the wind-down
                Assert.Equal("Hornet", file.Info(MatchReplays.InfoCar));
                // The line-up text holds one entry per car separated by semicolons, so four parts
                // mean four cars.
                Assert.Equal(4, file.Info(MatchReplays.InfoLineUp)!.Split(';').Length);
                using var playback = new ReplayPlayback(file);
                Assert.True(playback.PlayToEnd(), path + ": " + playback.parted);
                Assert.Equal(file.frameCount, playback.FramesPlayed);
                // A match that merely ran out of frames would not set this; it shows that the
                // playback reached the match's end.
                Assert.True(GameManager.Instance!.GameOver);
            }

            // One digest changed in the third car's lane: the replay parts there and names that car.
            var tampered = ReplayFile.Load(saved[1], MatchReplays.SimulationVersion);
            var d = tampered.digests[9];
            // Shifted by 32, the mask flips bits 32 and 40 and leaves the other lanes alone. The
            // entry is replaced by a copy, so d still holds the true digest for the comparison
            // below.
            tampered.digests[9] = d with { digest = d.digest ^ (0x0101UL << 32) };
            using var parting = new ReplayPlayback(tampered);
            Assert.False(parting.PlayToEnd());
            // Index 2 is the third car, matching the altered lane; its entry splits at the equals
            // sign into the two parts that the report prints.
            var lineUp = tampered.Info(MatchReplays.InfoLineUp)!.Split(';')[2].Split('=');
            Assert.Equal(new ReplayPlayback.Parting(10, false, d.frame, $"{lineUp[0]} ({lineUp[1]})", tampered.digests[9].digest, d.digest), parting.parted);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
