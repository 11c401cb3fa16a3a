using Skidfire.Desktop.Shell;

namespace Skidfire.Desktop.Tests.Shell;

public sealed class CommandLineParsingTests
{
    private static DesktopCommandLine.Outcome Parse(params string[] args)
        => DesktopCommandLine.Parse(args, new StringWriter(), new StringWriter());

    [Fact]
    public void NoArgumentsGiveA1280x720WindowThatRunsUntilClosed()
    {
        var options = Parse().Options!;

        Assert.Equal(new DesktopOptions(), options);
        Assert.Equal((1280, 720), (options.WindowWidth, options.WindowHeight));
        Assert.Null(options.Frames);
        Assert.False(options.Headless);
    }

    [Fact]
    public void EveryOptionReachesTheOptions()
    {
        var outcome = Parse("--data-dir", "saves", "--seed", "-3", "--frames", "5", "--screenshot", "out/last.PNG",
            "--window", "1920x1080", "--fullscreen", "--offline", "--uncapped");

        Assert.Equal(0, outcome.ExitCode);
        Assert.Equal(new DesktopOptions
        {
            DataDirectory = "saves", Seed = -3, Frames = 5, ScreenshotPath = "out/last.PNG",
            WindowWidth = 1920, WindowHeight = 1080, Fullscreen = true, Offline = true, Uncapped = true,
        }, outcome.Options);
        Assert.True(Parse("--headless").Options!.Headless);
        var soak = Parse("--headless", "--autoplay", "--matches", "20").Options!;
        Assert.True(soak.Autoplay);
        Assert.Equal(20, soak.Matches);
        Assert.True(Parse("--autoplay").Options!.Autoplay);
        Assert.True(Parse().Options!.Sound);
        Assert.False(Parse("--no-sound").Options!.Sound);
    }

    [Fact]
    public void HelpPrintsAndStartsNothing()
    {
        var output = new StringWriter();
        var outcome = DesktopCommandLine.Parse(["--help"], output, new StringWriter());

        Assert.Null(outcome.Options);
        Assert.Equal(0, outcome.ExitCode);
        Assert.Contains("--headless", output.ToString());
    }

    [Theory]
    [InlineData("--window 1280", "WIDTHxHEIGHT")]
    [InlineData("--window x720", "WIDTHxHEIGHT")]
    [InlineData("--window 1280x-720", "WIDTHxHEIGHT")]
    [InlineData("--window 99999x720", "between")]
    [InlineData("--frames -4", "at least 1")]
    [InlineData("--seed twelve", "whole number")]
    [InlineData("--headless --window 800x600", "--headless")]
    [InlineData("--matches 3", "--matches needs --headless and --autoplay")]
    [InlineData("--headless --matches 3", "--matches needs --headless and --autoplay")]
    [InlineData("--headless --autoplay --matches 0", "at least 1")]
    [InlineData("--headless --autoplay --matches 2 --frames 9", "cannot be used together")]
    public void BadValuesNameWhatIsWrong(string line, string expected)
    {
        var error = new StringWriter();
        var outcome = DesktopCommandLine.Parse(line.Split(' '), new StringWriter(), error);

        Assert.Null(outcome.Options);
        Assert.Equal(DesktopCommandLine.BadArguments, outcome.ExitCode);
        Assert.Contains(expected, error.ToString());
    }
}
