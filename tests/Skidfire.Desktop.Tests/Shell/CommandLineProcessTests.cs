namespace Skidfire.Desktop.Tests.Shell;

/// <summary>The command line as a player meets it: exit codes and what is printed.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-cli-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    [Fact]
    public void HelpListsEveryOptionAndExits0()
    {
        var run = DesktopApp.Run(["--help"]);

        Assert.Equal(0, run.ExitCode);
        foreach (var option in new[] { "--data-dir", "--seed", "--frames", "--screenshot", "--window", "--fullscreen", "--offline", "--headless", "--help" })
            Assert.Contains(option, run.Output);
    }

    [Theory]
    [InlineData("--frames", "abc")]
    [InlineData("--frames", "0")]
    [InlineData("--window", "12")]
    [InlineData("--window", "100x100")]
    [InlineData("--seed", "1.5")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--headless", "--screenshot", "shot.png")]
    [InlineData("--no-such-option")]
    public void ABadValueGetsOneLineAndExitCode2(params string[] args)
    {
        var run = DesktopApp.Run([.. args, "--data-dir", dir]);

        Assert.Equal(2, run.ExitCode);
        var lines = Lines(run.Error);
        Assert.True(lines.Length == 1, "expected one line, got:\n" + run.Error);
        Assert.StartsWith("skidfire: ", lines[0]);
        Assert.Empty(Directory.GetFileSystemEntries(dir)); // nothing started, nothing written
    }

    [Fact]
    public void HeadlessStepsTheFramesAndPrintsASummary()
    {
        var run = DesktopApp.Run(["--headless", "--frames", "60", "--seed", "7", "--data-dir", dir]);

        Assert.True(run.ExitCode == 0, run.Output + run.Error);
        var summary = Assert.Single(Lines(run.Output), l => l.StartsWith("headless: "));
        Assert.Matches(@"^headless: 60 frames, 1\.00 s simulated, \d+ ms wall, [\d.]+ ms/frame, \d+ B allocated/frame$", summary);
    }

    [Fact]
    public void ADataFolderThatCannotBeMadeIsAClearRuntimeFailure()
    {
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        var run = DesktopApp.Run(["--headless", "--frames", "1", "--data-dir", Path.Combine(blocker, "data")]);

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("Cannot use the data folder", Assert.Single(Lines(run.Error)));
    }

    [LinuxFact]
    public void WithoutADisplayTheWindowFailsWithAClearLineInsteadOfCrashing()
    {
        var run = DesktopApp.Run(["--frames", "1", "--data-dir", dir],
            environment: new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null });

        Assert.Equal(1, run.ExitCode);
        Assert.Contains("No display", Assert.Single(Lines(run.Error)));
    }
}
