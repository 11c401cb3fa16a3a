using Skidfire.Engine;
using Skidfire.Engine.Services;

namespace Skidfire.Game.Tests.Ads;

public class AdConnectivityTests
{
    [Fact]
    public void StartedOfflineTheLoopWaitsAndTheWatchReloadsWhenTheConnectionComes()
    {
        using var f = new AdFixture(offline: true).Start();
        f.RunFor(25f);

        var waits = f.TimesOf("No internet, waiting to retry");
        Assert.Equal(3, waits.Count);
        Assert.InRange(waits[1] - waits[0], 9.99, 10.02);
        // The watch starts from "none", so an offline start is no change.
        Assert.DoesNotContain(f.Log.Entries, e => e.Message.StartsWith("Network status changed", StringComparison.Ordinal));
        Assert.True(f.Log.Contains(LogLevel.Error, "Pellar banner failed to load: No network connection"));
        Assert.True(f.Log.Contains(LogLevel.Error, "Talven Ads initialization failed: InternalError - No network connection"));
        Assert.Empty(f.Screen.banners);

        f.Reach.Flip();
        f.RunFor(1f);

        var change = f.TimesOf("Network status changed: NotReachable -> ReachableViaLocalAreaNetwork");
        Assert.InRange(Assert.Single(change), 25.0, 26.02);
        Assert.True(f.Log.Contains("Internet reconnected, reloading ads"));
        Assert.True(f.RunUntil(() => f.Manager.isPellarBannerLoaded, 2f));
        Assert.Equal("Pellar", Assert.Single(f.Screen.banners).network);
        // The loop was waiting offline; it rebuilds the banner again at its next turn.
        f.RunFor(5f);
        var attempt = Assert.Single(f.TimesOf("Attempting to show banner ad"));
        Assert.InRange(attempt - waits[2], 9.99, 10.02);
    }

    [Fact]
    public void LosingTheConnectionIsSeenWithinASecondAndTheLoopPausesAtItsNextTurn()
    {
        using var f = new AdFixture().Start();
        f.RunFor(10f);
        f.Reach.simulatedState = NetworkReachabilityState.NotReachable;
        f.RunFor(1f);

        Assert.InRange(Assert.Single(f.TimesOf("Network status changed: ReachableViaLocalAreaNetwork -> NotReachable")), 10.0, 11.02);
        Assert.Equal(1, f.Log.Count("Internet reconnected, reloading ads"));
        f.RunFor(26f);
        Assert.Single(f.TimesOf("Attempting to show banner ad"));
        Assert.InRange(Assert.Single(f.TimesOf("No internet, waiting to retry")), 35.0, 35.1);

        f.Reach.simulatedState = NetworkReachabilityState.ReachableViaCarrierDataNetwork;
        f.RunFor(10f);
        Assert.True(f.Log.Contains("Network status changed: NotReachable -> ReachableViaCarrierDataNetwork"));
        Assert.Equal(2, f.Log.Count("Internet reconnected, reloading ads"));
        Assert.Equal(2, f.TimesOf("Attempting to show banner ad").Count);
    }
}
