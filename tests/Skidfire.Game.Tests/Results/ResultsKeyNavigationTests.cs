using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Results;
using Skidfire.Game.Tests.FrontEnd;

namespace Skidfire.Game.Tests.Results;

/// <summary>The results screen played with keys only, and with gamepad buttons only: no pointer.</summary>
public class ResultsKeyNavigationTests
{
    private static (ResultsFixture f, ScriptedInput input) AtTheButtons(string device, params int[] kills)
    {
        var input = new ScriptedInput(1920, 1080);
        if (device == "gamepad") input.ConnectGamepad();
        var f = new ResultsFixture(withAds: true, input: input, beforeLoad: h => h.Store.SetInt("Coins", 100));
        f.Pellar!.rewarded.showSeconds = 1f;
        f.Pellar.interstitial.showSeconds = 1f;
        f.PlayMatch(kills);
        f.RunToButtons();
        f.RunFor(0.6f); // the last button has faded in
        return (f, input);
    }

    private static bool Paused => PauseMenu.Instance is { isPaused: true };

    [Theory]
    [MemberData(nameof(ScriptedMenuKeys.Devices), MemberType = typeof(ScriptedMenuKeys))]
    public void EveryButtonIsReachedAndPressedWithTheKeysBesideTheLadderTheStatsAndTheReward(string device)
    {
        var keys = ScriptedMenuKeys.For(device);
        var (f, input) = AtTheButtons(device, 4, 2, 1, 0);
        using var _ = f;
        var first = f.Results;
        Assert.True(ResultsFixture.Showing(first.leaderboardManager!.entity), "the ladder is not showing");

        var reached = keys.Reachable(f.Host, input);
        Assert.Superset(new HashSet<string> { ResultsCanvas.DoubleCoinsButtonName, ResultsCanvas.NoThanksButtonName, StatsPage.StatsButtonName }, reached);

        // The stats page opens on its key and its back key closes it only, not the results behind it.
        keys.FocusOn(f.Host, input, StatsPage.StatsButtonName);
        ScriptedMenuKeys.Press(f.Host, input, keys.Submit);
        Assert.True(ResultsFixture.Showing(SceneObject.Find(StatsPage.CloseButtonName)), "the stats page did not open");
        ScriptedMenuKeys.Press(f.Host, input, keys.Back);
        Assert.False(ResultsFixture.Showing(SceneObject.Find(StatsPage.CloseButtonName)), "the stats page did not close");
        Assert.True(ResultsFixture.Showing(first.noThanksButton), "closing the stats page left the results");
        Assert.False(Paused);

        // The reward: the advert plays, pays, and CONTINUE takes the ring and starts the next match.
        keys.FocusOn(f.Host, input, ResultsCanvas.DoubleCoinsButtonName);
        ScriptedMenuKeys.Press(f.Host, input, keys.Submit);
        Assert.True(f.Log.Contains("Showing Pellar rewarded ad"));
        Assert.True(f.RunUntil(() => first.RewardedAdWatched, 3f), "the reward pays out");
        Assert.True(f.RunUntil(() => ResultsFixture.Showing(first.continueButton), 3f), "CONTINUE shows");
        keys.FocusOn(f.Host, input, ResultsCanvas.ContinueButtonName);
        ScriptedMenuKeys.Press(f.Host, input, keys.Submit);
        Assert.True(f.RunUntil(() => ResultsManager.Instance.IsAlive() && ResultsManager.Instance != first, 5f), "the arena reloads");
        Assert.Equal(140, f.Coins);
    }

    [Theory]
    [InlineData("keys", 2)]
    [InlineData("gamepad", 2)]
    [InlineData("keys", 0)]
    [InlineData("gamepad", 0)]
    public void TheBackKeyLeavesTheResultsForTheNextMatch(string device, int kills)
    {
        // With coins on offer it declines them; after a match without any it is CONTINUE.
        var keys = ScriptedMenuKeys.For(device);
        var (f, input) = AtTheButtons(device, kills, 3, 0, 0);
        using var _ = f;
        var first = f.Results;
        Assert.Equal(kills > 0, ResultsFixture.Showing(first.noThanksButton));

        ScriptedMenuKeys.Press(f.Host, input, keys.Back);
        Assert.False(Paused, "the back key opened the pause menu over the results");
        Assert.True(f.Log.Contains("Showing Pellar interstitial ad"));
        Assert.True(f.RunUntil(() => ResultsManager.Instance.IsAlive() && ResultsManager.Instance != first, 5f), "the arena reloads");
        Assert.Equal(100 + kills * 5, f.Coins);
    }
}
