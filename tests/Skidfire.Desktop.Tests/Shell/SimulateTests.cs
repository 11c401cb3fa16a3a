namespace Skidfire.Desktop.Tests.Shell;

/// <summary>--simulate as a player or the computer drivers' engineer runs it: a child process, its report folder.</summary>
public sealed class SimulateTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-simulate-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private DesktopApp.Result Simulate(string report, int workers) =>
        DesktopApp.Run(["--simulate", "3", "--match-seconds", "25", "--seed", "40", "--workers", workers.ToString(), "--report", Path.Combine(dir, report)]);

    [Fact]
    public void TheReportIsTheSameByteForByteWhateverTheNumberOfThreads()
    {
        var one = Simulate("one", 1);
        var three = Simulate("three", 3);
        Assert.True(one.ExitCode == 0, one.Output + one.Error);
        Assert.True(three.ExitCode == 0, three.Output + three.Error);

        string[] files = ["matches.csv", "summary.txt", "kills-wrecks-by-model.png", "weapon-kill-share.png", "targeted-share.png",
            "spawn-wrecks.png", "homing-hit-rate.png", "time-held-still.png", "player-win-rate.png"];
        foreach (var file in files)
            Assert.True(File.ReadAllBytes(Path.Combine(dir, "one", file)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(dir, "three", file))),
                file + " differs between one thread and three");

        // Every car of every match: a header and four rows a match, the player first, in seed order.
        var rows = File.ReadAllLines(Path.Combine(dir, "one", "matches.csv"));
        Assert.Equal(1 + 3 * 4, rows.Length);
        var header = rows[0].Split(',');
        foreach (var column in new[] { "pins_over_3s", "targeted_share", "model", "kills_cannon", "hits_targetsystem", "spawn_wrecks", "still_time" })
            Assert.Contains(column, header);
        Assert.Equal(["1", "40", "1", "You"], rows[1].Split(',')[..4]);
        Assert.Equal(["3", "42", "1", "You"], rows[9].Split(',')[..4]);
        Assert.All(rows.Skip(1), r => Assert.Equal(header.Length, r.Split(',').Length));
        Assert.Contains("3 matches played", one.Output);
        Assert.Contains("share of being targeted", one.Output);
    }

    [Theory]
    [InlineData("--simulate", "0")]
    [InlineData("--report", "out")]
    [InlineData("--simulate", "2", "--matches", "2")]
    [InlineData("--simulate", "2", "--workers", "0")]
    public void ABadSimulationRequestGetsOneLineAndExitCode2(params string[] args)
    {
        var run = DesktopApp.Run(args);
        Assert.Equal(2, run.ExitCode);
        Assert.StartsWith("skidfire: ", Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }
}
