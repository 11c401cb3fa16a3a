/*
 * Checks that a replay survives being written to bytes and parsed again, and that a file which
 * can't be played fails with ReplayFileException and a readable one-line message. Sample builds
 * the same replay on each call, and the tests turn it into bytes, damage those bytes in chosen
 * ways and hand them to ReplayFile.Parse. The file name passed to Parse reappears in the messages.
 */
using Skidfire.Engine.Replays;

namespace Skidfire.Engine.Tests.Replays;

public class ReplayFileTests
{
    /// <summary>
    /// Stands for the simulation version this build plays. The messages in Damage spell out 2, 3
    /// and 4, so they must change along with it.
    /// </summary>
    private const int Version = 3;

    /// <summary>
    /// Returns a fresh object with identical values on each call, so one call can serve as the
    /// expected value for another and WithVersion may change its copy.
    /// </summary>
    private static ReplayFile Sample()
    {
        var f = new ReplayFile
        {
            simulationVersion = Version,
            seed = -123456,
            clock = new ClockState(5_000_000_000, 5_100_000_000, 5_200_000_000, 4_980_000_000, 3_333, 20_000_000, 321, 249, 1f, 1f / 3f, 1f / 60f, 1f / 60f),
        };
        var w = new InputTrackWriter();
        var frame = new Skidfire.Engine.Input.InputFrame();
        for (int i = 0; i < 8; i++)
        {
            // Every frame gets a different value, from 0 up to 0.875 in steps of 0.125, so the
            // track isn't just a run of unchanged frames.
            frame.acceleration = new System.Numerics.Vector3(i / 8f, 0, 0);
            w.Append(16_666_667, frame, null);
        }
        f.track = w.Bytes.ToArray();
        f.frameCount = w.FrameCount;
        f.info.Add(("car", "Hornet"));
        f.info.Add(("lineup", "You=Hornet;Blaze=Viper AI"));
        f.store.Add(("Coins", 1005));
        f.store.Add(("SelectedCar", -2));
        // This value and ulong.MaxValue below both use the top bit, so a digest cut to 32 bits on
        // the way through the file would not compare equal.
        f.digests.Add(new ReplayDigest(3, 0xdeadbeef_cafef00dUL));
        f.digests.Add(new ReplayDigest(6, 42));
        f.final = new ReplayDigest(8, ulong.MaxValue);
        return f;
    }

    [Fact]
    public void A_saved_replay_reads_back_whole()
    {
        var read = ReplayFile.Parse(Sample().ToBytes(), "x", Version);
        var s = Sample();
        Assert.Equal((s.seed, s.clock, s.frameCount, s.final), (read.seed, read.clock, read.frameCount, read.final));
        Assert.Equal(s.info, read.info);
        Assert.Equal(s.store, read.store);
        Assert.Equal(s.digests, read.digests);
        Assert.Equal(s.track, read.track);
    }

    /// <summary>
    /// Each message is matched as a prefix, so some entries stop before the part that varies or
    /// carries further advice.
    /// </summary>
    public static TheoryData<string, string> Damage => new()
    {
        { "cut", "The replay m.skreplay is cut short (" },
        { "stub", "The replay m.skreplay is cut short (" },
        { "flipped", "The replay m.skreplay is damaged (its check sum does not match) and cannot be played." },
        { "grown", "The replay m.skreplay is damaged (its check sum does not match) and cannot be played." },
        { "foreign", "m.skreplay is not a Skidfire replay." },
        { "empty", "m.skreplay is not a Skidfire replay." },
        { "newer simulation", "The replay m.skreplay was recorded by a newer version of Skidfire (simulation 4; this build plays 3)." },
        { "older simulation", "The replay m.skreplay was recorded by an older version of Skidfire (simulation 2; this build plays 3)" },
        { "newer layout", "The replay m.skreplay was saved by a newer version of Skidfire (file layout 9; this build reads up to 2)." },
        { "older layout", "The replay m.skreplay was saved by an older version of Skidfire (file layout 1; this build reads 2) and cannot be played." },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_file_that_cannot_be_played_gives_one_clear_line(string damage, string message)
    {
        var good = Sample();
        // The simulation version is set before ToBytes, so the file is whole and only its version
        // is unsuitable. The second switch edits finished bytes instead.
        byte[] bytes = damage switch
        {
            "newer simulation" => WithVersion(good, Version + 1),
            "older simulation" => WithVersion(good, Version - 1),
            _ => good.ToBytes(),
        };
        // For the layout cases the mask is the wanted value XOR the current one, which turns byte
        // 4 into the wanted value. With layout 2, 9 ^ 2 is 11, and 2 ^ 11 gives 9.
        bytes = damage switch
        {
            "cut" => bytes[..(bytes.Length - 5)],
            "stub" => bytes[..7],
            "flipped" => Flip(bytes, bytes.Length / 2),
            "grown" => [.. bytes, 0],
            "foreign" => "PK\u0003\u0004 a zip, say"u8.ToArray(),
            "empty" => [],
            "newer layout" => Flip(bytes, 4, 9 ^ ReplayFile.LayoutVersion),
            "older layout" => Flip(bytes, 4, 1 ^ ReplayFile.LayoutVersion),
            _ => bytes,
        };
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(bytes, "m.skreplay", Version));
        Assert.StartsWith(message, ex.Message);
        Assert.DoesNotContain('\n', ex.Message);
    }

    [Fact]
    public void Every_flipped_byte_is_caught()
    {
        byte[] good = Sample().ToBytes();
        // Flip works on a copy, so each pass damages just one byte of the good file. Assert.Throws
        // wants this exact exception type, so an index or format error escaping from the parser
        // would fail the test.
        for (int i = 0; i < good.Length; i++)
            Assert.Throws<ReplayFileException>(() => ReplayFile.Parse(Flip(good, i), "m", Version));
    }

    [Fact]
    public void A_missing_file_names_the_file()
    {
        string path = Path.Combine(Path.GetTempPath(), "skidfire-nothing-" + Guid.NewGuid().ToString("N") + ".skreplay");
        var ex = Assert.Throws<ReplayFileException>(() => ReplayFile.Load(path, Version));
        Assert.StartsWith("Cannot read the replay " + path, ex.Message);
    }

    private static byte[] WithVersion(ReplayFile f, int version)
    {
        f.simulationVersion = version;
        return f.ToBytes();
    }

    private static byte[] Flip(byte[] bytes, int at, int mask = 0x10)
    {
        var copy = (byte[])bytes.Clone();
        copy[at] ^= (byte)mask;
        return copy;
    }
}
