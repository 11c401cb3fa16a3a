using Skidfire.Engine;
using Skidfire.Game.Weapons;
using Skidfire.Game.Results;
using Skidfire.Game.Stats;

namespace Skidfire.Game.Tests.Results;

public class StatsPanelTests
{
    [Fact]
    public void TheStatsButtonWaitsForTheWayOnAndOpensThePlayersLineFirst()
    {
        using var f = new ResultsFixture(cars: 4, playerSlot: 2);
        var panel = SceneObject.FindObjectOfType<StatsPanel>()!;
        f.PlayMatch();
        f.RunFor(3f);                                         // the results are still playing out
        Assert.False(ResultsFixture.Showing(panel.statsButton!.entity));

        f.RunToButtons();
        f.RunFor(0.1f);
        Assert.True(ResultsFixture.Showing(panel.statsButton!.entity), "the STATS button shows with the way on");
        Assert.True(panel.statsButton!.Click());
        Assert.True(panel.IsOpen);
        Assert.False(ResultsFixture.Showing(panel.statsButton!.entity));

        var cars = MatchStats.Instance!.Result!.Cars;
        Assert.Equal("You", panel.rows[0][0]!.text);
        var rivals = cars.Where(c => !c.isPlayer).Select(c => c.name).ToArray();
        Assert.Equal(rivals, panel.rows.Skip(1).Select(r => r[0]!.text).ToArray());
        Assert.Equal(StatsPanel.Line(cars.Single(c => c.isPlayer)), panel.rows[0].Select(c => c!.text).ToArray());

        // Esc closes the page (and not the results), and the button is offered again.
        Assert.True(f.Ui.PressBackButton());
        Assert.False(panel.IsOpen);
        f.RunFor(0.1f);
        Assert.True(ResultsFixture.Showing(panel.statsButton!.entity));
        Assert.True(f.Results.isShowingResults);
    }

    [Fact]
    public void TheKillBarsAreScaledToThePlayersBestWeapon()
    {
        using var f = new ResultsFixture();
        var panel = SceneObject.FindObjectOfType<StatsPanel>()!;
        var player = new CarStats(0, "You", "Viper", isPlayer: true, carCount: 2) { longestStreak = 3, distance = 2450f, driftTime = 12.4f };
        player.kills[(int)WeaponKind.Mine] = 4;
        player.kills[(int)WeaponKind.Cannon] = 1;
        player.shots[(int)WeaponKind.Cannon] = 8;
        player.hits[(int)WeaponKind.Cannon] = 2;
        var rival = new CarStats(1, "Rex", "Hornet", isPlayer: false, carCount: 2);
        panel.Fill(new[] { rival, player });

        int mine = Array.IndexOf(StatsPanel.BarWeapons, WeaponKind.Mine), cannon = Array.IndexOf(StatsPanel.BarWeapons, WeaponKind.Cannon);
        Assert.Equal(1f, panel.weaponBars[mine]!.fillAmount);
        Assert.Equal(0.25f, panel.weaponBars[cannon]!.fillAmount);
        Assert.Equal("4", panel.weaponCounts[mine]!.text);
        Assert.Equal(["You", "5", "0", "0", "0", "25 %", "3", "2.5 km", "12 s"], panel.rows[0].Select(c => c!.text).ToArray());
        Assert.Equal("–", panel.rows[1][5]!.text);               // nothing fired: no accuracy to speak of
        Assert.All(panel.rows[2], c => Assert.Equal("", c!.text)); // a two-car match leaves the other lines empty
    }
}
