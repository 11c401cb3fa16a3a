using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Tests.Core;

public class LogSinkTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-log-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void ThePreviousRunsLogSurvivesTheNextStart()
    {
        using (var crashed = new GameHost(new GameHostOptions { DataDirectory = dir, LogToFile = true }))
            Log.Error("the crash we need to read about");
        using (var next = new GameHost(new GameHostOptions { DataDirectory = dir, LogToFile = true }))
            Log.Info("a new run");

        string log = Path.Combine(dir, GameHost.LogFileName);
        Assert.Contains("ERROR the crash we need to read about", File.ReadAllText(FileSink.PreviousPath(log)));
        Assert.DoesNotContain("a new run", File.ReadAllText(FileSink.PreviousPath(log)));
        Assert.Contains("INFO  a new run", File.ReadAllText(log));
        Assert.Equal("skidfire.previous.log", Path.GetFileName(FileSink.PreviousPath(log)));
    }

    [Fact]
    public void ALongRunsLogStaysWithinTwoFilesOfTheCap()
    {
        string log = Path.Combine(dir, "skidfire.log");
        const int Cap = 8 * 1024;
        using (var sink = new FileSink(log, Cap))
            for (int i = 0; i < 2000; i++) sink.Write(new LogEntry(LogLevel.Warning, "line " + i + new string('.', 40), i));

        Assert.InRange(new FileInfo(log).Length, 1, Cap);
        Assert.InRange(new FileInfo(FileSink.EarlierPath(log)).Length, Cap - 200, Cap);
        Assert.EndsWith("line 1999" + new string('.', 40), File.ReadAllLines(log)[^1]);
        Assert.Contains("the earlier part of this run is in", File.ReadAllLines(log)[0]);

        // The next run keeps both parts of this one aside, and nothing older.
        using (new FileSink(log, Cap)) { }
        Assert.Contains("line 1999", File.ReadAllText(FileSink.PreviousPath(log)));
        Assert.True(File.Exists(FileSink.EarlierPath(FileSink.PreviousPath(log))));
        Assert.False(File.Exists(FileSink.EarlierPath(log)));
    }

    /// <summary>A disk filling up under a chatty run: the log stops while the space a save needs is
    /// still free, says so in its last line, and writes nothing more.</summary>
    [Fact]
    public void TheLogStopsBeforeItTakesTheSpaceASaveNeeds()
    {
        string log = Path.Combine(dir, "skidfire.log");
        long disk = FileSink.ReserveBytes + 200 * 1024; // free when the run starts
        long Free() => disk - (File.Exists(log) ? new FileInfo(log).Length : 0);
        using var sink = new FileSink(log, FileSink.DefaultMaxBytes, Free, null);
        for (int i = 0; i < 20_000; i++) sink.Write(new LogEntry(LogLevel.Warning, "AI Firing Cannon! " + i, i));

        Assert.NotNull(sink.Stopped);
        Assert.True(Free() >= FileSink.ReserveBytes, $"the log left only {Free()} bytes");
        Assert.True(Free() < FileSink.ReserveBytes + 2 * FileSink.CheckEveryBytes, "the log stopped long before it had to");
        Assert.StartsWith("The log stops here: the disk has only", File.ReadAllLines(log)[^1][18..]);
        long length = new FileInfo(log).Length;
        sink.Write(new LogEntry(LogLevel.Error, "after the stop", 0));
        Assert.Equal(length, new FileInfo(log).Length);
    }

    /// <summary>The disk itself says it is full (ENOSPC from /dev/full): the file stops at once and
    /// later lines neither throw nor retry.</summary>
    [LinuxTheory]
    [InlineData(0)]
    [InlineData(5000)]
    public void AWriteTheDiskRefusesStopsTheFileForTheRun(int linesFirst)
    {
        string log = Path.Combine(dir, "skidfire.log");
        int opened = 0;
        using var sink = new FileSink(log, FileSink.DefaultMaxBytes, () => -1, () =>
        {
            opened++;
            return new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
        });
        for (int i = 0; i < linesFirst + 10; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, i));

        Assert.NotNull(sink.Stopped);
        Assert.Contains("space", sink.Stopped, StringComparison.OrdinalIgnoreCase);
        Assert.Equal(1, opened);
    }

    [Fact]
    public void TheConsoleShowsItsLevelStatusLinesAlwaysAndEachTextAtMostOnceASecond()
    {
        double now = 0;
        var output = new StringWriter();
        var error = new StringWriter();
        var sink = new ConsoleSink(LogLevel.Warning, () => now, output, error);

        sink.Write(new LogEntry(LogLevel.Info, "state changed", 0));
        sink.Write(new LogEntry(LogLevel.Debug, "detail", 0));
        sink.Write(new LogEntry(LogLevel.Info, "Skidfire starting", 0, Status: true));
        for (int frame = 0; frame < 90; frame++)
        {
            now = frame / 60.0;
            sink.Write(new LogEntry(LogLevel.Warning, "AI Firing Cannon!", now));
            if (frame == 30) sink.Write(new LogEntry(LogLevel.Error, "Check the haptics bruh", now));
        }

        Assert.Equal(["[    0.000] INFO  Skidfire starting"], Lines(output));
        Assert.Equal(
        [
            "[    0.000] WARN  AI Firing Cannon!",
            "[    0.500] ERROR Check the haptics bruh",
            "(the line below was repeated 59 more times in the last seconds)",
            "[    1.000] WARN  AI Firing Cannon!",
        ], Lines(error));
    }

    [Fact]
    public void WritingALineToTheFileTheConsoleOrTheWriterThreadAllocatesNothing()
    {
        double now = 0;
        var console = new ConsoleSink(LogLevel.Warning, () => now, TextWriter.Null, TextWriter.Null);
        using var file = new FileSink(Path.Combine(dir, "skidfire.log"));
        using var queued = new BackgroundSink(new LogCapture());
        var shown = new LogEntry(LogLevel.Warning, "AI Firing Cannon!", 12.5);
        var hidden = new LogEntry(LogLevel.Info, "Behaviour set to normal", 12.5);
        for (int i = 0; i < 50; i++) { console.Write(shown); file.Write(shown); queued.Write(shown); now += 2; } // warm up

        // A full collection running in the background (another test's) voids this thread's allocation
        // buffer, which reads as bytes allocated although none were: such a round is played again. A
        // real allocation shows in every round.
        long made = -1;
        for (int round = 0; round < 5; round++)
        {
            int collections = GC.CollectionCount(2);
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1000; i++)
            {
                now += 0.5; // every other line is a repeat the console holds back
                console.Write(shown);
                console.Write(hidden);
                file.Write(shown);
                queued.Write(shown);
            }
            made = GC.GetAllocatedBytesForCurrentThread() - before;
            if (GC.CollectionCount(2) == collections) break;
        }
        Assert.Equal(0, made);
    }

    [Fact]
    public void TheWriterThreadKeepsEveryLineInOrderAndDisposeWaitsForTheLast()
    {
        var slow = new GatedSink();
        slow.open.Set();
        using (var sink = new BackgroundSink(slow, capacity: 64))
            for (int i = 0; i < 5000; i++)
            {
                sink.Write(new LogEntry(LogLevel.Info, "line " + i, i));
                // Never more than 50 lines outstanding: the ring of 64 wraps round many times but never
                // fills; the last 50 are left to Dispose.
                if (i % 50 == 49 && i < 4950) Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
            }

        Assert.Equal(Enumerable.Range(0, 5000).Select(i => "line " + i), slow.Messages);
    }

    [Fact]
    public void AStalledDiskDropsTheNewestLinesWithoutStallingTheGameAndTheLogSaysHowMany()
    {
        var stalled = new GatedSink();
        using var sink = new BackgroundSink(stalled, capacity: 16);
        var game = new Thread(() => { for (int i = 0; i < 100; i++) sink.Write(new LogEntry(LogLevel.Info, "line " + i, i)); });
        game.Start();
        Assert.True(game.Join(TimeSpan.FromSeconds(10)), "a write waited for the stalled sink");

        stalled.open.Set();
        Assert.True(sink.Flush(TimeSpan.FromSeconds(10)));
        var got = stalled.Messages;
        // The writer may have taken a first batch before it stalled on its first line, and if the ring
        // had already overflowed by then, that batch carries its own count of lost lines. Either way
        // the kept lines are the ring's 16 and at most one batch, in order, every dropped line is
        // counted, and the log ends with a count.
        const string lostTail = " log lines were lost here: they came faster than the log could be written";
        var kept = got.Where(m => m.StartsWith("line ")).Select(m => int.Parse(m["line ".Length..])).ToArray();
        var lost = got.Where(m => m.EndsWith(lostTail)).Select(m => int.Parse(m[..^lostTail.Length])).ToArray();
        Assert.Equal(got.Length, kept.Length + lost.Length);
        Assert.InRange(kept.Length, 16, 32);
        Assert.Equal(kept.Order(), kept);
        Assert.Equal(Enumerable.Range(0, 16), kept[..16]);
        Assert.Equal(100, kept.Length + lost.Sum());
        Assert.EndsWith(lostTail, got[^1]);
    }

    [Fact]
    public void TheGameLogReachesTheFileThroughTheWriterThreadAndFlushWaitsForIt()
    {
        using var host = new GameHost(new GameHostOptions { DataDirectory = dir, LogToFile = true });
        for (int i = 0; i < 500; i++) Log.Info("frame line {0}", i);
        Assert.True(host.Logger.Flush(TimeSpan.FromSeconds(10)));

        using var read = new FileStream(Path.Combine(dir, GameHost.LogFileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        var text = new StreamReader(read).ReadToEnd();
        Assert.EndsWith("INFO  frame line 499" + Environment.NewLine, text);
    }

    /// <summary>A sink that takes lines only while its gate is open: a disk that stalls.</summary>
    private sealed class GatedSink : ILogSink
    {
        public readonly ManualResetEventSlim open = new();
        private readonly List<string> messages = new();

        public string[] Messages { get { lock (messages) return messages.ToArray(); } }

        public void Write(in LogEntry entry)
        {
            open.Wait();
            lock (messages) messages.Add(entry.Message);
        }
    }

    private static string[] Lines(StringWriter w) => w.ToString().Split(w.NewLine, StringSplitOptions.RemoveEmptyEntries);
}
