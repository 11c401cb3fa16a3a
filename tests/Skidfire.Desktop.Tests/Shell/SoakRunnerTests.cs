using Skidfire.Desktop.Shell;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using Skidfire.Game.Match;
using Spectre.Console;

namespace Skidfire.Desktop.Tests.Shell;

public sealed class SoakRunnerTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-soak-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void AMatchThatLogsAnErrorFailsTheSoakWithExit3AndTheLinesNameTheCarsAsTheTotalsDo()
    {
        using var host = new GameHost(new GameHostOptions { Seed = 4, DataDirectory = dir, CaptureLog = true, SavedRanges = SavedKeys.RangeOf });
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        // A fault in the second match only, half-way through it.
        int matchesStarted = 0;
        GameManager? seen = null;
        host.AddSystem(HostPhase.Presentation, () =>
        {
            var game = GameManager.Instance;
            if (game is null || !game.hasStarted || game == seen) return;
            if (game.timeRemaining > 5f) return;
            seen = game;
            if (++matchesStarted == 2) Log.Error("an injected fault");
        });
        var output = new StringWriter();
        var console = AnsiConsole.Create(new AnsiConsoleSettings
        {
            Out = new AnsiConsoleOutput(output), Ansi = AnsiSupport.No, Interactive = InteractionSupport.No, ColorSystem = ColorSystemSupport.NoColors,
        });
        console.Profile.Width = 400;

        int code = SoakRunner.Run(host, 2, console, progressBar: false, CancellationToken.None, matchSeconds: 12f);

        string text = output.ToString();
        Assert.True(code == SoakRunner.SoakFailed, text);
        var lines = text.Split('\n', StringSplitOptions.TrimEntries);
        Assert.Matches(@"^match 1: kills .+; errors 0; ", lines[0]);
        Assert.Matches(@"^match 2: kills .+; errors 1; ", lines[1]);
        Assert.Equal("error: an injected fault", lines[2]);
        Assert.Contains("soak: FAILED (exit 3)", text);
        // Every car a match line names is a row of the totals table, under the same name.
        foreach (var line in lines[..2])
            foreach (var part in line[(line.IndexOf("kills ", StringComparison.Ordinal) + 6)..line.IndexOf(';')].Split(", "))
            {
                string model = part[..part.LastIndexOf(' ')].Replace(" (you)", "");
                Assert.Contains(lines, l => l.StartsWith("│ " + model + " ", StringComparison.Ordinal));
            }
    }
}
