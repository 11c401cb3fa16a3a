/*
 * Checks how a ReplayLibrary limits what it keeps on disk: by number of files, by total size, and
 * by giving up quietly when the folder cannot be written. Replays carry a distinct seed, so a test
 * can load a file and tell which one survived.
 */
using Skidfire.Engine.Replays;
using Skidfire.Game.Replays;

namespace Skidfire.Game.Tests.Replays;

public class ReplayLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets a folder of its own. It is
    /// not created here; the library's first save has to do that.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "skidfire-library-" + Guid.NewGuid().ToString("N"));

    private static ReplayFile Replay(int seed, int padding = 0)
    {
        // Random-looking padding does not pack, so the file grows with it.
        var noise = new Engine.RandomSource(seed);
        var f = new ReplayFile { simulationVersion = MatchReplays.SimulationVersion, seed = seed };
        // Random letters carry about 4.7 bits each, so 3000 of them need roughly 1760 bytes even
        // when packed. Eight such replays exceed 10,000 bytes and force old ones out.
        f.info.Add(("padding", string.Concat(Enumerable.Range(0, padding).Select(_ => (char)('a' + noise.Range(0, 26))))));
        return f;
    }

    [Fact]
    public void The_oldest_replay_goes_when_the_twenty_first_is_saved()
    {
        var library = new ReplayLibrary(dir);
        var saved = new List<string>();
        for (int i = 0; i < 21; i++) saved.Add(library.Save(Replay(i))!);
        Assert.Equal(21, saved.Distinct().Count());
        var kept = library.List().Select(f => f.FullName).ToList();
        // Equality of the sequences also fixes the order: List returns the oldest first, and the
        // last element is the newest.
        Assert.Equal(saved.Skip(1), kept);
        Assert.False(File.Exists(saved[0]));
        Assert.Equal(1, ReplayFile.Load(kept[0], MatchReplays.SimulationVersion).seed);
    }

    [Fact]
    public void The_replays_never_take_more_than_their_size_limit()
    {
        var library = new ReplayLibrary(dir, keepCount: 20, maxTotalBytes: 10_000);
        for (int i = 0; i < 8; i++)
        {
            Assert.NotNull(library.Save(Replay(i, padding: 3000)));
            Assert.InRange(library.List().Sum(f => f.Length), 1, 10_000);
        }
        Assert.Equal(7, ReplayFile.Load(library.List()[^1].FullName, MatchReplays.SimulationVersion).seed); // the newest stays
        // 20,000 letters need over 11,000 bytes packed, more than the whole limit. Save returns
        // null, and the next check shows that the refused replay did not push out the newest kept
        // one.
        Assert.Null(library.Save(Replay(99, padding: 20_000)));   // one bigger than the limit is not kept at all
        Assert.Equal(7, ReplayFile.Load(library.List()[^1].FullName, MatchReplays.SimulationVersion).seed);
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_the_replay_not_the_game()
    {
        Directory.CreateDirectory(dir);
        string blocker = Path.Combine(dir, "file-not-folder");
        File.WriteAllText(blocker, "x");
        // An ordinary file stands where the library expects its folder, so writing fails, and Save
        // must answer null instead of throwing.
        Assert.Null(new ReplayLibrary(blocker).Save(Replay(1)));
    }

    public void Dispose()
    {
        // A missing folder raises a DirectoryNotFoundException, which is an IOException, so
        // cleanup does not fail a test that passed.
        try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
