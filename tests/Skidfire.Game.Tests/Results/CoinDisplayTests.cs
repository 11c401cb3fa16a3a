/*
 * Checks how a CoinDisplay follows the stored coin balance: its start-up value, the step-by-step
 * count to a new value, and the error when it has no label. Load stores a balance, builds a scene
 * with the display and runs one frame; a test then changes the store, calls UpdateCoins and steps
 * the host to let the count proceed. Log messages show when a count has ended.
 */
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.Garage;

namespace Skidfire.Game.Tests.Results;

public class CoinDisplayTests : IDisposable
{
    private readonly string dataDir = TestFolder.NewPath("coins");
    private readonly GameHost host;
    private CoinDisplay display = null!;
    private Text label = null!;

    public CoinDisplayTests()
    {
        host = new GameHost(new GameHostOptions { Seed = 1, DataDirectory = dataDir, CaptureLog = true });
    }

    private LogCapture Log => host.LogCapture!;

    private void Load(int? stored)
    {
        // Null leaves the key absent, which differs from storing 0. The value goes in before the
        // scene loads because the display reads it on starting.
        if (stored is { } coins) host.Store.SetInt("Coins", coins);
        host.RegisterScene("Coins", _ =>
        {
            var e = new Entity("Coins");
            e.AddComponent<RectTransform>();
            label = e.AddComponent<Text>();
            display = e.AddComponent<CoinDisplay>(d => d.coinsText = label);
        });
        host.LoadScene("Coins");
        host.Step(1f / 60f);
    }

    [Fact]
    public void AMissingBalanceIsCreatedAtZeroAndShown()
    {
        Load(null);
        // The -1 default would show through if the display had not written the zero itself.
        Assert.Equal(0, host.Store.GetInt("Coins", -1));
        Assert.True(Log.Contains("Coins initialized to 0 in SaveBox"));
        Assert.Equal("0", label.text);
    }

    [Fact]
    public void NoChangeCompletesAtOnce()
    {
        Load(50);
        display.UpdateCoins();
        // No step is run after UpdateCoins, so the completion message must come from within the
        // call.
        Assert.True(Log.Contains("Coin animation complete: 50"));
        Assert.True(Log.Contains("Coins updating from 50 to 50"));
        Assert.Equal("50", label.text);
    }

    [Fact]
    public void ADropOfSeveralCoinsStepsOneCoinPerShareOfASecond()
    {
        Load(50);
        host.Store.SetInt("Coins", 45);
        display.UpdateCoins();
        // Five coins down: 1 / (5 - 1) s a step.
        Assert.Equal("49", label.text);
        var seen = new List<(float t, string text)>();
        float start = Time.time;
        // The first coin goes during the call, and the rest follow every 0.25 s: 48 at 0.25, 47 at
        // 0.5, 46 at 0.75 and 45 at 1.0. Ninety frames cover 1.5 s, and the 0.02 s tolerance is
        // just over one frame.
        for (int i = 0; i < 90; i++) { host.Step(1f / 60f); seen.Add((Time.time - start, label.text)); }
        Assert.InRange(seen.First(s => s.text == "48").t, 0.25f - 0.02f, 0.25f + 0.02f);
        Assert.InRange(seen.First(s => s.text == "45").t, 1.0f - 0.02f, 1.0f + 0.02f);
        Assert.True(Log.Contains("Coin animation complete: 45"));
        Assert.Equal(45, display.currentCoins);
    }

    [Fact]
    public void ADropOfOneCoinEndsOnTheTargetWithoutDividingByZero()
    {
        Load(50);
        // A difference of one makes the divisor 1 - 1 = 0. The label reaches the target during the
        // call, and the completion is logged by the next step.
        host.Store.SetInt("Coins", 49);
        display.UpdateCoins();
        Assert.Equal("49", label.text);
        host.Step(1f / 60f);
        Assert.True(Log.Contains("Coin animation complete: 49"));
        Assert.Empty(Log.Messages(LogLevel.Error));
        Assert.Equal(49, display.currentCoins);
    }

    [Fact]
    public void ARiseCountsUpAndTheLabelShowsPlainDigits()
    {
        Load(1234560);
        Assert.Equal("1234560", label.text);
        host.Store.SetInt("Coins", 1234567);
        display.UpdateCoins();
        // The first of the seven coins is counted during the call, going up as it does going down.
        Assert.Equal("1234561", label.text);
        host.RunFor(1.5f);
        Assert.Equal("1234567", label.text);
        Assert.True(Log.Contains("Coin animation complete: 1234567"));
    }

    [Fact]
    public void AMissingLabelIsReportedAndNothingCounts()
    {
        host.RegisterScene("Bare", _ => display = new Entity("Coins").AddComponent<CoinDisplay>());
        host.LoadScene("Bare");
        host.Step(1f / 60f);
        display.UpdateCoins();
        // The message is due twice, at start-up and again from UpdateCoins, and no counting
        // routine may be left running.
        Assert.Equal(2, Log.Count("CoinsText is not assigned in CoinDisplay!"));
        Assert.Equal(0, host.RunningRoutineCount);
    }

    public void Dispose()
    {
        // The host goes first, since its store lives in the folder that is deleted next.
        host.Dispose();
        TestFolder.Delete(dataDir);
    }
}
