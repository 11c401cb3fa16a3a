using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Garage;
using Skidfire.Game.Stats;

namespace Skidfire.Game.Tests.Garage;

public class CareerPageTests
{
    [Fact]
    public void TheCareerButtonShowsTheSavedTotalsAndTheLatestMatchAtTheRight()
    {
        using var folder = new TestFolder("career-page");
        Directory.CreateDirectory(folder.Path);
        File.WriteAllText(Path.Combine(folder.Path, CareerFile.FileName), """
            { "version": 1, "matches": 8, "podiums": 6, "wins": 2, "kills": 30, "wrecks": 12, "bestStreak": 5, "coins": 240,
              "killsByWeapon": { "Mine": 9, "MiniGun": 14, "Cannon": 7 }, "matchesByCar": { "Viper": 3, "Phantom": 5 },
              "recentKills": [2, 6, 3, 0, 5, 4, 7, 3] }
            """);
        using var f = new GarageFixture(dataDir: folder.Path);
        var page = SceneObject.FindObjectOfType<CareerPage>(true)!;
        Assert.False(page.IsOpen);

        Assert.True(f.Click(page.openButton));
        Assert.True(page.IsOpen);
        // Each row reads its caption beside its value.
        var rows = page.values.Select((v, i) => (v!.transform.parent!.Find("Caption " + i)?.entity.GetComponent<Text>()?.text, v.text)).ToArray();
        Assert.Equal([("MATCHES PLAYED", "8"), ("PODIUMS", "6  (75 %)"), ("WINS", "2"), ("KILLS", "30"), ("WRECKS", "12"), ("KILLS PER WRECK", "2.50"),
            ("BEST STREAK", "5"), ("FAVOURITE WEAPON", "MINIGUN"), ("FAVOURITE CAR", "PHANTOM"), ("COINS EARNED", "240")], rows);
        Assert.Equal(CareerTotals.RecentMatches, page.bars.Length);
        Assert.Equal(3f / 7f, page.bars[^1]!.fillAmount, 5);      // the latest match, on the right
        Assert.Equal(1f, page.bars[^2]!.fillAmount);              // the best, 7 kills, fills its bar
        Assert.Equal(2f / 7f, page.bars[^8]!.fillAmount, 5);      // the oldest kept
        Assert.All(page.bars.SkipLast(8), b => Assert.Equal(0f, b!.fillAmount));
        Assert.Equal("7", page.chartTop!.text);
        Assert.False(page.chartEmpty!.entity.activeSelf);

        // While the page shows, the garage's keys leave the cars alone; Esc closes the page, not the garage.
        int car = f.Store.currentCarIndex;
        f.Input.PressKey(KeyCode.D);
        f.Step(2);
        Assert.Equal(car, f.Store.currentCarIndex);
        Assert.True(UiSystem.For(f.Host).PressBackButton());
        Assert.False(page.IsOpen);
        Assert.Equal(GarageSceneName, f.Host.ActiveScene!.name);
    }

    private const string GarageSceneName = Skidfire.Game.Content.Garage.GarageScene.Name;

    [Fact]
    public void ANewPlayersCareerPageSaysHowToStartOne()
    {
        using var f = new GarageFixture();
        var page = SceneObject.FindObjectOfType<CareerPage>(true)!;
        Assert.True(f.Click(page.openButton));
        Assert.Equal(["0", "0", "0", "0", "0", "–", "0", "–", "–", "0"], page.values.Select(v => v!.text).ToArray());
        Assert.True(page.chartEmpty!.entity.activeSelf);
        Assert.Empty(f.Errors);
    }
}
