using Skidfire.Engine;
using Skidfire.Game.Garage;

namespace Skidfire.Game.Tests.Garage;

public class StoreItemTests
{
    // Car 1 costs 100 in the garage scene.
    private static Dictionary<string, int> Saved(int coins, int selected = 0, params int[] owned)
    {
        var d = new Dictionary<string, int> { ["Coins"] = coins, ["SelectedCar"] = selected, ["CarBought_0"] = 1 };
        foreach (var id in owned) d["CarBought_" + id] = 1;
        return d;
    }

    [Theory]
    [InlineData(99, "not enough")]
    [InlineData(100, "buy")]
    [InlineData(5000, "buy")]
    public void AnUnownedCarOffersBuyExactlyWhenTheBalanceCoversThePrice(int coins, string shown)
    {
        using var f = new GarageFixture(Saved(coins));
        Assert.Equal(100, f.Tab(1).cost);
        Assert.Equal(shown, GarageFixture.Showing(f.Tab(1)));
        Assert.All(f.Tab(1).costTextFields!, t => { Assert.Equal("100", t!.text); Assert.Equal(StoreItem.CostColor, t.color); });
    }

    [Fact]
    public void ABalanceEqualToThePriceBuysTheCarLeavesNothingAndDoesNotSelectIt()
    {
        using var f = new GarageFixture(Saved(100));
        f.Click(f.Store.rightArrow);
        var tab = f.Tab(1);
        Assert.True(f.Click(tab.buyButton));
        Assert.Equal(0, f.Saved("Coins"));
        Assert.Equal(1, f.Saved("CarBought_1"));
        Assert.Equal(0, f.Saved("SelectedCar"));
        Assert.True(tab.isBought);
        Assert.Equal("select", GarageFixture.Showing(tab));
        Assert.Equal(["GarageStep", "GarageBuy"], f.Sounds);

        // The balance label counts down to what is left.
        var label = f.Store.coinsdisplay!.GetComponent<CoinDisplay>()!.coinsText!;
        f.Step();
        Assert.NotEqual("0", label.text);
        f.RunFor(2f);
        Assert.Equal("0", label.text);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void SelectingMakesTheCarTheDrivenOneAndEveryTabShowsIt()
    {
        using var f = new GarageFixture(Saved(0, selected: 0, owned: 2));
        f.Click(f.Store.rightArrow);
        f.Click(f.Store.rightArrow);
        Assert.True(f.Click(f.Tab(2).selectButton));
        Assert.Equal(2, f.Saved("SelectedCar"));
        Assert.Equal(new[] { "select", "not enough", "selected", "not enough", "not enough" },
            Enumerable.Range(0, 5).Select(i => GarageFixture.Showing(f.Tab(i))));
        Assert.Equal(["GarageStep", "GarageStep", "GarageSelect"], f.Sounds);
    }

    [Fact]
    public void CarZeroIsOwnedAndSelectedOnAFirstLaunchEvenWithoutTheGarageGrant()
    {
        using var f = new GarageFixture(new() { ["Coins"] = 0 });
        Assert.Equal(0, f.Saved("Coins"));
        Assert.Equal(1, f.Saved("CarBought_0"));
        Assert.Equal(0, f.Saved("SelectedCar"));
        Assert.Equal(1, f.Log.Count("First launch: Car 0 set as bought and selected"));
        Assert.Equal("selected", GarageFixture.Showing(f.Tab(0)));
    }

    // A game killed right after a choice starts next time from what is on disk: each choice must be
    // there at once, not at the next save or at exit.
    [Theory]
    [InlineData("first visit")]
    [InlineData("first launch")]
    [InlineData("selection")]
    public void EveryGarageChoiceIsOnDiskTheMomentItIsMade(string choice)
    {
        var keys = new[] { "Coins", "CarBought_0", "SelectedCar" };
        using var f = new GarageFixture(choice switch
        {
            "first visit" => null,
            "first launch" => new() { ["Coins"] = 40 },
            _ => Saved(0, selected: 0, owned: 2),
        });
        if (choice == "selection")
        {
            f.Click(f.Store.rightArrow);
            f.Click(f.Store.rightArrow);
            Assert.True(f.Click(f.Tab(2).selectButton));
        }
        var expected = new Dictionary<string, int>
        {
            ["Coins"] = choice switch { "first visit" => 1000, "first launch" => 40, _ => 0 },
            ["CarBought_0"] = 1,
            ["SelectedCar"] = choice == "selection" ? 2 : 0,
        };
        Assert.Equal(expected, f.OnDiskNow(keys));
        Assert.Equal(expected, keys.ToDictionary(k => k, f.Saved));
    }

    [Fact]
    public void ARefusedBuyChangesNothingStoredAndShowsTheRefusalForTheErrorTime()
    {
        using var f = new GarageFixture(Saved(150));
        var tab = f.Tab(1);
        f.Click(f.Store.rightArrow);
        f.Host.Store.SetInt("Coins", 60); // spent elsewhere while the buy button showed
        Assert.True(f.Click(tab.buyButton));
        Assert.Equal(60, f.Saved("Coins"));
        Assert.Equal(-1, f.Saved("CarBought_1"));
        var label = tab.costTextFields![0]!;
        Assert.Equal(StoreItem.NOT_ENOUGH_COINS_TEXT, label.text);
        Assert.Equal(StoreItem.ErrorColor, label.color);
        Assert.Equal(["GarageStep", "GarageRefusal"], f.Sounds);
        f.RunFor(0.9f);
        Assert.Equal(StoreItem.ErrorColor, label.color);
        f.RunFor(0.2f);
        Assert.Equal("100", label.text);
        Assert.Equal(StoreItem.CostColor, label.color);
    }

    [Fact]
    public void NotEnoughCoinsShakesTheButtonInPlaceAndTurnsThePriceRedForTheErrorTime()
    {
        using var f = new GarageFixture(Saved(10));
        var tab = f.Tab(1);
        f.Click(f.Store.rightArrow);
        var rect = tab.notEnoughCoinsButton!.rectTransform;
        var rest = rect.anchoredPosition;
        Assert.True(f.Click(tab.notEnoughCoinsButton));
        Assert.Equal(StoreItem.ErrorColor, tab.costTextFields![1]!.color);
        Assert.Equal(StoreItem.CostColor, tab.costTextFields[0]!.color);

        var offsets = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            f.Step();
            offsets.Add(rect.anchoredPosition.X - rest.X);
            Assert.Equal(rest.Y, rect.anchoredPosition.Y);
            if (i == 5) f.Click(tab.notEnoughCoinsButton); // a second tap mid-shake
        }
        Assert.All(offsets, d => Assert.InRange(d, -tab.shakeMagnitude, tab.shakeMagnitude));
        Assert.True(offsets.Distinct().Count() > 5, "the button shakes");
        f.RunFor(0.6f);
        Assert.Equal(rest, rect.anchoredPosition);
        f.RunFor(0.5f);
        Assert.Equal(StoreItem.CostColor, tab.costTextFields[1]!.color);
        Assert.Equal(["GarageStep", "GarageRefusal", "GarageRefusal"], f.Sounds);
    }

    [Fact]
    public void TheRefusalColourOnlyGoesBackToWhiteWhileTheCarIsNotOwned()
    {
        using var f = new GarageFixture(Saved(10));
        var tab = f.Tab(1);
        f.Click(f.Store.rightArrow);
        f.Click(tab.notEnoughCoinsButton);
        tab.isBought = true; // owned meanwhile: the tab's own refresh, not the timer, sets the labels
        f.RunFor(1.2f);
        Assert.Equal(StoreItem.ErrorColor, tab.costTextFields![1]!.color);
    }

    public static TheoryData<string, string> BrokenTabs => new()
    {
        { "no select button", "StoreItem 1 missing button assignments!" },
        { "one price label", "StoreItem 1 missing or invalid costTextFields array!" },
        { "lost price label", "StoreItem 1 missing or invalid costTextFields array!" },
    };

    [Theory]
    [MemberData(nameof(BrokenTabs))]
    public void ABrokenTabIsReportedDisabledAndStillDrivenByTheGarage(string fault, string message)
    {
        using var f = new GarageFixture(Saved(500), configure: s =>
        {
            var tab = s.tabs![1]!;
            switch (fault)
            {
                case "no select button": tab.selectButton = null; break;
                case "one price label": tab.costTextFields = tab.costTextFields![..1]; break;
                case "lost price label": tab.costTextFields![1] = null; break;
            }
        });
        var tab = f.Tab(1);
        Assert.Contains(message, f.Errors);
        Assert.False(tab.enabled);
        f.Click(f.Store.rightArrow);
        Assert.True(tab.entity.activeSelf);
        f.Click(tab.buyButton);
        Assert.Equal(1, f.Saved("CarBought_1"));
        Assert.Equal(400, f.Saved("Coins"));
        Assert.DoesNotContain(f.Log.Entries, e => e.Level == LogLevel.Error && e.Message != message);
    }

    [Fact]
    public void ATabWithoutACoinDisplayIsReportedFirstAndItsPurchaseStillHolds()
    {
        StoreItem tab = null!;
        using var f = new GarageFixture(Saved(300), build: () =>
        {
            tab = new Entity("Lone Tab").AddComponent<StoreItem>(t => { t.carId = 3; t.cost = 200; });
        });
        Assert.Equal(new[] { "StoreItem 3 missing CoinDisplay reference!" }, f.Errors);
        Assert.False(tab.enabled);
        tab.Initialize();
        tab.OnBuyClicked();
        Assert.Equal(100, f.Saved("Coins"));
        Assert.Equal(1, f.Saved("CarBought_3"));
        tab.OnNotEnoughCoinsClicked();
        tab.OnSelectClicked();
        f.RunFor(1.5f);
        Assert.Equal(3, f.Saved("SelectedCar"));
        Assert.Single(f.Errors);
    }
}
