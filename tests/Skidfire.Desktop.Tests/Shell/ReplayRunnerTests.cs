using Skidfire.Desktop.Shell;
using Skidfire.Engine.Replays;
using Skidfire.Game.Replays;

namespace Skidfire.Desktop.Tests.Shell;

public sealed class ReplayRunnerTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidfire-runner-" + Guid.NewGuid().ToString("N"));
    private static readonly string kept = Path.Combine(AppContext.BaseDirectory, "Replays", "seed3-hornet.skreplay");

    public ReplayRunnerTests() => Directory.CreateDirectory(dir);

    private static (int code, string output, string error) Run(string path)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ReplayRunner.Run(path, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void A_replay_that_plays_as_recorded_exits_0_and_one_that_parts_exits_4_naming_the_second_and_the_car()
    {
        var (code, output, error) = Run(kept);
        Assert.Equal((0, ""), (code, error));
        Assert.Contains("every digest matched", output);

        var file = ReplayFile.Load(kept, MatchReplays.SimulationVersion);
        var d = file.digests[19];
        file.digests[19] = d with { digest = d.digest ^ 0x8000 }; // the first lane: the player's car
        string changed = Path.Combine(dir, "changed.skreplay");
        File.WriteAllBytes(changed, file.ToBytes());
        (code, output, error) = Run(changed);
        Assert.Equal((ReplayRunner.Parted, ""), (code, error));
        Assert.Contains($"the replay parted at second 20 (frame {d.frame}): You (Hornet) first", output);
        Assert.Single(output.Trim().Split('\n'));
    }

    [Theory]
    [InlineData("cut", "is cut short")]
    [InlineData("flipped", "is damaged")]
    [InlineData("missing", "Cannot read the replay")]
    public void A_replay_that_cannot_be_played_exits_5_with_one_line(string damage, string says)
    {
        byte[] bytes = File.ReadAllBytes(kept);
        string path = Path.Combine(dir, damage + ".skreplay");
        if (damage == "cut") File.WriteAllBytes(path, bytes[..(bytes.Length * 2 / 3)]);
        if (damage == "flipped") { bytes[bytes.Length / 2] ^= 1; File.WriteAllBytes(path, bytes); }
        var (code, output, error) = Run(path);
        Assert.Equal((ReplayRunner.Unplayable, ""), (code, output));
        Assert.StartsWith("skidfire: ", error);
        Assert.Contains(says, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    public void Dispose()
    {
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
