using Skidfire.Desktop.Shell;

namespace Skidfire.Desktop.Tests.Shell;

public sealed class ShellPartsTests
{
    [Fact]
    public void FrameTimePercentilesCoverOnlyTheKeptFrames()
    {
        var stats = new FrameTimeStats(120);
        Assert.Equal(0f, stats.Percentile(99));

        for (int i = 1; i <= 120; i++) stats.Add(i);
        Assert.Equal(119f, stats.Percentile(99));
        Assert.Equal(120f, stats.Percentile(100));

        // Older frames fall out: after 120 more frames of 10 ms nothing slower remains.
        for (int i = 0; i < 120; i++) stats.Add(10f);
        Assert.Equal(120, stats.Count);
        Assert.Equal(10f, stats.Percentile(99));
        Assert.Equal(10f, stats.Mean());
    }

    [Fact]
    public void ANewScreenshotNeverOverwritesOneTakenInTheSameSecond()
    {
        string data = Directory.CreateTempSubdirectory("skidfire-shots-").FullName;
        try
        {
            var when = new DateTime(2030, 4, 5, 6, 7, 8);
            string first = ScreenCapture.NextPath(data, when);
            Assert.Equal(Path.Combine(data, "Screenshot", "Screenshot_2030-04-05_06-07-08.png"), first);

            Directory.CreateDirectory(Path.GetDirectoryName(first)!);
            File.WriteAllText(first, "");
            string second = ScreenCapture.NextPath(data, when);
            Assert.Equal(Path.Combine(data, "Screenshot", "Screenshot_2030-04-05_06-07-08_2.png"), second);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void TheHeadlessRunnerSimulatesSixtyFramesASecondAndStopsWhenCancelled()
    {
        string data = Directory.CreateTempSubdirectory("skidfire-headless-").FullName;
        try
        {
            using var host = HostSetup.Create(new DesktopOptions { DataDirectory = data, Seed = 3, Headless = true });
            var summary = HeadlessRunner.Run(host, 120, CancellationToken.None);
            Assert.Equal(120, summary.Frames);
            Assert.Equal(2.0, summary.SimulatedSeconds, 3);
            Assert.Equal(120, host.Clock.frameCount);

            var stopped = HeadlessRunner.Run(host, 120, new CancellationToken(canceled: true));
            Assert.Equal(0, stopped.Frames);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void ASecondInstanceOnTheSameDataFolderStopsAtStartUpAndSaysWhy()
    {
        string data = Directory.CreateTempSubdirectory("skidfire-twice-").FullName;
        try
        {
            using (var first = HostSetup.Create(new DesktopOptions { DataDirectory = data, Seed = 3, Headless = true }))
            {
                var ex = Assert.Throws<StartupException>(() => HostSetup.Create(new DesktopOptions { DataDirectory = data, Seed = 4, Headless = true }));
                Assert.StartsWith("Another Skidfire is already using the data folder " + data + ".", ex.Message);
                Assert.Contains("--data-dir", ex.Message);
                Assert.Same(first, Skidfire.Engine.Hosting.GameHost.Current);
            }
            using var later = HostSetup.Create(new DesktopOptions { DataDirectory = data, Seed = 5, Headless = true });
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void ADamagedCareerIsReportedAsAnErrorAtStartUpAndKeptAside()
    {
        string data = Directory.CreateTempSubdirectory("skidfire-career-").FullName;
        try
        {
            File.WriteAllText(Path.Combine(data, "career.json"), "{ \"version\": 1, \"matches\": 3,");
            using (var host = HostSetup.Create(new DesktopOptions { DataDirectory = data, Seed = 3, Headless = true }))
            {
                Assert.Equal(0, host.Clock.frameCount);                  // before the first frame, not in the first match
                Assert.Single(Directory.GetFiles(data, "career.damaged-*.json"));
            }
            var log = File.ReadAllLines(Path.Combine(data, "skidfire.log"));
            var line = Assert.Single(log, l => l.Contains("career file", StringComparison.Ordinal));
            Assert.Contains("ERROR", line);
            Assert.Contains("is damaged (not valid JSON", line);
        }
        finally { Directory.Delete(data, true); }
    }
}
