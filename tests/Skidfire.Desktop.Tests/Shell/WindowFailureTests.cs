namespace Skidfire.Desktop.Tests.Shell;

/// <summary>A window that cannot do what was asked ends the run with exit 1 and says why.</summary>
[Collection("Raylib")]
public sealed class WindowFailureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-winfail-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    private Dictionary<string, string?> QuietSound()
    {
        string alsa = Path.Combine(dir, "asound-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        return new() { ["ALSA_CONFIG_PATH"] = alsa };
    }

    [LinuxFact]
    public void ADisplayWithoutOpenGLExits1WithOneLineInsteadOfCrashing()
    {
        if (XServer.ExecutablePath is null) return; // no Xvfb here
        using var noGl = XServer.Start("1280x720x24", "-extension", "GLX");
        var run = DesktopApp.Run(["--frames", "5", "--data-dir", dir], noGl, QuietSound());

        Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        string line = Assert.Single(Lines(run.Error));
        Assert.StartsWith("skidfire: No OpenGL: ", line);
        Assert.Contains("No OpenGL: ", File.ReadAllText(Path.Combine(dir, "skidfire.log"))); // the log says so too
    }

    [WindowFact]
    public void AScreenshotThatCannotBeWrittenExits1()
    {
        string blocker = Path.Combine(dir, "a-file");
        File.WriteAllText(blocker, "");
        using var display = Display.ForApp();
        var run = DesktopApp.Run(["--frames", "3", "--screenshot", Path.Combine(blocker, "shot.png"), "--data-dir", Path.Combine(dir, "data")], display, QuietSound());

        string all = $"exit {run.ExitCode}\n{run.Output}\n{run.Error}";
        Assert.True(run.ExitCode == 1, all);
        Assert.True(Lines(run.Error).Any(l => l.Contains("ERROR The screenshot") && l.Contains("shot.png")), all);
        Assert.DoesNotContain("Screenshot saved", run.Output);
    }
}
