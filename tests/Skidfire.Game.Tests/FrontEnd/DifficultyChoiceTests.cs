using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.UI;
using Skidfire.Game.AI;
using Skidfire.Game.Content;
using Skidfire.Game.Content.Arena;
using Skidfire.Game.Match;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Tests.FrontEnd;

public class DifficultyChoiceTests
{
    [Fact]
    public void TheStartScreensChoiceStepsThroughTheLevelsSavesAndReachesTheDrivers()
    {
        var dir = TestFolder.NewPath("difficulty");
        using (var host = new GameHost(new GameHostOptions { Seed = 2, DataDirectory = dir }))
        {
            GameScenes.RegisterAll(host);
            host.LoadScene(ArenaScene.Name);
            host.Step(1f / 60f);
            host.Step(1f / 60f);
            var button = SceneObject.Find(ArenaHud.DifficultyButtonName)!;
            var label = SceneObject.Find(ArenaHud.DifficultyButtonName + " Label")!.GetComponent<Text>()!;
            var drivers = SceneObject.FindObjectOfType<SpawnPointManager>()!.enemyCars.Select(c => c.GetComponent<SimpleAIDriver>()!).ToList();
            Assert.Equal("RIVALS: NORMAL", label.text);
            Assert.All(drivers, d => Assert.Equal(Difficulty.Normal, d.difficulty));

            var seen = new List<string>();
            for (int i = 0; i < 4; i++)
            {
                button.GetComponent<Button>()!.Click();
                seen.Add(label.text);
            }
            Assert.Equal(["RIVALS: HARD", "RIVALS: EXPERT", "RIVALS: EASY", "RIVALS: NORMAL"], seen);
            button.GetComponent<Button>()!.Click();
            Assert.All(drivers, d => Assert.Equal(Difficulty.Hard, d.difficulty));
            Assert.Equal((int)Difficulty.Hard, host.Store.GetInt(GameSetting.Difficulty.key, -1));
        }
        // A new session starts where the player left it.
        using (var host = new GameHost(new GameHostOptions { Seed = 2, DataDirectory = dir }))
            Assert.Equal((int)Difficulty.Hard, GameSettings.For(host).Get(GameSetting.Difficulty));
        TestFolder.Delete(dir);
    }
}
