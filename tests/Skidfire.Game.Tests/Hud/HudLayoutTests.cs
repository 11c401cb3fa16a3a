using Skidfire.Engine;
using Skidfire.Engine.UI;
using Skidfire.Game.Health;
using Skidfire.Game.Hud;
using Skidfire.Game.Match;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Tests.Hud;

public class HudLayoutTests
{
    [Theory]
    [InlineData(960, 720)]   // 4:3
    [InlineData(1280, 720)]  // 16:9
    [InlineData(2560, 1080)] // 21:9
    public void EveryPanelStaysInsideTheSafeMarginsAndClearOfTheScoreboard(int width, int height)
    {
        using var arena = new HudArena(width: width, height: height);
        arena.Test.Input.PressKey(Engine.Input.KeyCode.R);
        arena.Rival(0).GetComponent<CarHealth>()!.TakeDamage(500f, arena.Rival(1), WeaponKind.Cannon, default);
        arena.Step(2);
        var hud = arena.Hud;
        float k = height / 1080f;
        var safe = Rect.MinMax(HudView.Margin * k, (HudView.Margin + HudView.BannerStrip) * k, width - HudView.Margin * k, height - HudView.Margin * k);
        var board = SceneObject.Find("Leaderboard")!.GetComponent<RectTransform>()!.screenRect;

        var panels = new (string name, RectTransform rect)[]
        {
            ("weapon slot", hud.weaponSlot!.root),
            ("fire hint", hud.weaponSlot.HintPanel),
            ("health bar", hud.hits!.Bar),
            ("radar", hud.radar!.Panel),
            ("kill feed", hud.killFeed!.LinePanel(0)),
        };
        foreach (var (name, rect) in panels)
        {
            Assert.True(rect.entity.activeInHierarchy, name + " is not shown");
            var r = rect.screenRect;
            Assert.True(r.xMin >= safe.xMin - 0.5f && r.xMax <= safe.xMax + 0.5f && r.yMin >= safe.yMin - 0.5f && r.yMax <= safe.yMax + 0.5f,
                $"{name} at {r} leaves the safe area {safe} of {width}x{height}");
            bool overlapsBoard = r.xMin < board.xMax && r.xMax > board.xMin && r.yMin < board.yMax && r.yMax > board.yMin;
            Assert.False(overlapsBoard, $"{name} at {r} overlaps the scoreboard at {board}");
        }
        // Nothing the HUD shows overlaps anything else it shows.
        for (int i = 0; i < panels.Length; i++)
            for (int j = i + 1; j < panels.Length; j++)
            {
                var a = panels[i].rect.screenRect;
                var b = panels[j].rect.screenRect;
                Assert.False(a.xMin < b.xMax && a.xMax > b.xMin && a.yMin < b.yMax && a.yMax > b.yMin, $"{panels[i].name} overlaps {panels[j].name}");
            }
    }

    [Fact]
    public void TheHudShowsOnlyWhileTheMatchRuns()
    {
        using var test = new GameTestHost(seed: 4);
        Skidfire.Game.Content.GameScenes.RegisterAll(test.Host);
        test.Host.LoadScene(Skidfire.Game.Content.Arena.ArenaScene.Name);
        test.Step(2);
        var hud = SceneObject.FindObjectOfType<MatchHud>()!;
        Assert.False(hud.isShown); // before the start button

        var game = GameManager.Instance!;
        game.matchTime = game.timeRemaining = 4f;
        SceneObject.Find(Skidfire.Game.Content.Arena.ArenaHud.StartButtonName)!.GetComponent<Button>()!.Click();
        test.Step(2);
        Assert.True(hud.isShown);
        Assert.True(test.Host.RunUntil(() => game.GameOver, 20f));
        test.Step();
        Assert.False(hud.isShown); // the results screen has the screen
    }
}
