using Skidfire.Engine.Replays;
using Skidfire.Game.Replays;

namespace Skidfire.Game.Tests.Replays;

/// <summary>
/// Matches recorded under the autopilot's hands (different seeds, cars and so weapons), kept with
/// the tests: each must still play exactly as it was recorded. One that parts means gameplay has
/// changed; when that was meant, record them again (see the README) and say so in the commit.
/// </summary>
public class RecordedMatchesTests
{
    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        foreach (var f in Directory.GetFiles(Path.Combine(AppContext.BaseDirectory, "Replays", "Recorded"), "*" + MatchReplays.Extension).Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [Fact]
    public void The_kept_matches_are_there()
        => Assert.Equal(3, Files().Count);

    [Theory]
    [MemberData(nameof(Files))]
    public void A_recorded_match_plays_again_exactly(string name)
    {
        var file = ReplayFile.Load(Path.Combine(AppContext.BaseDirectory, "Replays", "Recorded", name), MatchReplays.SimulationVersion);
        using var playback = new ReplayPlayback(file);
        bool same = playback.PlayToEnd();
        Assert.True(same, $"{name}: {playback.parted}. If gameplay was changed on purpose, record the kept matches again: "
            + "dotnet run --project tests/Skidfire.MatchReplay -- record tests/Skidfire.Game.Tests/Replays/Recorded");
        Assert.Equal(file.frameCount, playback.FramesPlayed);
        Assert.True(file.digests.Count >= 45);
    }
}
