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
    public void FailedSaveKeepsTheValueReportsOnceAndTheNextSaveCatchesUp()
    {
        using var folder = new StoreFolder();
        using (var host = folder.NewHost())
        {
            var store = host.OpenStore();
            store.SetInt("Coins", 10);
            // A folder squatting on the temporary file's name makes every save fail.
            string blocker = folder.Prefs + ".tmp";
            Directory.CreateDirectory(blocker);
            store.SetInt("Coins", 20);
            store.SetInt("BestKills", 4);
            Assert.Equal(20, store.GetInt("Coins"));
            Assert.Single(host.LogCapture!.Messages(LogLevel.Error));
            Assert.Contains("\"Coins\": 10", File.ReadAllText(folder.Prefs));

            Directory.Delete(blocker);
            Assert.True(store.Save());
        }
        using var next = folder.NewHost();
        Assert.Equal(20, next.Store.GetInt("Coins"));
        Assert.Equal(4, next.Store.GetInt("BestKills"));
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
