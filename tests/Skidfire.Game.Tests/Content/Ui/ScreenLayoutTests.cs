using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Services;
using Skidfire.Engine.UI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Content.Garage;
using Skidfire.Game.Tests.Results;
using Xunit.Abstractions;

namespace Skidfire.Game.Tests.Content.Ui;

/// <summary>
/// Every screen of a match at small and odd window sizes, read through the UI model: no two blocks a
/// player sees overlap, every block lies inside the window and above the banner strip, and no text is
/// drawn smaller than 12 px.
/// </summary>
public class ScreenLayoutTests(ITestOutputHelper output)
{
    public const float SmallestText = 12f;

    [Theory]
    [InlineData(640, 360)]
    [InlineData(640, 480)]
    [InlineData(800, 600)]
    [InlineData(840, 360)]
    [InlineData(3840, 2160)]
    public void TheArenaScreensFitWithoutOverlapsAtEverySize(int width, int height)
    {
        using var f = new ResultsFixture(withAds: true, matchTime: 4f);
        var ui = f.Ui;
        ui.screenSize = new Vector2(width, height);
        var problems = new List<string>();
        f.RunFor(0.6f);
        Check(ui, "before the start", problems);

        var settings = SceneObject.Find("Settings Button")!.GetComponent<Button>()!;
        Assert.True(settings.Click());
        f.RunFor(1f);
        Check(ui, "settings open", problems);
        Assert.True(ui.PressBackButton() || SceneObject.Find("Close Button")?.GetComponent<Button>()?.Click() == true);
        f.RunFor(1f);

        Assert.True(ui.PressDefaultButton(), "the start button answers Enter");
        f.RunFor(4f);
        Check(ui, "during the match", problems);
        f.Board.AwardPoint(f.Player);
        f.Board.AwardPoint(f.Player);

        Assert.True(f.RunUntil(() => f.Game.GameOver, 8f), "the clock runs out");
        Assert.True(f.RunUntil(() => SceneObject.Find("Leaderboard Panel")?.activeInHierarchy == true, 30f), "the ladder opens");
        f.RunFor(0.5f);
        Check(ui, "the ladder open", problems);
        f.RunToButtons();
        f.RunFor(1f);
        Check(ui, "results", problems);

        Assert.True(problems.Count == 0, $"at {width}×{height}:\n" + string.Join("\n", problems));
    }

    [Theory]
    [InlineData(640, 360)]
    [InlineData(640, 480)]
    [InlineData(800, 600)]
    [InlineData(840, 360)]
    [InlineData(3840, 2160)]
    public void ThePrivacyPageAndTheGarageFitWithoutOverlapsAtEverySize(int width, int height)
    {
        using var host = new GameTestHost(seed: 3, screenWidth: width, screenHeight: height);
        GameScenes.RegisterAll(host.Host);
        var ui = UiSystem.For(host.Host);
        ui.screenSize = new Vector2(width, height);
        var problems = new List<string>();

        host.Host.LoadScene(PrivacyScene.Name);
        host.RunFor(1f);
        Check(ui, "privacy", problems);

        host.Host.LoadScene(GarageScene.Name);
        host.RunFor(1f);
        Check(ui, "garage", problems);

        Assert.True(problems.Count == 0, $"at {width}×{height}:\n" + string.Join("\n", problems));
        Assert.Empty(host.Log.Messages(LogLevel.Error));
    }

    private void Check(UiSystem ui, string when, List<string> problems)
    {
        // Name tags and markers ride on things in the world (cars, boxes) and overlap as those do.
        var blocks = UiBlocks.Collect(ui).Where(b => !b.path.Contains("Marker", StringComparison.Ordinal) && !b.path.Contains("Name Tag", StringComparison.Ordinal)).ToList();
        var screen = ui.screenSize;
        float bannerTop = AdScreen.BannerStripHeight * screen.Y / 1080f;
        foreach (var b in blocks) output.WriteLine($"{when}: {b.path} {b.rect} text {b.minTextPixels:0.0}px");
        for (int i = 0; i < blocks.Count; i++)
        {
            var a = blocks[i];
            if (a.rect.xMin < -0.5f || a.rect.yMin < -0.5f || a.rect.xMax > screen.X + 0.5f || a.rect.yMax > screen.Y + 0.5f)
                problems.Add($"{when}: {a.path} {a.rect} leaves the window");
            if (a.minTextPixels < SmallestText - 0.05f) problems.Add($"{when}: {a.path} has text {a.minTextPixels:0.0} px high");
            // The bottom strip is the banner advert's, shown or not.
            if (a.group.Length == 0 && !a.path.Contains("Banner", StringComparison.Ordinal) && a.rect.yMin < bannerTop - 0.5f)
                problems.Add($"{when}: {a.path} {a.rect} reaches into the banner strip (below {bannerTop:0.#})");
            for (int j = i + 1; j < blocks.Count; j++)
                if (UiBlocks.Clash(a, blocks[j])) problems.Add($"{when}: {a.path} overlaps {blocks[j].path}");
        }
    }
}
