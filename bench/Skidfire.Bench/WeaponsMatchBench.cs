using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Bench;

/// <summary>
/// A whole headless match in the arena with every weapon in play: four cars carrying all six weapons,
/// six boxes handing out every name, the blast pools, and the player's car flown by the scripted
/// finger that uses whatever it holds. Reports the frame cost (mean and p99), the bytes allocated
/// per frame, and what happened in the match.
/// </summary>
public static class WeaponsMatchBench
{
    public static void Run()
    {
        // Two whole matches first: the tiered JIT needs that long to settle on the frame loop's final
        // code, and a single short one still leaves the measured match twice as slow.
        Play(seed: 9, matchSeconds: 180f, report: false);
        Play(seed: 5, matchSeconds: 180f, report: false);
        Play(seed: 2, matchSeconds: 180f, report: true);
    }

    private static void Play(int seed, float matchSeconds, bool report)
    {
        using var match = new PilotedMatch("weapons", seed, matchSeconds);
        var cars = match.cars;
        var managers = cars.Select(c => c.GetComponent<WeaponManager>()!).ToArray();
        var held = new string?[cars.Count];
        var armed = new Dictionary<string, int>(StringComparer.Ordinal);
        match.Start();

        match.Measure(() =>
        {
            for (int c = 0; c < cars.Count; c++)
            {
                var now = managers[c]._currentWeapon;
                if (now != held[c] && now is not null) armed[now] = armed.GetValueOrDefault(now) + 1;
                held[c] = now;
            }
        });
        if (!report) return;

        int frames = match.frames, credited = match.Credited;
        long bytes = match.bytes;
        Console.WriteLine($"weapons-match: {frames} frames ({frames / 60f:0} s of a {matchSeconds:0} s match), 4 cars with all six weapons, 6 boxes, blast pools ({match.Pools})");
        Console.WriteLine(match.FrameLine());
        Console.WriteLine($"  allocated by the game: {bytes / (double)frames:0.0} B/frame ({bytes / 1024.0:0.0} KB over the match; the pilot's and the tally's own {match.pilotBytes / (double)frames:0.0} B/frame left out)");
        Console.WriteLine(match.SteppedLine());
        Console.WriteLine($"  in the match: {match.wrecks} wrecks, {credited} credited, {match.pilot.Taps} taps; armed {string.Join(", ", armed.OrderBy(a => a.Key).Select(a => a.Key + " " + a.Value))}");
    }
}
