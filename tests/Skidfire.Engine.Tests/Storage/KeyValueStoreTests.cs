using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Engine.Tests.Storage;

public class KeyValueStoreTests
{
    [Fact]
    public void ValuesWrittenByOneHostAreReadByTheNextOnTheSameFolder()
    {
        using var folder = new StoreFolder();
        using (var first = folder.NewHost())
        {
            Assert.False(Directory.Exists(folder.Path)); // nothing touches the folder until the store is used
            Assert.False(Prefs.HasKey("Coins"));
            Assert.Equal(7, Prefs.GetInt("Coins", 7));
            Prefs.SetInt("Coins", 1000);
            Prefs.SetInt("CarBought_0", 1);
            Prefs.SetInt("SelectedCar", 3);
            Prefs.SetInt("Coins", 850);
            Prefs.DeleteKey("SelectedCar");
            Prefs.SetInt("BestKills", int.MinValue);
            Prefs.SetInts(("Coins", 600), ("CarBought_2", 1));
            Assert.True(File.Exists(folder.Prefs)); // saved at once, not on exit
        }

        using (var second = folder.NewHost())
        {
            Assert.Equal(600, Prefs.GetInt("Coins"));
            Assert.Equal(1, Prefs.GetInt("CarBought_2"));
            Assert.Equal(1, Prefs.GetInt("CarBought_0"));
            Assert.Equal(int.MinValue, Prefs.GetInt("BestKills"));
            Assert.False(Prefs.HasKey("SelectedCar"));
            Assert.Equal(0, Prefs.GetInt("SelectedCar"));
            Assert.Empty(second.LogCapture!.Entries);
            Prefs.DeleteAll();
        }

        using var third = folder.NewHost();
        Assert.Equal(0, third.Store.Count);
    }

    [Theory]
    [InlineData("{ \"Coins\": 120, \"BestKi")]             // cut short
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"Coins\": 1} {\"Coins\": 2}")]
    public void DamagedFileIsKeptAsideReportedOnceAndTheGameStartsFromDefaults(string content)
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.Path);
        byte[] original = System.Text.Encoding.UTF8.GetBytes(content);
        File.WriteAllBytes(folder.Prefs, original);

        using var host = folder.NewHost();
        var store = host.OpenStore();

        Assert.Equal(0, store.Count);
        Assert.Equal(5, store.GetInt("Coins", 5));
        var entries = host.LogCapture!.Entries;
        var error = Assert.Single(entries);
        Assert.Equal(LogLevel.Error, error.Level);
        string aside = Assert.Single(folder.DamagedCopies());
        Assert.Contains(folder.Prefs, error.Message);
        Assert.Contains(aside, error.Message);
        Assert.Contains("damaged", error.Message);
        Assert.Equal(original, File.ReadAllBytes(aside));

        // The next write starts a good file and leaves the damaged copy alone.
        store.SetInt("Coins", 40);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Single(folder.DamagedCopies());
    }

    private static ValueRange? Ranges(string key) => key switch
    {
        "Coins" => new ValueRange(0, 999_999_999),
        "PrivacyAccepted" => new ValueRange(0, 1),
        _ when key.StartsWith("CarBought_", StringComparison.Ordinal) => new ValueRange(0, 1),
        _ => null,
    };

    [Theory]
    [InlineData("Coins", "\"abc\"")]
    [InlineData("Coins", "1.5")]
    [InlineData("Coins", "null")]
    [InlineData("Coins", "[]")]
    [InlineData("Coins", "{}")]
    [InlineData("Coins", "true")]
    [InlineData("Coins", "2147483645")]   // beyond the coin maximum: an award would have wrapped it
    [InlineData("Coins", "-40")]
    [InlineData("CarBought_3", "7")]
    [InlineData("Co\\u001b[31mins", "\"x\"")]  // a key with an escape sequence in it
    public void AWrongValueDropsOnlyItsOwnKeyWithOneWarningNamingIt(string key, string json)
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.Prefs, $"{{\"PrivacyAccepted\": 1, \"BestKills\": 9, \"CarBought_2\": 1, \"{key}\": {json}}}");
        string shownKey = key.Replace("\\u001b", "\\u001B"); // as the log shows it
        string realKey = System.Text.RegularExpressions.Regex.Unescape(key);

        using (var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path, CaptureLog = true, SavedRanges = Ranges }))
        {
            var store = host.OpenStore();
            Assert.Equal((1, 9, 1), (store.GetInt("PrivacyAccepted"), store.GetInt("BestKills"), store.GetInt("CarBought_2")));
            Assert.False(store.HasKey(realKey));
            var warning = Assert.Single(host.LogCapture!.Entries);
            Assert.Equal(LogLevel.Warning, warning.Level);
            Assert.Contains($"{shownKey} = {json}", warning.Message);
            Assert.DoesNotContain('\u001b', warning.Message); // nothing reaches a terminal raw
            Assert.Empty(folder.DamagedCopies());
        }
        // The dropped entry leaves the file with the next save (at the latest, at exit).
        Assert.DoesNotContain(realKey, File.ReadAllText(folder.Prefs));
        Assert.Contains("\"BestKills\": 9", File.ReadAllText(folder.Prefs));
    }

    [Fact]
    public void WritesOutsideAKeysRangeAreClampedWithAWarning()
    {
        using var folder = new StoreFolder();
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder.Path, CaptureLog = true, SavedRanges = Ranges });
        host.Store.SetInt("Coins", -5);
        host.Store.SetInts(("CarBought_1", 3), ("Other", -5));
        Assert.Equal((0, 1, -5), (host.Store.GetInt("Coins", 9), host.Store.GetInt("CarBought_1"), host.Store.GetInt("Other")));
        Assert.Equal(2, host.LogCapture!.Messages(LogLevel.Warning).Count());
    }

    [Fact]
    public void OutOfRangeNumbersLoseOnlyTheirOwnEntries()
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(folder.Prefs, "{\"Coins\": 12, \"Huge\": 99999999999, \"Tiny\": -1e12, \"Exp\": 1e3, \"Max\": 2147483647}");

        using var host = folder.NewHost();
        var store = host.OpenStore();

        Assert.Equal(12, store.GetInt("Coins"));
        Assert.Equal(1000, store.GetInt("Exp"));
        Assert.Equal(int.MaxValue, store.GetInt("Max"));
        Assert.False(store.HasKey("Huge"));
        Assert.False(store.HasKey("Tiny"));
        var warnings = host.LogCapture!.Messages(LogLevel.Warning).ToList();
        Assert.Equal(2, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("Huge = 99999999999"));
        Assert.Contains(warnings, w => w.Contains("Tiny = -1e12"));
        Assert.Empty(host.LogCapture.Messages(LogLevel.Error));
        Assert.Empty(folder.DamagedCopies());
    }

    [Fact]
    public void EveryFailedSaveIsReportedAtMostEveryTenSecondsRetriedAtTheNextChangeAndAtExit()
    {
        using var folder = new StoreFolder();
        string blocker = folder.Prefs + ".tmp";
        using (var host = folder.NewHost())
        {
            var store = host.OpenStore();
            store.SetInt("Coins", 10);
            // A folder squatting on the temporary file's name makes every save fail.
            Directory.CreateDirectory(blocker);
            store.SetInt("Coins", 20);
            store.SetInt("BestKills", 4);
            Assert.False(store.Save());
            Assert.Equal(20, store.GetInt("Coins"));
            Assert.True(store.HasUnsavedChanges);
            var error = Assert.Single(host.LogCapture!.Messages(LogLevel.Error));
            Assert.Contains(folder.Prefs, error);
            Assert.Contains("\"Coins\": 10", File.ReadAllText(folder.Prefs));

            // Still failing ten seconds on: reported again, with the count of those not reported.
            host.RunFor(10.5f);
            store.SetInt("Coins", 30);
            var errors = host.LogCapture.Messages(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.EndsWith("(2 more failed saves since the last report)", errors[1]);

            // The disk is back: the next change writes everything that was pending.
            Directory.Delete(blocker);
            store.SetInt("SelectedCar", 2);
            Assert.False(store.HasUnsavedChanges);
            Assert.Contains($"Settings saved to {folder.Prefs} again.", host.LogCapture.Messages(LogLevel.Info));
            Assert.Contains("\"Coins\": 30", File.ReadAllText(folder.Prefs));

            // A change that fails to save is written at exit once it can be.
            Directory.CreateDirectory(blocker);
            store.SetInt("Coins", 40);
            Directory.Delete(blocker);
        }
        using var next = folder.NewHost();
        Assert.Equal((40, 4, 2), (next.Store.GetInt("Coins"), next.Store.GetInt("BestKills"), next.Store.GetInt("SelectedCar")));
    }

    [LinuxTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReadOnlyFileOrFolderFailsTheSaveWhichIsReportedAndMadeGoodOnceWritableAgain(bool wholeFolder)
    {
        using var folder = new StoreFolder();
        using var host = folder.NewHost();
        var store = host.OpenStore();
        store.SetInt("Coins", 10);
        string target = wholeFolder ? folder.Path : folder.Prefs;
        ReadOnly(target, true);
        try
        {
            // A read-only file cannot be renamed over, a read-only folder takes no new file.
            store.SetInt("Coins", 20);
            Assert.True(store.HasUnsavedChanges);
            string error = Assert.Single(host.LogCapture!.Messages(LogLevel.Error), m => m.StartsWith("Could not save the settings to " + folder.Prefs));
            Assert.DoesNotContain(".;", error); // the system's reason reads as part of the sentence
            Assert.DoesNotContain(host.LogCapture.Messages(LogLevel.Info), m => m.StartsWith("Settings saved"));
            Assert.Contains("\"Coins\": 10", File.ReadAllText(folder.Prefs));
        }
        finally { ReadOnly(target, false); }

        store.SetInt("BestKills", 1);
        Assert.False(store.HasUnsavedChanges);
        Assert.Contains("\"Coins\": 20", File.ReadAllText(folder.Prefs));
        Assert.Contains($"Settings saved to {folder.Prefs} again.", host.LogCapture!.Messages(LogLevel.Info));
    }

    /// <summary>Read-only for everyone, root included: the immutable flag where the tests run as root.</summary>
    private static void ReadOnly(string path, bool on)
    {
        if (Environment.UserName != "root")
        {
            // Without root a read-only file can still be renamed over; its folder is what stops a save.
            if (File.Exists(path)) path = Path.GetDirectoryName(path)!;
            var mode = on ? UnixFileMode.UserRead | UnixFileMode.UserExecute : UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            if (OperatingSystem.IsLinux()) File.SetUnixFileMode(path, mode);
            return;
        }
        var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [on ? "+i" : "-i", path]) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit(10_000);
        Assert.True(p.ExitCode == 0, $"chattr {(on ? "+i" : "-i")} {path} failed: {p.StandardError.ReadToEnd()}");
    }

    [Fact]
    public void AChangeThatCannotBeSavedAtExitIsReportedAsLost()
    {
        using var folder = new StoreFolder();
        var host = folder.NewHost();
        host.Store.SetInt("Coins", 10);
        Directory.CreateDirectory(folder.Prefs + ".tmp");
        host.Store.SetInt("Coins", 20);
        var capture = host.LogCapture!;
        host.Dispose();
        Assert.Contains(capture.Messages(LogLevel.Error), m => m.Contains("at exit") && m.Contains("lost"));
    }

    [Fact]
    public void AFolderDeletedAndTakenOverWhileTheGameRunsIsNotWrittenInto()
    {
        using var folder = new StoreFolder();
        using var first = folder.NewHost();
        first.Store.SetInt("Coins", 100);
        Directory.Delete(folder.Path, recursive: true);

        using var second = folder.NewHost();
        second.Store.SetInt("Coins", 5); // a second copy of the game now holds the new folder
        first.MakeCurrent();
        first.Store.SetInt("Coins", 140);

        Assert.Contains(first.LogCapture!.Messages(LogLevel.Error), m => m.Contains("deleted or taken over"));
        Assert.Contains("\"Coins\": 5", File.ReadAllText(folder.Prefs));
    }

    public static TheoryData<string> UnusableFolders => new() { "under a file", "lock is a folder", "lock is a dangling link" };

    [Theory]
    [MemberData(nameof(UnusableFolders))]
    public void AFolderThatCannotBeWrittenOrLockedIsRefusedNamingItAndWhy(string how)
    {
        using var folder = new StoreFolder();
        Directory.CreateDirectory(folder.Path);
        string data = folder.Path;
        switch (how)
        {
            case "under a file":
                File.WriteAllText(Path.Combine(folder.Path, "file"), "");
                data = Path.Combine(folder.Path, "file", "data");
                break;
            case "lock is a folder":
                Directory.CreateDirectory(Path.Combine(folder.Path, DataFolderLock.FileName));
                break;
            default:
                File.CreateSymbolicLink(Path.Combine(folder.Path, DataFolderLock.FileName), "/nonexistent-skidfire/x");
                break;
        }
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = data, CaptureLog = true });

        var ex = Assert.Throws<DataFolderUnusableException>(() => host.OpenStore());
        Assert.StartsWith($"Cannot use the data folder {data}: ", ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
        Assert.Throws<DataFolderUnusableException>(() => new GameHost(new GameHostOptions { DataDirectory = data, LogToFile = true }));
    }

    [Fact]
    public void SecondInstanceIsRefusedWhileTheFirstHoldsTheFolder()
    {
        using var folder = new StoreFolder();
        using var first = folder.NewHost();
        first.OpenStore().SetInt("Coins", 3);

        using (var second = folder.NewHost())
        {
            var ex = Assert.Throws<DataFolderInUseException>(() => second.OpenStore());
            Assert.Equal($"Another Skidfire is already using the data folder {folder.Path}. Close it first, or start with --data-dir to use another folder.", ex.Message);
            // With a log file the folder is needed at once, so construction itself fails, and the
            // half-made host must not stay the thread's current one.
            second.MakeCurrent();
            Assert.Throws<DataFolderInUseException>(() => folder.NewHost(logToFile: true));
            Assert.Same(second, GameHost.Current);

            first.Store.SetInt("Coins", 4); // the holder is undisturbed
            first.Dispose();

            Assert.Equal(4, second.OpenStore().GetInt("Coins"));
        }
    }
}
