using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Tests.Garage;

namespace Skidfire.Game.Tests.Content.Garage;

public class GarageLookTests
{
    [Fact]
    public void EveryGarageTextKeepsFourAndAHalfToOneInEveryTabStateTheRefusalRedIncluded()
    {
        // Car 0 selected, car 1 owned, car 2 affordable, car 3 out of reach: every face a tab has.
        using var f = new GarageFixture(new() { ["Coins"] = 160, ["CarBought_0"] = 1, ["CarBought_1"] = 1, ["SelectedCar"] = 0 });
        var seen = new List<(string path, string text, float ratio)>();
        void Look()
        {
            foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
                if (canvas.isRootCanvas) seen.AddRange(UiContrast.Labels(canvas.transform));
        }

        for (int car = 0; car < 4; car++)
        {
            while (f.Store.currentCarIndex != car) { f.Click(f.Store.rightArrow); f.RunFor(1.2f); }
            Look();
        }
        // The refusals: a tap on "need more coins", and a buy tapped as the balance ran short.
        f.Click(f.Tab(3).notEnoughCoinsButton);
        f.Step();
        Look();
        while (f.Store.currentCarIndex != 2) { f.Click(f.Store.leftArrow); f.RunFor(1.2f); }
        f.Host.Store.SetInt("Coins", 10);
        f.Tab(2).OnBuyClicked();
        f.Step();
        Look();

        Assert.Contains(seen, s => s.text == "Not enough coins!");
        Assert.Contains(seen, s => s.text is "SELECT" or "SELECTED");
        var poor = seen.Where(s => s.ratio < 4.5f).Select(s => $"{s.path} \"{s.text}\" {s.ratio:0.00}:1").Distinct().ToList();
        Assert.True(poor.Count == 0, "below 4.5:1:\n" + string.Join("\n", poor));
    }

    [Fact]
    public void EachCarShowsItsOwnBarsFromItsTuning()
    {
        using var f = new GarageFixture();
        var bars = new float[CarModels.All.Count][];
        for (int car = 0; car < bars.Length; car++)
        {
            var stats = f.Tab(car).transform.Find("Stats")!;
            Assert.Equal(GarageCarStats.Labels, Enumerable.Range(0, stats.childCount).Select(i => stats.GetChild(i).Find("Label")!.entity.GetComponent<Text>()!.text));
            bars[car] = Enumerable.Range(0, stats.childCount).Select(i => stats.GetChild(i).Find("Bar/Fill")!.entity.GetComponent<Image>()!.fillAmount).ToArray();
        }

        // The fastest car has the longest speed bar, the heaviest the longest weight bar, and so on;
        // no two cars show the same set.
        int Longest(int stat) => Enumerable.Range(0, bars.Length).MaxBy(c => bars[c][stat]);
        Assert.Equal(CarModels.All.MaxBy(m => m.maxSpeed)!.id, Longest(0));
        Assert.Equal(CarModels.All.MaxBy(m => m.steerStrength)!.id, Longest(1));
        Assert.Equal(CarModels.All.MaxBy(m => m.dragCoefficient)!.id, Longest(2));
        Assert.Equal(CarModels.All.MaxBy(m => m.mass)!.id, Longest(3));
        Assert.All(bars.SelectMany(b => b), share => Assert.InRange(share, 0.2f, 1f));
        Assert.Equal(bars.Length, bars.Select(b => string.Join(",", b)).Distinct().Count());
    }
}
