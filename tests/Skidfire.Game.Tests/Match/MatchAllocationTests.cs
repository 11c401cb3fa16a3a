using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Health;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Match;

public class MatchAllocationTests
{
    private const float Frame = 1f / 60f;

    /// <summary>What a match showed and made on its own thread, frame by frame.</summary>
    private sealed class Tally
    {
        public readonly int[] fired = new int[(int)WeaponKind.KillVolume + 1];
        public int wrecks, frames, skipped;
        public long bytes;
        public readonly List<(int frame, double time, long bytes)> allocating = new(64);
    }

    /// <summary>
    /// Plays a whole match from the countdown to time-up with the computer drivers and the autopilot
    /// (a new host each time, as a match after another in the same process), counting the bytes the
    /// game thread allocates in each frame. A background collection of the whole heap voids this
    /// thread's allocation buffer, which reads as a few KB allocated although nothing was: a frame
    /// that saw one is left out (and counted), so a loaded machine cannot fail the test.
    /// </summary>
    private static Tally Play(int seed, float seconds)
    {
        var dir = TestFolder.NewPath("match-alloc");
        try
        {
            using var host = new GameHost(new GameHostOptions { Seed = seed, DataDirectory = dir, InputSource = new Autopilot() });
            TouchPointerBridge.Install(host);
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(Frame);
            var game = GameManager.Instance!;
            game.matchTime = game.timeRemaining = seconds;
            var tally = new Tally();
            var events = CombatEvents.Current;
            events.Fired += e => tally.fired[(int)e.Kind]++;
            events.Wrecked += _ => tally.wrecks++;
            while (!game.GameOver && tally.frames < 60 * (seconds + 60))
            {
                int collections = GC.CollectionCount(2);
                long before = GC.GetAllocatedBytesForCurrentThread();
                host.Step(Frame);
                long made = GC.GetAllocatedBytesForCurrentThread() - before;
                tally.frames++;
                if (made == 0) continue;
                if (GC.CollectionCount(2) != collections) { tally.skipped++; continue; }
                tally.bytes += made;
                if (tally.allocating.Count < tally.allocating.Capacity) tally.allocating.Add((tally.frames, host.Clock.time, made));
            }
            Assert.True(game.GameOver, "the match did not reach time-up");
            return tally;
        }
        finally { TestFolder.Delete(dir); }
    }

    [Fact]
    public void AWholeMatchWithWrecksAndEveryWeaponsFirstUseAllocatesNothingOnTheGameThread()
    {
        // The first match of a process makes what the runtime and the game build once per process:
        // the same match is played first, so the one measured is a match played after another.
        Play(seed: 16, seconds: 180f);
        var match = Play(seed: 16, seconds: 180f);

        var kinds = new[] { WeaponKind.Cannon, WeaponKind.TargetSystem, WeaponKind.Missile, WeaponKind.Mine, WeaponKind.MiniGun, WeaponKind.Spikes };
        Assert.All(kinds, k => Assert.True(match.fired[(int)k] > 0, k + " was never used"));
        Assert.True(match.wrecks >= 3, "only " + match.wrecks + " wrecks");
        Assert.True(match.skipped < match.frames / 100, match.skipped + " frames saw a full collection");
        Assert.True(match.bytes == 0, $"{match.bytes} B over {match.frames} frames; allocating frames (frame, game time, bytes): "
            + string.Join(", ", match.allocating.Select(a => $"({a.frame}, {a.time:0.00} s, {a.bytes} B)")));
    }
}
