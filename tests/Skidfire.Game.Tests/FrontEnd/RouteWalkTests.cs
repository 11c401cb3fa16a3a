using Skidfire.Engine;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

/// <summary>The whole game's scene flow, driven by taps on the real buttons of the real scenes.</summary>
public class RouteWalkTests
{
    private static bool Settled(FlowHost f, string scene)
        => f.Scene == scene && LoadingScreenManager.Instance is { } m && !m.loadingCanvas!.activeSelf && m.activeLoads == 0;

    private static FlowHost Game(string? folder = null)
    {
        var f = new FlowHost(folder);
        GameScenes.RegisterAll(f.Host);
        f.Load(GameScenes.StartScene);
        return f;
    }

    [Fact]
    public void EveryRouteWorksAndASecondStartGoesStraightToTheArena()
    {
        string folder = FlowHost.NewFolder();
        try
        {
            using (var f = Game(folder))
            {
                Assert.Equal(StartScene.Name, f.Scene);
                Assert.True(f.RunUntil(() => Settled(f, PrivacyScene.Name), 5f), $"in {f.Scene}");

                f.Tap(PrivacyScene.AcceptButtonName);
                Assert.True(f.RunUntil(() => Settled(f, ArenaScene.Name), 5f), $"in {f.Scene}");

                f.Tap(ArenaFrontEnd.StoreButtonName);
                Assert.True(f.RunUntil(() => Settled(f, GarageScene.Name), 5f), $"in {f.Scene}");

                // The garage hides its controls at once, so Esc finds no second back button; a second
                // request made anyway while the loading screen runs is dropped.
                f.Tap(GarageScene.BackButtonName);
                Assert.False(Skidfire.Engine.UI.UiSystem.For(f.Host).PressBackButton());
                SceneRouter.Load(ArenaScene.Name);
                Assert.True(f.RunUntil(() => Settled(f, ArenaScene.Name), 5f), $"in {f.Scene}");

                // The scene-surviving pieces are still the first ones, one of each.
                Assert.Single(SceneObject.FindObjectsOfType<LoadingScreenManager>(true));
                Assert.Single(SceneObject.FindObjectsOfType<ButtonSoundPlayer>(true));
                Assert.Single(SceneObject.FindObjectsOfType<Skidfire.Game.Ads.AdManager>(true));
                Assert.Equal(3, f.Log.Count("Called AdManager.ShowBannerAd for scene: " + ArenaScene.Name)
                    + f.Log.Count("Called AdManager.ShowBannerAd for scene: " + GarageScene.Name));
                Assert.Equal(2, f.Log.Count("Loading screen shown: " + ArenaScene.Name));
                Assert.Contains("Already changing scene; SampleScene was not loaded", f.Log.Messages(LogLevel.Info));
                Assert.Empty(f.Errors);
            }

            using (var g = Game(folder))
            {
                Assert.True(g.RunUntil(() => Settled(g, ArenaScene.Name), 5f), $"in {g.Scene}");
                Assert.Equal(0, g.Log.Count("Loading screen shown: " + PrivacyScene.Name));
                Assert.Empty(g.Errors);
            }
        }
        finally { FlowHost.Delete(folder); }
    }
}
