using Skidfire.Game.AI;

namespace Skidfire.Desktop.Shell;

/// <summary>
/// What a soak keeps of its matches: running totals and extremes only, so that a thousand matches
/// cost no more memory than ten (keeping every match's records made the memory figure itself grow).
/// </summary>
public sealed class SoakTotals
{
    /// <summary>The match whose memory is the baseline: by then every pool and cache has grown to size.</summary>
    public const int MemoryBaselineMatch = 10;
    public const int MaxErrorKinds = 12;

    private readonly Dictionary<string, (int kills, int drives)> byModel = new(StringComparer.Ordinal);
    private readonly List<string> errorKinds = new();

    public int Matches { get; private set; }
    public int Errors { get; private set; }
    public int Exceptions { get; private set; }
    public int Warnings { get; private set; }
    public int Wrecks { get; private set; }
    /// <summary>Matches in which anything was logged as an error.</summary>
    public int MatchesWithErrors { get; private set; }
    public int EntitiesMin { get; private set; } = int.MaxValue;
    public int EntitiesMax { get; private set; } = int.MinValue;
    /// <summary>Managed memory after the reload of the baseline match (or of the first, in a shorter soak).</summary>
    public long MemoryBaseline { get; private set; }
    public int MemoryBaselineOf { get; private set; }
    public long MemoryMin { get; private set; } = long.MaxValue;
    public long MemoryMax { get; private set; } = long.MinValue;
    /// <summary>The matches where memory was lowest and highest, to find them in the per-match lines.</summary>
    public int MemoryMinAt { get; private set; }
    public int MemoryMaxAt { get; private set; }
    /// <summary>Memory after the last match's reload: against the baseline, what the soak grew by.</summary>
    public long MemoryLast { get; private set; }
    public int MemoryLastAt { get; private set; }
    public double SimulatedSeconds { get; private set; }
    public double WallSeconds { get; private set; }
    /// <summary>Why the soak stopped early, or null.</summary>
    public string? Stopped { get; set; }

    public IReadOnlyList<string> ErrorKinds => errorKinds;

    public IEnumerable<(string model, int kills, int drives)> Models
        => byModel.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => (p.Key, p.Value.kills, p.Value.drives));

    /// <summary>True when the soak found a fault: a match logged an error, or a match could not be played.</summary>
    public bool Failed => MatchesWithErrors > 0 || Stopped is not null || Matches == 0;

    public void Add(MatchSoak.MatchFigures f)
    {
        Matches++;
        Errors += f.errors;
        Exceptions += f.exceptions;
        Warnings += f.warnings;
        Wrecks += f.wrecks;
        if (f.errors > 0) MatchesWithErrors++;
        foreach (var k in f.kills)
        {
            var t = byModel.TryGetValue(k.model, out var v) ? v : default;
            byModel[k.model] = (t.kills + k.kills, t.drives + 1);
        }
        foreach (var line in f.errorLines)
            if (errorKinds.Count < MaxErrorKinds && !errorKinds.Contains(line)) errorKinds.Add(line);
        EntitiesMin = Math.Min(EntitiesMin, f.entitiesBesideCars);
        EntitiesMax = Math.Max(EntitiesMax, f.entitiesBesideCars);
        long memory = f.managedBytesAfterReload;
        if (f.match == 1 || f.match == MemoryBaselineMatch)
        {
            MemoryBaseline = MemoryMin = MemoryMax = memory;
            MemoryBaselineOf = MemoryMinAt = MemoryMaxAt = f.match;
        }
        else if (f.match > MemoryBaselineOf)
        {
            if (memory < MemoryMin) (MemoryMin, MemoryMinAt) = (memory, f.match);
            if (memory > MemoryMax) (MemoryMax, MemoryMaxAt) = (memory, f.match);
        }
        (MemoryLast, MemoryLastAt) = (memory, f.match);
        SimulatedSeconds += f.simulatedSeconds;
        WallSeconds += f.wallSeconds;
    }

    /// <summary>How far memory after a reload strayed from the baseline, as fractions (−0.03, +0.05).</summary>
    public (double low, double high) MemorySpread => (FromBaseline(MemoryMin), FromBaseline(MemoryMax));

    /// <summary>Memory after the last reload against the baseline, as a fraction: how much the soak grew.</summary>
    public double MemoryGrowth => FromBaseline(MemoryLast);

    private double FromBaseline(long bytes) => MemoryBaseline <= 0 ? 0 : bytes / (double)MemoryBaseline - 1.0;
}
