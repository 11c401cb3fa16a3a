using System.Text;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Game.Content;
using Skidfire.Game.FrontEnd;
using Skidfire.Game.Match;
using Skidfire.Game.Stats;
using Skidfire.Game.Weapons;
using Skidfire.Testing;

namespace Skidfire.Game.Tests.Stats;

public class CareerTests
{
    private static GameHost NewHost(string folder) =>
        new(new GameHostOptions { Seed = 1, DataDirectory = folder, CaptureLog = true });

    /// <summary>A finished match whose player made <paramref name="kills"/> cannon kills, finishing at <paramref name="place"/>.</summary>
    private static MatchRecord Match(int kills, int place, string model = "Viper", int wrecks = 1, int streak = 1)
    {
        var player = new CarStats(0, "You", model, isPlayer: true, carCount: 2) { place = place, longestStreak = streak };
        player.kills[(int)WeaponKind.Cannon] = kills;
        player.wrecks[(int)WeaponKind.Mine] = wrecks;
        var rival = new CarStats(1, "Rex", "Hornet", isPlayer: false, carCount: 2) { place = place == 1 ? 2 : 1 };
        return new MatchRecord(new[] { player, rival }, 180f);
    }

    [Theory]
    [InlineData("{ \"version\": 1, \"matches\": 3,", "not valid JSON")]
    [InlineData("[1, 2, 3]", "not a JSON object")]
    [InlineData("{ \"matches\": 3 }", "no version")]
    [InlineData("{ \"version\": 1, \"kills\": -4 }", "\"kills\" holds -4")]
    [InlineData("{ \"version\": 1, \"matches\": 2, \"podiums\": 5 }", "more podiums")]
    [InlineData("{ \"version\": 1, \"recentKills\": [1, \"two\"] }", "\"recentKills\" holds \"two\"")]
    [InlineData("{ \"version\": 99, \"matches\": 3 }", "version 99, newer than this game's 1")]
    public void ADamagedOrNewerCareerIsSetAsideWithOneLineAndTheGameStarts(string content, string reason)
    {
        using var folder = new TestFolder("career");
        Directory.CreateDirectory(folder.Path);
        string file = Path.Combine(folder.Path, CareerFile.FileName);
        File.WriteAllText(file, content);
        using (var first = NewHost(folder.Path)) first.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);

        using var host = NewHost(folder.Path);
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        Assert.True(host.RunUntil(() => GameManager.Instance is not null && MatchStats.Instance is not null, 20f), "the arena did not open");
        host.RunFor(0.5f);

        var lines = host.LogCapture!.Entries.Where(e => e.Message.Contains("career", StringComparison.OrdinalIgnoreCase)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains(reason, line.Message);
        Assert.Empty(host.LogCapture.Messages(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "career*.json"));
        Assert.Equal(content, File.ReadAllText(aside));          // kept whole, under a new name
        Assert.StartsWith(reason.StartsWith("version") ? "career.newer-" : "career.damaged-", Path.GetFileName(aside));
        Assert.True(line.Message.Contains(aside), line.Message + " / " + aside);

        // A new career starts and is saved beside the kept file, which stays as it was.
        var career = Career.For(host)!;
        Assert.Equal(0, career.Totals.matches);
        career.Record(Match(kills: 2, place: 1));
        Assert.Equal(2, Directory.GetFiles(folder.Path, "career*.json").Length);
        Assert.Equal(content, File.ReadAllText(aside));
        Assert.Contains("\"version\": 1", File.ReadAllText(file));
    }

    [Fact]
    public void MatchesAddUpKeepTheLastFiftyAndReadBackTheSame()
    {
        using var folder = new TestFolder("career");
        byte[] saved;
        using (var host = NewHost(folder.Path))
        {
            var career = Career.For(host)!;
            for (int i = 1; i <= 55; i++)
                career.Record(Match(kills: i % 7, place: i % 5 == 0 ? 4 : i % 3 == 0 ? 1 : 2, model: i <= 30 ? "Viper" : "Hornet", streak: i == 40 ? 6 : 1));
            career.AddCoins(35);
            career.AddCoins(0);
            saved = File.ReadAllBytes(career.FilePath);
        }
        // A save cut short leaves its temporary file; it is not taken for the career.
        File.WriteAllText(Path.Combine(folder.Path, CareerFile.FileName + ".tmp"), "{ half");

        using var again = NewHost(folder.Path);
        var t = Career.For(again)!.Totals;
        Assert.Equal(55, t.matches);
        Assert.Equal(55 - 11, t.podiums);                     // every fifth match off the podium
        Assert.Equal(Enumerable.Range(1, 55).Count(i => i % 5 != 0 && i % 3 == 0), t.wins);
        Assert.Equal(Enumerable.Range(1, 55).Sum(i => i % 7), t.kills);
        Assert.Equal(55, t.wrecks);
        Assert.Equal(6, t.bestStreak);
        Assert.Equal(35, t.coins);
        Assert.Equal("Cannon", t.FavouriteWeapon);
        Assert.Equal("Viper", t.FavouriteCar);                // 30 matches to 25
        Assert.Equal(Enumerable.Range(6, 50).Select(i => i % 7), t.recentKills);
        Assert.Equal((float)t.kills / t.wrecks, t.KillWreckRatio);
        Assert.False(File.Exists(Path.Combine(folder.Path, CareerFile.FileName + ".tmp")));
        Assert.Equal(saved, CareerFile.Serialize(t));          // the same totals, the same bytes
        Assert.Empty(again.LogCapture!.Messages(LogLevel.Warning));
    }

    [Fact]
    public void ACareerThatCannotBeWrittenIsReportedOnceAndKeptForTheRun()
    {
        using var folder = new TestFolder("career");
        // A folder where the file should be: nothing can replace it.
        Directory.CreateDirectory(Path.Combine(folder.Path, CareerFile.FileName));
        using var host = NewHost(folder.Path);
        var career = Career.For(host)!;
        career.Record(Match(kills: 1, place: 1));
        career.Record(Match(kills: 2, place: 1));
        Assert.False(career.Save());
        Assert.True(Directory.Exists(Path.Combine(folder.Path, CareerFile.FileName)));
        Assert.Contains("Could not save the career", Assert.Single(host.LogCapture!.Messages(LogLevel.Error)));
        Assert.Equal(2, career.Totals.matches);                // the figures still count in this run
        Assert.Empty(Directory.GetFiles(folder.Path, "*.tmp"));
    }
}
