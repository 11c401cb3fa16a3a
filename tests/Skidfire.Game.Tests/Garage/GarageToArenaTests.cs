using Skidfire.Engine;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Cars;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Garage;
using Skidfire.Game.Match;
using Skidfire.Game.Tests.FrontEnd;

namespace Skidfire.Game.Tests.Garage;

/// <summary>The whole way from a purchase to driving the car: through the real scenes, by taps.</summary>
public class GarageToArenaTests
{
    private static bool Settled(FlowHost f, string scene)
        => f.Scene == scene && LoadingScreenManager.Instance is { } m && !m.loadingCanvas!.activeSelf && m.activeLoads == 0;

    [Fact]
    public void ACarBoughtThenSelectedIsThePlayersCarInTheNextArena()
    {
        using var f = new FlowHost();
        GameScenes.RegisterAll(f.Host);
        f.Host.Store.SetInts(("PrivacyAccepted", 1), ("Coins", 400), ("CarBought_0", 1), ("SelectedCar", 0));
        f.Load(GameScenes.StartScene);
        Assert.True(f.RunUntil(() => Settled(f, ArenaScene.Name), 10f), $"in {f.Scene}");
        Assert.Equal(CarModels.All[0].name, SceneObject.FindObjectOfType<SpawnPointManager>()!.playerCar!.name);

        f.Tap(ArenaFrontEnd.StoreButtonName);
        Assert.True(f.RunUntil(() => Settled(f, GarageScene.Name), 10f), $"in {f.Scene}");
        f.Tap(GarageScene.RightArrowName);
        f.RunFor(0.2f);
        f.Tap(GarageScene.RightArrowName);
        f.RunFor(2.2f);
        var tab = SceneObject.FindObjectOfType<CarStore>()!.tabs![2]!;
        int price = tab.cost;
        Tap(f, tab.buyButton!);
        Assert.Equal(400 - price, f.Host.Store.GetInt("Coins"));
        Assert.Equal(0, f.Host.Store.GetInt("SelectedCar")); // bought, not yet driven
        Tap(f, tab.selectButton!);
        Assert.Equal(2, f.Host.Store.GetInt("SelectedCar"));

        f.Tap(GarageScene.BackButtonName);
        Assert.True(f.RunUntil(() => Settled(f, ArenaScene.Name), 10f), $"in {f.Scene}");
        var player = SceneObject.FindObjectOfType<SpawnPointManager>()!.playerCar!;
        Assert.Equal(CarModels.All[2].name, player.name);
        Assert.Equal("Player", player.tag);
        Assert.Equal(400 - price, f.Host.Store.GetInt("Coins"));
        Assert.Empty(f.Errors);
    }

    private static void Tap(FlowHost f, Skidfire.Engine.UI.Button button)
    {
        var r = button.rectTransform.screenRect;
        f.TapAt(new System.Numerics.Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f));
    }
}
