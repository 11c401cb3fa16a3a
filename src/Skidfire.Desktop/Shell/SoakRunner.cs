using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// The headless soak: whole matches back to back under the autopilot's hands, one line of figures
/// per match and a closing verdict on the entity count and memory.
/// </summary>
public static class SoakRunner
{
    public const int SoakFailed = 3;

    /// <summary>Gives a headless host the autopilot's hands (for a plain timed run).</summary>
    public static Autopilot Hands(GameHost host, Difficulty level = Difficulty.Normal)
    {
        var autopilot = new Autopilot { level = level };
        InputState.For(host).source = autopilot;
        TouchPointerBridge.Install(host);
        return autopilot;
    }

    public static int Run(GameHost host, int matches, TextWriter output, CancellationToken cancel, Difficulty level = Difficulty.Normal)
    {
        var soak = new MatchSoak(host, new Autopilot { level = level });
        var all = new List<MatchSoak.MatchFigures>();
        for (int i = 1; i <= matches && !cancel.IsCancellationRequested; i++)
        {
            MatchSoak.MatchFigures figures;
            try { figures = soak.PlayOne(i, cancel); }
            catch (InvalidOperationException ex)
            {
                output.WriteLine($"soak: match {i} stopped: {ex.Message}");
                Log.Error("Soak stopped in match {0}: {1}", i, ex.Message);
                return SoakFailed;
            }
            all.Add(figures);
            output.WriteLine(figures.ToString());
            foreach (var line in figures.errorLines) output.WriteLine("  error: " + line);
        }
        if (all.Count == 0) return SoakFailed;

        var totals = new Dictionary<string, int>();
        foreach (var f in all)
            foreach (var k in f.kills) totals[k.model] = (totals.TryGetValue(k.model, out int t) ? t : 0) + k.kills;
        int errors = all.Sum(f => f.errors);
        bool sameEntities = all.All(f => f.entitiesBesideCars == all[0].entitiesBesideCars);
        double growth = all[^1].managedBytesAfterReload / (double)all[0].managedBytesAfterReload - 1.0;
        output.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "soak: {0} matches; errors {1}; wrecks {2}; entities beside the cars after each reload {3}; memory after the last match {4:+0.0;-0.0}% of after the first; {5:F0} s of play in {6:F1} s wall",
            all.Count, errors, all.Sum(f => f.wrecks),
            sameEntities ? all[0].entitiesBesideCars.ToString(CultureInfo.InvariantCulture) : "varied (" + string.Join(",", all.Select(f => f.entitiesBesideCars)) + ")",
            growth * 100, all.Sum(f => f.simulatedSeconds), all.Sum(f => f.wallSeconds)));
        output.WriteLine("soak: kills over all matches, by car: " + string.Join(", ", totals.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => p.Key + " " + p.Value)));
        var errorKinds = all.SelectMany(f => f.errorLines).Distinct().ToList();
        if (errorKinds.Count > 0) output.WriteLine("soak: error lines seen: " + string.Join(" | ", errorKinds.Take(12)));
        return 0;
    }
}
