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

    private static byte[] Bytes(string text) => Encoding.UTF8.GetBytes(text);

    public static TheoryData<byte[], string> DamagedFiles => new()
    {
        { Bytes("{ \"version\": 1, \"matches\": 3,"), "not valid JSON" },
        { Bytes("[1, 2, 3]"), "not a JSON object" },
        { Bytes("{ \"matches\": 3 }"), "no version" },
        { Bytes("{ \"version\": 99, \"matches\": 3 }"), "version 99, newer than this game's 1" },
        { [.. Bytes("{ \"version\": 1, \"matchesByCar\": { \"Vi"), 0xFF, .. Bytes("per\": 2 } }")], "not valid UTF-8" },
        { Bytes("{ \"version\": 1, \"killsByWeapon\": { \"Can\\ud800non\": 2 } }"), "lone surrogate" },
    };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void ADamagedOrNewerCareerIsSetAsideWithOneLineAndTheGameStarts(byte[] content, string reason)
    {
        using var folder = new TestFolder("career");
        Directory.CreateDirectory(folder.Path);
        string file = Path.Combine(folder.Path, CareerFile.FileName);
        File.WriteAllBytes(file, content);
        using (var first = NewHost(folder.Path)) first.Store.SetInt(InitialLoad.PRIVACY_ACCEPTED_KEY, 1);

        using var host = NewHost(folder.Path);
        GameScenes.RegisterAll(host);
        host.LoadScene(GameScenes.StartScene);
        Assert.True(host.RunUntil(() => GameManager.Instance is not null && MatchStats.Instance is not null, 20f), "the arena did not open");
        host.RunFor(0.5f);

        var lines = host.LogCapture!.Entries.Where(e => e.Message.Contains("career", StringComparison.OrdinalIgnoreCase)).ToList();
        var line = Assert.Single(lines);
        Assert.Equal(LogLevel.Error, line.Level);                // the player loses a career: an error, as for the settings
        Assert.Contains(reason, line.Message);
        Assert.Contains(reason.StartsWith("version") ? "is from a newer version of the game" : "is damaged", line.Message);
        Assert.Single(host.LogCapture.Messages(LogLevel.Error));
        var aside = Assert.Single(Directory.GetFiles(folder.Path, "career*.json"));
        Assert.Equal(content, File.ReadAllBytes(aside));         // kept whole, under a new name
        Assert.StartsWith(reason.StartsWith("version") ? "career.newer-" : "career.damaged-", Path.GetFileName(aside));
        Assert.True(line.Message.Contains(aside), line.Message + " / " + aside);

        // A new career starts and is saved beside the kept file, which stays as it was.
        var career = Career.For(host)!;
        Assert.Equal(0, career.Totals.matches);
        career.Record(Match(kills: 2, place: 1));
        Assert.Equal(2, Directory.GetFiles(folder.Path, "career*.json").Length);
        Assert.Equal(content, File.ReadAllBytes(aside));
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

    public static TheoryData<string, string[], string> DamagedFigures => new()
    {
        // file body after the version, the figures dropped, one figure that must survive
        { "\"matches\": 5, \"kills\": -4, \"wins\": 1, \"podiums\": 2", ["\"kills\" = -4"], "matches=5 wins=1 podiums=2 kills=0" },
        { "\"matches\": 5, \"coins\": \"lots\", \"wrecks\": 1.5, \"bestStreak\": 3", ["\"coins\" = \"lots\"", "\"wrecks\" = 1.5"], "matches=5 coins=0 wrecks=0 streak=3" },
        { "\"matches\": 2, \"podiums\": 5, \"wins\": 1", ["\"podiums\" = 5", "\"wins\" = 1"], "matches=2 podiums=0 wins=0" },
        { "\"matches\": 3, \"recentKills\": [1, \"two\", 3, null]", ["\"recentKills\" = \"two\"", "\"recentKills\" = null"], "matches=3 recent=1,3" },
        { "\"matches\": 3, \"recentKills\": 7, \"killsByWeapon\": [1]", ["\"recentKills\" = 7", "\"killsByWeapon\" = [1]"], "matches=3 recent=" },
        { "\"matches\": 4, \"matchesByCar\": { \"Viper\": 3, \"\\u001b[2J\": -1 }", ["\"matchesByCar.\\u001B[2J\" = -1"], "matches=4 car=Viper" },
    };

    /// <summary>One figure that is not a count loses itself only: the warning names it (control
    /// characters escaped), every other figure stands, and the next save writes a clean file.</summary>
    [Theory]
    [MemberData(nameof(DamagedFigures))]
    public void AFigureThatIsNotACountIsDroppedAloneWithAWarning(string body, string[] dropped, string kept)
    {
        using var folder = new TestFolder("career");
        Directory.CreateDirectory(folder.Path);
        string file = Path.Combine(folder.Path, CareerFile.FileName);
        File.WriteAllText(file, "{ \"version\": 1, " + body + " }");

        using var host = NewHost(folder.Path);
        var career = Career.For(host)!;
        var t = career.Totals;
        var warnings = host.LogCapture!.Messages(LogLevel.Warning).ToList();
        Assert.Equal(dropped.Length, warnings.Count);
        foreach (var d in dropped) Assert.Contains(warnings, w => w.Contains(d));
        Assert.All(warnings, w => Assert.Contains(file, w));
        Assert.All(warnings, w => Assert.DoesNotContain('\u001b', w));
        Assert.Empty(host.LogCapture.Messages(LogLevel.Error));
        Assert.Empty(Directory.GetFiles(folder.Path, "career.damaged-*"));
        foreach (var figure in kept.Split(' '))
        {
            var (name, value) = (figure.Split('=')[0], figure.Split('=')[1]);
            string actual = name switch
            {
                "matches" => t.matches.ToString(), "wins" => t.wins.ToString(), "podiums" => t.podiums.ToString(),
                "kills" => t.kills.ToString(), "coins" => t.coins.ToString(), "wrecks" => t.wrecks.ToString(),
                "streak" => t.bestStreak.ToString(), "recent" => string.Join(",", t.recentKills),
                "car" => string.Join(",", t.matchesByCar.Keys), _ => throw new ArgumentException(name),
            };
            Assert.True(value == actual, $"{name}: expected {value}, found {actual}");
        }

        career.Record(Match(kills: 1, place: 2));
        using var again = NewHost(folder.Path);
        Career.For(again);
        Assert.Empty(again.LogCapture!.Messages(LogLevel.Warning));
    }

    public static TheoryData<string> NotAFile => new() { "fifo", "device", "huge" };

    /// <summary>A pipe with no writer would hang the start, a link to /dev/zero fill memory.</summary>
    [LinuxTheory]
    [MemberData(nameof(NotAFile))]
    public void APipeADeviceOrAHugeCareerFileIsSetAsideWithoutHanging(string what)
    {
        using var folder = new TestFolder("career");
        Directory.CreateDirectory(folder.Path);
        string file = Path.Combine(folder.Path, CareerFile.FileName);
        switch (what)
        {
            case "fifo":
                var p = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("mkfifo", [file]) { UseShellExecute = false })!;
                Assert.True(p.WaitForExit(10_000) && p.ExitCode == 0, "mkfifo failed");
                break;
            case "device": File.CreateSymbolicLink(file, "/dev/zero"); break;
            // Valid, just far beyond anything the game writes.
            default: File.WriteAllText(file, "{ \"version\": 1, \"matches\": 1, \"pad\": \"" + new string('x', Engine.Storage.BoundedFile.MaxBytes) + "\" }"); break;
        }
        using var host = NewHost(folder.Path);

        var opened = Task.Run(() =>
        {
            host.MakeCurrent();
            return Career.For(host)!;
        });
        Assert.True(opened.Wait(TimeSpan.FromSeconds(30)), what + ": reading the career did not return");
        var career = opened.Result;
        host.MakeCurrent();

        var line = Assert.Single(host.LogCapture!.Entries);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file, line.Message);
        Assert.Contains(what == "huge" ? "more than the 1 MB" : "not a regular file", line.Message);
        Assert.Single(Directory.GetFiles(folder.Path, "career.damaged-*.json"));
        Assert.Equal(0, career.Totals.matches);
        career.Record(Match(kills: 2, place: 1));
        var info = new FileInfo(file);
        Assert.True(info.Exists && info.LinkTarget is null && info.Length < 10_000, "the next save wrote a plain file");
    }

    [Fact]
    public void EveryFailedCareerSaveIsReportedAndTheFiguresAreWrittenOnceTheFolderTakesThemAgain()
    {
        using var folder = new TestFolder("career");
        string file = Path.Combine(folder.Path, CareerFile.FileName);
        using (var host = NewHost(folder.Path))
        {
            var career = Career.For(host)!;
            career.Record(Match(kills: 1, place: 1));
            // A folder squatting on the temporary file's name makes every save fail.
            string blocker = file + ".tmp";
            Directory.CreateDirectory(blocker);
            Assert.False(career.Save());
            career.Record(Match(kills: 2, place: 1));
            var error = Assert.Single(host.LogCapture!.Messages(LogLevel.Error));
            Assert.Contains("Could not save the career to " + file, error);
            Assert.Contains("\"matches\": 1", File.ReadAllText(file));

            // Still failing ten seconds on: reported again, with the count not reported.
            host.RunFor(10.5f);
            career.AddCoins(5);
            var errors = host.LogCapture.Messages(LogLevel.Error).ToList();
            Assert.Equal(2, errors.Count);
            Assert.EndsWith("(1 more failed save since the last report)", errors[1]);
            Assert.DoesNotContain(host.LogCapture.Messages(LogLevel.Info), m => m.Contains("career is saved"));

            // Back: the next save writes every figure of the run.
            Directory.Delete(blocker);
            career.Record(Match(kills: 3, place: 1));
            Assert.Contains($"The career is saved to {file} again.", host.LogCapture.Messages(LogLevel.Info));
            Assert.Contains("\"matches\": 3", File.ReadAllText(file));

            // A failed last save is tried again at exit.
            Directory.CreateDirectory(blocker);
            career.Record(Match(kills: 4, place: 1));
            Directory.Delete(blocker);
        }
        using var next = NewHost(folder.Path);
        var t = Career.For(next)!.Totals;
        Assert.Equal((4, 10, 5), (t.matches, t.kills, t.coins));
    }
}
