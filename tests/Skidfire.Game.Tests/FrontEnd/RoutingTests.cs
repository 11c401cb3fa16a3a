using Skidfire.Engine;
using Skidfire.Engine.Storage;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class RoutingTests
{
    /// <summary>The real start scene, with plain stand-ins for the scenes it routes to.</summary>
    private static FlowHost StartWith(int? privacyAccepted)
    {
        var f = new FlowHost();
        f.Register(StartScene.Name, StartScene.Build);
        f.Register(SceneRouter.PrivacyPolicy, _ => new Entity("privacy page"));
        f.Register(SceneRouter.Arena, _ => new Entity("arena"));
        if (privacyAccepted is int v) f.Host.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, v);
        f.Load(StartScene.Name);
        return f;
    }

    [Theory]
    [InlineData(null, SceneRouter.PrivacyPolicy, 0)]
    [InlineData(0, SceneRouter.PrivacyPolicy, 0)]
    [InlineData(1, SceneRouter.Arena, 1)]
    [InlineData(7, SceneRouter.PrivacyPolicy, 7)]   // a damaged value asks again rather than leaving the player stuck
    public void TheStartSceneRoutesOnTheStoredAcceptance(int? stored, string destination, int storedAfter)
    {
        using var f = StartWith(stored);
        Assert.True(f.RunUntil(() => f.Scene == destination, 4f), $"still in {f.Scene}");
        Assert.Equal(storedAfter, f.Host.Store.GetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, -1));
        Assert.Equal(stored == 7 ? 1 : 0, f.Log.Messages(LogLevel.Warning).Count(m => m.Contains("\"PrivacyAccepted\" holds 7")));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AMissingKeyIsWrittenAsZeroAndSaved()
    {
        // What was written is on disk: a later run on the same folder sees it.
        string folder = FlowHost.NewFolder();
        try
        {
            using (var f = new FlowHost(folder))
            {
                f.Register(StartScene.Name, StartScene.Build);
                f.Register(SceneRouter.PrivacyPolicy, _ => { });
                f.Load(StartScene.Name);
            }
            using var g = new FlowHost(folder);
            Assert.True(g.Host.Store.HasKey(InitialLoad.PRIVACY_ACCEPTED_KEY));
            Assert.Equal(0, g.Host.Store.GetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, -1));
        }
        finally { FlowHost.Delete(folder); }
    }

    [Fact]
    public void AcceptingThePrivacyTextStoresOneHidesThePageAndLoadsTheArena()
    {
        using var f = new FlowHost();
        f.Register(StartScene.Name, StartScene.Build);
        f.Register(PrivacyScene.Name, PrivacyScene.Build);
        f.Register(SceneRouter.Arena, _ => new Entity("arena"));
        f.Load(StartScene.Name);
        Assert.True(f.RunUntil(() => f.Scene == PrivacyScene.Name && !LoadingScreenManager.Instance!.loadingCanvas!.activeSelf, 5f));

        var page = SceneObject.FindObjectOfType<PrivacyPolicy>()!;
        f.Tap(PrivacyScene.AcceptButtonName);
        Assert.False(page.PrivacyPolicyCanvas!.activeSelf);
        Assert.Equal(1, Prefs.GetInt(InitialLoad.PRIVACY_ACCEPTED_KEY));
        Assert.True(f.RunUntil(() => f.Scene == SceneRouter.Arena, 4f));
        Assert.Empty(f.Errors);
    }
}
