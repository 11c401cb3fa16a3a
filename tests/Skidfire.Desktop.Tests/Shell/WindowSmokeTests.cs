namespace Skidfire.Desktop.Tests.Shell;

[Collection("Raylib")]
public sealed class WindowSmokeTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { }
    }

    private DesktopApp.Result RunWindow(params string[] args)
    {
        // No sound device: on a machine without a card its fallback never blocks and its thread
        // would spin a core through the run (the device itself is covered by the sound layer's tests).
        args = [.. args, "--no-sound"];
        // A null sound device keeps audio working and libasound quiet on machines without a card.
        string alsa = Path.Combine(dir, "asound-null.conf");
        File.WriteAllText(alsa, "pcm.!default { type null }\nctl.!default { type null }\n");
        var environment = new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = alsa };
        using var display = Display.ForApp();
        return DesktopApp.Run(args, display, environment);
    }

    [WindowFact]
    public void ShowsARecordedMatchWithTheViewersBarAndLeavesTheDataFolderAlone()
    {
        string shot = Path.Combine(dir, "replay.png");
        string replay = Path.Combine(AppContext.BaseDirectory, "Replays", "seed3-hornet.skreplay");
        var run = RunWindow("--replay", replay, "--frames", "200", "--screenshot", shot, "--data-dir", Path.Combine(dir, "data"));

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var png = PngImage.Load(shot);
        Assert.True(png.DistinctColours() > 8, $"only {png.DistinctColours()} colours in the screenshot");
        // The viewer's bar: white letters on a dark strip in the lower right, above the banner.
        int dark = 0, white = 0;
        for (int y = 600; y < 645; y++)
            for (int x = 900; x < 1270; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 235 && g > 235 && b > 235) white++;
                else if (r < 110 && g < 110 && b < 110) dark++;
            }
        Assert.True(dark > 2000 && white > 200, $"the replay bar is not drawn ({dark} dark, {white} white pixels)");
        Assert.False(Directory.Exists(Path.Combine(dir, "data")), "watching a replay wrote into the data folder");
    }

    [WindowFact]
    public void RunsTheFramesThenSavesTheLastOneShowingTheScene()
    {
        // A player who has accepted the privacy text goes straight to the arena, behind the loading
        // screen (its bar takes 2 s and the canvas lifts 0.75 s later).
        using (var first = new Skidfire.Engine.Hosting.GameHost(new Skidfire.Engine.Hosting.GameHostOptions { DataDirectory = dir }))
            first.Store.SetInt(Skidfire.Game.FrontEnd.InitialLoad.PRIVACY_ACCEPTED_KEY, 1);
        string shot = Path.Combine(dir, "shots", "shot.png");
        var run = RunWindow("--frames", "240", "--screenshot", shot, "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.True(File.Exists(shot), "no screenshot was written\n" + run.Output + run.Error);
        var png = PngImage.Load(shot);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        // A sky, a floor and several shaded boxes: far from one flat colour.
        Assert.True(png.DistinctColours() > 8, $"only {png.DistinctColours()} colours in the screenshot");
        Assert.True(File.Exists(Path.Combine(dir, "skidfire.log")), "the log was not written to the data folder");

        // The arena's START button: a green pill (above the car, in the middle) with its white caption on it.
        int green = 0, white = 0;
        for (int y = 380; y < 446; y++)
            for (int x = 540; x < 740; x++)
            {
                var (r, g, b, _) = png[x, y];
                if (r > 235 && g > 235 && b > 235) white++;
                else if (g > 90 && g > r + 50 && g > b + 30) green++;
            }
        Assert.True(green > 2000, $"the start button is not drawn ({green} green pixels)");
        Assert.True(white > 300, $"the start button's caption is not drawn ({white} white pixels)");
    }

    [WindowFact]
    public void OpensTheWindowAtTheSizeAskedFor()
    {
        string shot = Path.Combine(dir, "small.png");
        var run = RunWindow("--frames", "3", "--window", "800x600", "--screenshot", shot, "--data-dir", dir);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        var png = PngImage.Load(shot);
        Assert.Equal((800, 600), (png.Width, png.Height));
    }

    [WindowFact]
    public void TheScreenshotKeySavesOneShotIntoTheDataFolderAndSaysSoOnce()
    {
        string data = Path.Combine(dir, "data");
        var run = RunWindow("--frames", "90", "--press", "30:S", "--data-dir", data);

        string all = $"exit {run.ExitCode}\n{run.Output}\n{run.Error}";
        Assert.True(run.ExitCode == 0, all);
        string shot = Assert.Single(Directory.GetFiles(Path.Combine(data, "Screenshot"), "Screenshot_*.png"));
        Assert.True(PngImage.Load(shot).DistinctColours() > 1, "the shot is blank");
        var saved = File.ReadAllLines(Path.Combine(data, "skidfire.log")).Where(l => l.Contains("Screenshot saved")).ToList();
        Assert.True(saved.Count == 1, $"{saved.Count} lines say the shot was saved:\n" + string.Join("\n", saved));
        Assert.EndsWith("Screenshot saved to: " + shot, saved[0]);
    }
}
