using System.Diagnostics;
using System.Text;
using Skidfire.Engine.Hosting;
using Buyer = Skidfire.GarageBuyer.Program;

namespace Skidfire.Game.Tests.Garage;

/// <summary>A game killed outright around a purchase keeps it whole: the car and its price go together.</summary>
public class PurchaseCrashTests
{
    private const int StartCoins = 130, Price = 100;

    [Fact]
    public void AGameKilledRightAfterAPurchaseShowsTheCarOwnedAndTheCoinsTakenOnce()
    {
        string folder = NewFolder();
        try
        {
            Seed(folder);
            RunAndKill(folder, killOn: Buyer.Bought);

            using var f = new GarageFixture(dataDir: folder);
            Assert.Equal(StartCoins - Price, f.Saved("Coins"));
            Assert.Equal(1, f.Saved("CarBought_1"));
            Assert.Equal(0, f.Saved("SelectedCar"));
            Assert.True(f.Click(f.Store.rightArrow));
            Assert.Equal("select", GarageFixture.Showing(f.Tab(1)));
            Assert.Equal((StartCoins - Price).ToString(), f.Store.coinsdisplay!.GetComponent<Skidfire.Game.Garage.CoinDisplay>()!.coinsText!.text);
            Assert.Empty(f.Errors);
        }
        finally { Delete(folder); }
    }

    [Fact]
    public void AKillDuringThePurchaseLeavesEitherNoPurchaseOrAWholeOne()
    {
        for (int round = 0; round < 4; round++)
        {
            string folder = NewFolder();
            try
            {
                Seed(folder);
                RunAndKill(folder, killOn: Buyer.Buying, delayMs: round);
                using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder, CaptureLog = true });
                var state = (host.Store.GetInt("Coins", -1), host.Store.GetInt("CarBought_1", 0));
                Assert.True(state == (StartCoins, 0) || state == (StartCoins - Price, 1), $"round {round}: coins and ownership out of step: {state}");
                var lines = host.LogCapture!.Entries;
                Assert.True(lines.Count == 0, $"round {round}: the file was not whole: " + string.Join(" | ", lines.Select(e => e.Message))); // once seen failing under load: say why
            }
            finally { Delete(folder); }
        }
    }

    private static void Seed(string folder)
    {
        using var host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = folder });
        host.Store.SetInts(("Coins", StartCoins), ("CarBought_0", 1), ("SelectedCar", 0));
    }

    /// <summary>Runs the buyer until it prints the line, then kills it (SIGKILL on Unix: no chance to finish anything).</summary>
    private static void RunAndKill(string folder, string killOn, int delayMs = 0)
    {
        var output = new StringBuilder();
        var seen = new ManualResetEventSlim();
        using var child = ChildProcess.StartBeside("Skidfire.GarageBuyer.dll", output, line => { if (line.StartsWith(killOn, StringComparison.Ordinal)) seen.Set(); }, folder, "1");
        bool reached, gone;
        try
        {
            reached = seen.Wait(TimeSpan.FromSeconds(60));
            if (reached && delayMs > 0) Thread.Sleep(delayMs);
        }
        finally
        {
            if (!child.HasExited) child.Kill();
            // Gone for certain before the next start opens the folder: a buyer still dying would hold its lock.
            gone = child.WaitForExit(60_000);
        }
        Assert.True(reached, $"the buyer never printed {killOn} (exit {ChildProcess.ExitCodeOf(child)}): {output}");
        Assert.True(gone, $"the buyer was still running 60 s after its kill: {output}");
    }

    private static string NewFolder() => TestFolder.NewPath("buy");

    private static void Delete(string folder)
    {
        TestFolder.Delete(folder);
    }
}
