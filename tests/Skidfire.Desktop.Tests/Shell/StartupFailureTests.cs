using System.Text;
using Skidfire.Engine.Storage;

namespace Skidfire.Desktop.Tests.Shell;

/// <summary>Start-up as a player meets it when something is wrong: one clear line and exit 1, or a
/// game that starts anyway when only a saved file is damaged.</summary>
public sealed class StartupFailureTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("skidfire-start-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private static string[] Lines(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public static TheoryData<string> BadFolders => new() { "cannot be written", "lock is a folder", "held by another copy" };

    [LinuxTheory]
    [MemberData(nameof(BadFolders))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void ADataFolderThatCannotBeWrittenOrLockedExits1WithOneLineNamingIt(string how)
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        DataFolderLock? held = null;
        switch (how)
        {
            case "cannot be written":
                // Root writes anywhere it has permissions for; /proc takes no new files from anyone.
                if (Environment.UserName == "root" || Environment.GetEnvironmentVariable("USER") == "root") data = "/proc/1";
                else File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "lock is a folder":
                Directory.CreateDirectory(Path.Combine(data, DataFolderLock.FileName));
                break;
            default:
                held = DataFolderLock.Acquire(data);
                break;
        }
        try
        {
            var run = DesktopApp.Run(["--headless", "--frames", "5", "--data-dir", data]);

            Assert.True(run.ExitCode == 1, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
            string line = Assert.Single(Lines(run.Error));
            Assert.StartsWith("skidfire: ", line);
            Assert.Contains(data, line);
            Assert.DoesNotContain("headless:", run.Output); // it never ran
        }
        finally
        {
            held?.Dispose();
            if (how == "cannot be written" && data != "/proc/1") File.SetUnixFileMode(data, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }

    [Fact]
    public void BrokenTextInBothSavedFilesIsSetAsideAndTheGameStarts()
    {
        // The shapes reported from the field: an invalid UTF-8 byte in a key, a lone surrogate in a value.
        File.WriteAllBytes(Path.Combine(dir, "prefs.json"), [.. "{\"Co"u8, 0xFF, .. "ins\": 15}"u8]);
        File.WriteAllText(Path.Combine(dir, "notifications.json"), "{\"nextId\": 2, \"scheduled\": [{\"id\": 1, \"channel\": \"\\ud800\"}]}");

        var run = DesktopApp.Run(["--headless", "--frames", "60", "--data-dir", dir]);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Error}");
        Assert.Single(Directory.GetFiles(dir, "prefs.damaged-*.json"));
        Assert.Single(Directory.GetFiles(dir, "notifications.damaged-*.json"));
        string log = File.ReadAllText(Path.Combine(dir, "skidfire.log"));
        Assert.Contains("The saved settings file " + Path.Combine(dir, "prefs.json") + " is damaged (not valid UTF-8 text)", log);
        Assert.Contains("The notification schedule " + Path.Combine(dir, "notifications.json") + " is damaged", log);
        Assert.Contains("headless: 60 frames", run.Output);
    }

    [Fact]
    public void TheLogLevelChoosesWhatTheConsoleShowsAndTheLogFileKeepsEverything()
    {
        var quiet = DesktopApp.Run(["--headless", "--frames", "30", "--data-dir", dir]);
        var chatty = DesktopApp.Run(["--headless", "--frames", "30", "--data-dir", dir, "--log-level", "info"]);
        var bad = DesktopApp.Run(["--headless", "--frames", "30", "--data-dir", dir, "--log-level", "loud"]);

        Assert.Equal((0, 0, 2), (quiet.ExitCode, chatty.ExitCode, bad.ExitCode));
        Assert.DoesNotContain(" INFO  ", quiet.Output.Replace("INFO  Skidfire starting", ""));
        Assert.Contains("Skidfire starting; data folder " + dir, quiet.Output); // a status line shows at every level
        Assert.True(Lines(chatty.Output).Count(l => l.Contains(" INFO  ")) > 5, chatty.Output);
        Assert.Contains("--log-level expects one of error, warning, info, debug, not 'loud'.", bad.Error);
        Assert.True(Lines(File.ReadAllText(Path.Combine(dir, "skidfire.previous.log"))).Count(l => l.Contains(" INFO  ")) > 5);
    }
}
