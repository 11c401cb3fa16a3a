using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Ads;
using Skidfire.Game.Content.FrontEnd;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Tests.FrontEnd;

public class LoadingScreenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>A first scene holding the loading screen, and a plain "Next" scene with its own lighting.</summary>
    private static FlowHost Start(float sceneLoadSeconds = 0f, Action<Scene>? next = null)
    {
        var f = new FlowHost(sceneLoadSeconds: sceneLoadSeconds);
        f.Register("First", _ => LoadingCanvas.Build());
        f.Register("Next", next ?? (_ => new Entity("Lighting").AddComponent<SceneLighting>(l =>
        {
            l.ambientLight = Color.Hex("#336699");
            l.skyboxName = "Evening";
            l.lightmapCount = 2;
        })));
        f.Load("First");
        f.Step();
        return f;
    }

    private static LoadingScreenManager Manager => LoadingScreenManager.Instance!;
    private static string Percent => Manager.loadingText!.text;
    private static bool Covered => Manager.loadingCanvas!.activeSelf;

    [Fact]
    public void AFastLoadStillRunsTheWholeBarAndLiftsTheCanvasAfterThePause()
    {
        using var f = Start();
        Assert.False(Covered);
        Manager.LoadSceneAsync("Next");
        Assert.True(Covered);

        // The scene is built on the next frame but is held until the bar is full.
        f.RunFor(1.9f);
        Assert.Equal("First", f.Scene);
        Assert.Equal(0.9f, Manager.asyncOperation!.progress);
        Assert.True(f.RunUntil(() => f.Scene == "Next", 0.5f));
        Assert.Equal("Loading... 100%", Percent);
        Assert.Equal(Manager.endLeft, Manager.foregroundImage!.rectTransform.offsetMin.X, 3);
        Assert.True(f.Host.Clock.time >= 2f - 1e-4f);

        double activated = f.Host.Clock.time;
        Assert.True(f.RunUntil(() => !Covered, 2f));
        Assert.InRange(f.Host.Clock.time - activated, 0.75, 0.75 + 3 * Frame);
        Assert.Contains("Loading screen hidden after scene activated and delay: Next", f.Log.Messages(LogLevel.Info));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void ASlowLoadHoldsAtAHundredPercentUntilTheSceneIsReady()
    {
        using var f = Start(sceneLoadSeconds: 4f);
        Manager.LoadSceneAsync("Next");
        f.RunFor(3f);
        Assert.Equal("Loading... 100%", Percent);
        Assert.Equal("First", f.Scene);
        Assert.True(Manager.asyncOperation!.progress < 0.9f);
        Assert.Contains(f.Log.Messages(LogLevel.Info), m => m.StartsWith("Waiting for scene to be ready: progress="));

        Assert.True(f.RunUntil(() => f.Scene == "Next", 2f));
        Assert.InRange(f.Host.Clock.time, 4f, 4.2f);
        Assert.True(Covered);
        Assert.True(f.RunUntil(() => !Covered, 1f));
    }

    [Theory]
    [InlineData(0.5f, "Loading... 16%")]   // 15.625 on the eased curve
    [InlineData(1.0f, "Loading... 50%")]
    [InlineData(1.5f, "Loading... 84%")]   // 84.375
    public void ThePercentageFollowsTheEasedCurve(float seconds, string expected)
    {
        using var f = Start();
        // The routine's first pass runs at once and counts the frame it was started in.
        Manager.LoadSceneAsync("Next");
        f.Step((int)MathF.Round(seconds / Frame) - 1);
        Assert.Equal(expected, Percent);
        float t = seconds / 2f;
        float eased = t * t * (3 - 2 * t);
        Assert.Equal(Manager.startLeft + (Manager.endLeft - Manager.startLeft) * eased,
            Manager.foregroundImage!.rectTransform.offsetMin.X, 2);
    }

    [Fact]
    public void TheFillIsStretchedAndStartsEmpty()
    {
        using var f = Start();
        var fill = Manager.foregroundImage!.rectTransform;
        Assert.Equal(System.Numerics.Vector2.Zero, fill.anchorMin);
        Assert.Equal(System.Numerics.Vector2.One, fill.anchorMax);
        Assert.Equal(Manager.startLeft, fill.offsetMin.X, 3);
        Assert.Equal(0f, fill.offsetMax.X, 3);
        Assert.Contains("LoadingCanvas initialized: Activate(false)", f.Log.Messages(LogLevel.Info));
        Assert.Contains(f.Log.Messages(LogLevel.Info), m => m == "Foreground initialized: Left=581.61, Right=0, anchorMin=<0, 0>, anchorMax=<1, 1>");
    }

    [Fact]
    public void ALoadingScreenInALaterSceneDestroysItselfAndTheFirstCarriesOn()
    {
        using var f = Start(next: _ => LoadingCanvas.Build());
        var first = Manager;
        first.LoadSceneAsync("Next");
        Assert.True(f.RunUntil(() => f.Scene == "Next", 3f));
        f.Step();
        Assert.Same(first, LoadingScreenManager.Instance);
        Assert.Single(SceneObject.FindObjectsOfType<LoadingScreenManager>(includeInactive: true));
        Assert.True(f.RunUntil(() => !Covered, 2f));

        // It still works for the next change.
        first.LoadSceneAsync("First");
        Assert.True(f.RunUntil(() => f.Scene == "First", 3f));
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void TheNewScenesLightingIsAppliedAgainAfterActivation()
    {
        using var f = Start();
        Manager.LoadSceneAsync("Next");
        Assert.True(f.RunUntil(() => f.Log.Messages(LogLevel.Info).Any(m => m.StartsWith("Lighting settings reapplied")), 3f));
        Assert.Equal(Color.Hex("#336699"), RenderSettings.ambientLight);
        Assert.Contains("Lighting settings reapplied: Lightmaps=2, Ambient=#336699FF, Skybox=Evening", f.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void TheBannerIsAskedForAfterTheLoadOrItsAbsenceIsWarned()
    {
        using var f = Start(next: _ => new Entity("Adverts").AddComponent<AdManager>());
        Manager.LoadSceneAsync("Next");
        Assert.True(f.RunUntil(() => !Covered && f.Scene == "Next", 4f));
        f.Step();
        Assert.Contains("Called AdManager.ShowBannerAd for scene: Next", f.Log.Messages(LogLevel.Info));

        Manager.LoadSceneAsync("First");
        // The advert controller survives the load, so the banner is asked for again.
        Assert.True(f.RunUntil(() => f.Log.Count("Called AdManager.ShowBannerAd for scene: First") == 1, 4f));

        using var g = Start();
        LoadingScreenManager.Instance!.LoadSceneAsync("Next");
        Assert.True(g.RunUntil(() => g.Log.Contains(LogLevel.Warning, "AdManager not found when trying to show banner ad"), 4f));
    }

    [Fact]
    public void AnEmptyOrUnknownSceneNameIsReportedAndTheCanvasLifts()
    {
        using var f = Start();
        Manager.LoadSceneAsync("");
        Assert.Contains("Scene name is empty!", f.Errors);
        Assert.False(Covered);

        Manager.LoadSceneAsync("Nowhere");
        Assert.Contains("Failed to load scene: Nowhere", f.Errors);
        Assert.False(Covered);
        f.Step(3);
        Assert.Equal("First", f.Scene);
    }

    [Fact]
    public void MissingSceneReferencesAreReportedAtCreation()
    {
        using var f = new FlowHost();
        f.Register("Bare", _ => new Entity("Loading").AddComponent<LoadingScreenManager>());
        f.Register("Next", _ => new Entity("x"));
        f.Load("Bare");
        Assert.Contains("LoadingCanvas not assigned in LoadingScreenManager!", f.Errors);
        Assert.Contains("ForegroundImage not assigned in LoadingScreenManager!", f.Errors);
        // Without its pieces it still changes scenes.
        LoadingScreenManager.Instance!.LoadSceneAsync("Next");
        Assert.True(f.RunUntil(() => f.Scene == "Next", 3f));
    }
}
