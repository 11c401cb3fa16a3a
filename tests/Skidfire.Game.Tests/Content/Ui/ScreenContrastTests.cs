using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Tests.Results;

namespace Skidfire.Game.Tests.Content.Ui;

/// <summary>Every label of the arena's screens reads at 4.5:1 at least against what is under it, hovered buttons included.</summary>
public class ScreenContrastTests
{
    [Fact]
    public void EveryLabelFromTheStartToTheAdvertAfterTheResultsReadsAtLeast4Point5To1()
    {
        using var f = new ResultsFixture(withAds: true, matchTime: 4f);
        f.Pellar!.interstitial.showSeconds = 30f;
        var seen = new List<(string when, string path, string text, float ratio)>();
        void Look(string when)
        {
            foreach (var canvas in SceneObject.FindObjectsOfType<Canvas>())
                if (canvas.isRootCanvas && canvas.isActiveAndEnabled)
                    foreach (var (path, text, ratio) in UiContrast.Labels(canvas.transform)) seen.Add((when, path, text, ratio));
        }

        f.RunFor(0.6f);
        Look("before the start");
        Assert.True(SceneObject.Find("Settings Button")!.GetComponent<Button>()!.Click());
        f.RunFor(1f);
        Look("settings");
        Assert.True(SceneObject.Find(SettingsPanel.SoundOnName)!.GetComponent<Button>()!.Click()); // sound off: the OFF switch shows
        f.RunFor(0.5f);
        Look("settings, sound off");
        Assert.True(f.Ui.PressBackButton());
        f.RunFor(1f);
        Assert.True(f.Ui.PressDefaultButton(), "the start button answers Enter");
        f.RunFor(4f);
        PauseMenu.Instance!.Pause();
        f.RunFor(0.5f);
        Look("paused");
        PauseMenu.Instance.Resume();
        f.Board.AwardPoint(f.Player);
        Assert.True(f.RunUntil(() => f.Game.GameOver, 8f), "the clock runs out");
        f.RunToButtons();
        f.RunFor(1f);
        Look("results");
        Assert.True(f.Ui.PressBackButton()); // NO THANKS: the interstitial
        f.RunFor(3f); // its close button comes after a moment
        Look("advert");

        foreach (var text in new[] { "QUIT", "OFF", "NO THANKS", "Close" }) Assert.True(seen.Any(s => s.text == text), $"no \"{text}\" among " + string.Join(", ", seen.Select(s => s.when + ":" + s.text).Distinct()));
        var poor = seen.Where(s => s.ratio < 4.5f).Select(s => $"{s.when}: {s.path} \"{s.text}\" {s.ratio:0.00}:1").Distinct().ToList();
        Assert.True(poor.Count == 0, "below 4.5:1:\n" + string.Join("\n", poor));
    }
}
