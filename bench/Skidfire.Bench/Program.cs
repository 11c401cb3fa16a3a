/*
 * Runs the benchmarks named on the command line, or the whole table when none is named. Main takes
 * the options out first, storing the field size here and the process count in ColdMatchBench, so
 * both are set before a benchmark starts. It returns 0 on success and 2 for a bad option or an
 * unknown name.
 */
namespace Skidfire.Bench;

/// <summary>Benchmarks: run one by name, or all with no argument.</summary>
public static class Program
{
    /// <summary>
    /// One entry here makes a benchmark runnable by name in any letter case, lists it in the help
    /// and adds it to the full run.
    /// </summary>
    private static readonly Dictionary<string, Action> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["whole-match"] = WholeMatchBench.Execute,
        ["cold-match"] = ColdMatchBench.Execute,
        ["match-alloc"] = MatchAllocBench.Execute,
        ["core-frame"] = CoreFrameBench.Run,
        ["fight-match"] = FightMatchBench.Run,
        ["ai-match"] = AiMatchBench.Execute,
        ["weapons-match"] = WeaponsMatchBench.Run,
        ["physics-arena"] = PhysicsArenaBench.Run,
        ["physics-reactivate"] = PhysicsReactivateBench.Run,
        ["media-frame"] = MediaFrameBench.Run,
        ["ads"] = AdsBench.Run,
        ["store-save"] = StoreSaveBench.Run,
        ["tweens"] = TweenBench.Run,
        ["arena-match"] = ArenaMatchBench.Execute,
        ["ui"] = UiBench.Run,
        ["particles"] = ParticleBench.Run,
        ["results"] = ResultsBench.Run,
        ["flow"] = FlowBench.Run,
        ["garage"] = GarageBench.Run,
        ["hud"] = HudBench.Run,
        ["match-stats"] = MatchStatsBench.Execute,
        ["replay"] = ReplayBench.Run,
    };

    /// <summary>Cars in the match benchmarks that take a field size ("--cars N", 4 to 32; four by default).</summary>
    public static int cars { get; private set; } = 4;

    /// <summary>How many benches this process has run so far: the first one alone runs cold.</summary>
    public static int benchesRun { get; private set; }

    public static int Main(string[] args)
    {
        // Help is recognised only as the first argument.
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.WriteLine("usage: Skidfire.Bench [--cars N] [name ...]   names: " + string.Join(", ", benches.Keys));
            Console.WriteLine("  --cars N   cars in the whole-match and cold-match benchmarks (4 to 32, default 4)");
            Console.WriteLine("  --runs N   fresh processes for cold-match (1 to 50, default 5)");
            return 0;
        }
        var rest = new List<string>();
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--runs")
            {
                // A missing, non-numeric or out-of-range value ends the program before any
                // benchmark runs; "--runs 0" is refused.
                if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int r) || r < 1 || r > 50)
                {
                    Console.Error.WriteLine("--runs expects a number of processes from 1 to 50");
                    return 2;
                }
                ColdMatchBench.runs = r;
                // Steps over the value, so in "--runs 3 hud" the 3 is not taken for a name.
                i++;
                continue;
            }
            // Anything else is kept as a name, so a mistyped option is reported later as an
            // unknown benchmark.
            if (args[i] != "--cars") { rest.Add(args[i]); continue; }
            if (i + 1 >= args.Length || !int.TryParse(args[i + 1], out int n) || n < 4 || n > 32)
            {
                Console.Error.WriteLine("--cars expects a number of cars from 4 to 32");
                return 2;
            }
            cars = n;
            i++;
        }
        // Matches only when the child name is the sole argument left, and is checked before names
        // are looked up in the table.
        if (rest is [ColdMatchBench.ChildName]) { ColdMatchBench.ExecuteChild(); return 0; }
        var names = rest.Count > 0 ? rest.ToArray() : benches.Keys.ToArray();
        foreach (var n in names)
        {
            // Leading dashes are dropped, so "--hud" works like "hud". Names are checked as they
            // are reached, so benchmarks listed before an unknown one have already run.
            if (!benches.TryGetValue(n.TrimStart('-'), out var run)) { Console.Error.WriteLine($"unknown benchmark \"{n}\""); return 2; }
            run();
            // Counted after the run, so the first benchmark still reads 0.
            benchesRun++;
        }
        return 0;
    }
}
