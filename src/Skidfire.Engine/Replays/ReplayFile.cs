using System.IO.Compression;

namespace Skidfire.Engine.Replays;

/// <summary>
/// One recorded stretch of play, enough to play it again exactly: the generator's seed and the clock
/// where it started, the saved values it read, the input of every frame, and digests of the game's
/// state taken along the way to tell whether a new play still agrees.
/// </summary>
/// <remarks>
/// Layout: "SKRP", the layout version (one byte), the file's length (four bytes), the simulation
/// version (a variable-length number), the Brotli-packed body, and an FNV-1a hash of everything
/// before it (eight bytes). The head stays unpacked so a file from a newer build is named as such
/// before anything else is tried.
/// </remarks>
public sealed class ReplayFile
{
    public const int LayoutVersion = 2;
    private static ReadOnlySpan<byte> Magic => "SKRP"u8;
    private const int HeadBytes = 4 + 1 + 4;
    private const int HashBytes = 8;

    public int simulationVersion;
    public int seed;
    public ClockState clock;
    /// <summary>Labels for people and tools (the car, the line-up, when it was played), in order.</summary>
    public readonly List<(string key, string value)> info = new();
    /// <summary>Every saved value as the recording began.</summary>
    public readonly List<(string key, int value)> store = new();
    /// <summary>Digests along the way (one a second), in frame order.</summary>
    public readonly List<ReplayDigest> digests = new();
    /// <summary>The digest after the last frame (after an earlier one when the recording was cut off).</summary>
    public ReplayDigest final;
    public byte[] track = [];
    public int frameCount;

    public string? Info(string key)
    {
        foreach (var (k, v) in info) if (k == key) return v;
        return null;
    }

    public InputTrackPlayer CreatePlayer() => new(track, frameCount);

    public byte[] ToBytes()
    {
        var body = new ByteWriter(track.Length + 1024);
        body.VarInt(seed);
        WriteClock(body, clock);
        body.VarUInt((uint)info.Count);
        foreach (var (k, v) in info) { body.String(k); body.String(v); }
        body.VarUInt((uint)store.Count);
        foreach (var (k, v) in store) { body.String(k); body.VarInt(v); }
        body.VarUInt((uint)digests.Count);
        int lastFrame = 0;
        foreach (var d in digests)
        {
            body.VarUInt((uint)(d.frame - lastFrame));
            body.UInt64(d.digest);
            lastFrame = d.frame;
        }
        body.VarUInt((uint)final.frame);
        body.UInt64(final.digest);
        body.VarUInt((uint)frameCount);
        body.VarUInt((uint)track.Length);
        body.Bytes(track);

        var packed = new MemoryStream();
        using (var brotli = new BrotliStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            brotli.Write(body.Written);

        var file = new ByteWriter((int)packed.Length + 32);
        file.Bytes(Magic);
        file.Byte(LayoutVersion);
        file.UInt32(0);
        file.VarUInt((uint)simulationVersion);
        file.Bytes(packed.GetBuffer().AsSpan(0, (int)packed.Length));
        file.PatchUInt32(5, (uint)(file.Length + HashBytes));
        file.UInt64(Hash(file.Written));
        return file.Written.ToArray();
    }

    /// <summary>Reads a file; <paramref name="name"/> is how the messages name it.</summary>
    /// <exception cref="ReplayFileException">The file is missing, unreadable, foreign, cut short, damaged or from another simulation version.</exception>
    public static ReplayFile Load(string path, int playableSimulationVersion)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new ReplayFileException($"Cannot read the replay {path}: {ex.Message}", ex);
        }
        return Parse(bytes, path, playableSimulationVersion);
    }

    /// <inheritdoc cref="Load"/>
    public static ReplayFile Parse(ReadOnlySpan<byte> bytes, string name, int playableSimulationVersion)
    {
        if (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFileException($"{name} is not a Skidfire replay.");
        if (bytes.Length < HeadBytes + HashBytes + 1)
            throw new ReplayFileException($"The replay {name} is cut short ({bytes.Length} bytes) and cannot be played.");
        int layout = bytes[4];
        if (layout > LayoutVersion)
            throw new ReplayFileException($"The replay {name} was saved by a newer version of Skidfire (file layout {layout}; this build reads up to {LayoutVersion}).");
        if (layout < LayoutVersion)
            throw new ReplayFileException($"The replay {name} was saved by an older version of Skidfire (file layout {layout}; this build reads {LayoutVersion}) and cannot be played.");
        uint declared = System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(bytes[5..]);
        if (bytes.Length < declared)
            throw new ReplayFileException($"The replay {name} is cut short ({bytes.Length} of {declared} bytes) and cannot be played.");
        if (bytes.Length != declared || Hash(bytes[..^HashBytes]) != System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(bytes[^HashBytes..]))
            throw new ReplayFileException($"The replay {name} is damaged (its check sum does not match) and cannot be played.");

        var head = new ByteReader(bytes[HeadBytes..^HashBytes]);
        var file = new ReplayFile();
        try
        {
            file.simulationVersion = (int)head.VarUInt();
            if (file.simulationVersion > playableSimulationVersion)
                throw new ReplayFileException($"The replay {name} was recorded by a newer version of Skidfire (simulation {file.simulationVersion}; this build plays {playableSimulationVersion}).");
            if (file.simulationVersion < playableSimulationVersion)
                throw new ReplayFileException($"The replay {name} was recorded by an older version of Skidfire (simulation {file.simulationVersion}; this build plays {playableSimulationVersion}), whose matches this build no longer plays the same.");
            byte[] body = Unpack(bytes[(HeadBytes + head.Position)..^HashBytes]);
            file.ReadBody(body);
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or IOException)
        {
            throw new ReplayFileException($"The replay {name} is damaged ({ex.Message}) and cannot be played.", ex);
        }
        return file;
    }

    private static byte[] Unpack(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray());
        using var brotli = new BrotliStream(input, CompressionMode.Decompress);
        var output = new MemoryStream();
        var chunk = new byte[16 * 1024];
        int n;
        while ((n = brotli.Read(chunk)) > 0)
        {
            output.Write(chunk, 0, n);
            // A hash that matches yet unpacks past any real match is someone's trick, not a replay.
            if (output.Length > 64L * 1024 * 1024) throw new InvalidDataException("its contents are far too large");
        }
        return output.ToArray();
    }

    private void ReadBody(byte[] body)
    {
        var r = new ByteReader(body);
        seed = r.VarInt();
        clock = ReadClock(ref r);
        int n = r.Count();
        for (int i = 0; i < n; i++) info.Add((r.String(), r.String()));
        n = r.Count();
        for (int i = 0; i < n; i++) store.Add((r.String(), r.VarInt()));
        n = r.Count();
        int frame = 0;
        for (int i = 0; i < n; i++)
        {
            frame += (int)r.VarUInt();
            digests.Add(new ReplayDigest(frame, r.UInt64()));
        }
        final = new ReplayDigest((int)r.VarUInt(), r.UInt64());
        frameCount = (int)r.VarUInt();
        track = r.Bytes(r.Count()).ToArray();
        if (!r.AtEnd) throw new FormatException("it has bytes after its end");
        if (final.frame > frameCount || (digests.Count > 0 && digests[^1].frame > frameCount))
            throw new FormatException("its digests do not fit its frames");
        // Every frame is read once now, so a bad one shows here and not half-way through the match.
        var player = CreatePlayer();
        while (player.MoveNext(out _)) { }
    }

    private static void WriteClock(ByteWriter w, in ClockState c)
    {
        w.VarLong(c.timeTicks); w.VarLong(c.unscaledTicks); w.VarLong(c.realTicks); w.VarLong(c.fixedTimeTicks);
        w.VarLong(c.accumulator); w.VarLong(c.fixedStepTicks); w.VarInt(c.frameCount); w.VarInt(c.fixedStepCount);
        w.Float(c.timeScale); w.Float(c.maximumDeltaTime); w.Float(c.deltaTime); w.Float(c.unscaledDeltaTime);
    }

    private static ClockState ReadClock(ref ByteReader r)
        => new(r.VarLong(), r.VarLong(), r.VarLong(), r.VarLong(), r.VarLong(), r.VarLong(), r.VarInt(), r.VarInt(),
            r.Float(), r.Float(), r.Float(), r.Float());

    private static ulong Hash(ReadOnlySpan<byte> bytes)
    {
        ulong h = 14695981039346656037UL;
        foreach (byte b in bytes) { h ^= b; h *= 1099511628211UL; }
        return h;
    }
}
