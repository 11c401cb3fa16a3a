namespace Skidfire.Bench;

/// <summary>Benchmarks: run one by name, or all with no argument.</summary>
public static class Program
{
    private static readonly Dictionary<string, Action> benches = new(StringComparer.OrdinalIgnoreCase)
    {
        ["whole-match"] = WholeMatchBench.Execute,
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

    /// <summary>How many benches this process has run so far: the first one alone runs cold.</summary>
    public static int benchesRun { get; private set; }

    public static int Main(string[] args)
    {
        if (args.Length > 0 && (args[0] == "--help" || args[0] == "-h"))
        {
            Console.WriteLine("usage: Skidfire.Bench [name ...]   names: " + string.Join(", ", benches.Keys));
            return 0;
        }
        var names = args.Length > 0 ? args : benches.Keys.ToArray();
        foreach (var n in names)
        {
            if (!benches.TryGetValue(n.TrimStart('-'), out var run)) { Console.Error.WriteLine($"unknown benchmark \"{n}\""); return 2; }
            run();
            benchesRun++;
        }
        return 0;
    }
}
