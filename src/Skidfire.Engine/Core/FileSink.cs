namespace Skidfire.Engine;

/// <summary>
/// The log file: every line, flushed as it is written so that a crash keeps the tail. It never grows
/// without end: at <see cref="MaxBytes"/> the file moves to "NAME.1" and a new one begins, so one run
/// uses at most two files. The previous run's files are kept beside them as "NAME.previous" (the
/// extension kept: skidfire.previous.log). A log must never eat the space a save needs: the file
/// stops for the rest of the run once the disk has less than <see cref="ReserveBytes"/> free
/// (asked every <see cref="CheckEveryBytes"/> written), and at the first write that fails.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;
    /// <summary>Left free for the saved files: the largest one the game reads back.</summary>
    public const long ReserveBytes = Storage.BoundedFile.MaxBytes;
    public const long CheckEveryBytes = 32 * 1024;

    private readonly string path;
    private readonly long maxBytes;
    private readonly Func<long>? freeBytes;
    private readonly Func<Stream>? openStream;
    private Stream? stream;
    private StreamWriter? writer;
    private long written;
    private long sinceCheck = CheckEveryBytes; // the first line asks

    /// <summary>Keeps the previous run's log and starts a new one at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public FileSink(string path, long maxBytes = DefaultMaxBytes) : this(path, maxBytes, null, null) { }

    /// <param name="freeBytes">What is free on the disk (tests); by default the file system is asked.</param>
    /// <param name="openStream">Opens the file (tests: a disk that fails); by default the file at the path.</param>
    internal FileSink(string path, long maxBytes, Func<long>? freeBytes, Func<Stream>? openStream)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
        this.freeBytes = freeBytes;
        this.openStream = openStream;
        Directory.CreateDirectory(Path.GetDirectoryName(this.path)!);
        KeepPrevious();
        writer = Open(FileMode.Create);
    }

    /// <summary>"skidfire.log" → "skidfire.previous.log".</summary>
    public static string PreviousPath(string path) => Path.ChangeExtension(path, null) + ".previous" + Path.GetExtension(path);

    /// <summary>"skidfire.log" → "skidfire.log.1", the earlier part of a long run.</summary>
    public static string EarlierPath(string path) => path + ".1";

    /// <summary>Why the file stopped, or null while it is written.</summary>
    public string? Stopped { get; private set; }

    public void Write(in LogEntry entry)
    {
        if (writer is null) return;
        try
        {
            int length = LogText.Utf8Length(writer, entry);
            sinceCheck += length;
            if (sinceCheck >= CheckEveryBytes)
            {
                sinceCheck = 0;
                long free = FreeBytes();
                // Room for the lines until the next look, or the reserve would be eaten into.
                if (free >= 0 && free < ReserveBytes + CheckEveryBytes + length)
                {
                    StopForSpace(free, entry.Time);
                    return;
                }
            }
            if (written > 0 && written + length > maxBytes) Rotate();
            LogText.WriteLine(writer!, entry);
            written += length;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            Stop(ex.Message);
        }
    }

    private void Rotate()
    {
        writer!.Dispose();
        writer = null;
        File.Move(path, EarlierPath(path), overwrite: true);
        writer = Open(FileMode.Create);
        var note = new LogEntry(LogLevel.Info, $"The log goes on here; the earlier part of this run is in {EarlierPath(path)}.", 0);
        LogText.WriteLine(writer, note);
        written = LogText.Utf8Length(writer, note);
    }

    private void KeepPrevious()
    {
        // A failure here loses only the old log, never this run's.
        try
        {
            string earlier = EarlierPath(path), previousEarlier = EarlierPath(PreviousPath(path));
            if (File.Exists(earlier)) File.Move(earlier, previousEarlier, overwrite: true);
            else if (File.Exists(previousEarlier)) File.Delete(previousEarlier); // from a run before the last
            if (File.Exists(path)) File.Move(path, PreviousPath(path), overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
    }

    private StreamWriter Open(FileMode mode)
    {
        stream = openStream?.Invoke() ?? new FileStream(path, mode, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 4096);
        return new StreamWriter(stream) { AutoFlush = true };
    }

    private long FreeBytes()
    {
        if (freeBytes is not null) return freeBytes();
        long free = stream is FileStream s ? Storage.Posix.FreeBytes(s.SafeFileHandle) : -1;
        if (free >= 0 || OperatingSystem.IsLinux()) return free; // Linux without the call: unknown
        try { return new DriveInfo(OperatingSystem.IsWindows() ? Path.GetPathRoot(path)! : Path.GetDirectoryName(path)!).AvailableFreeSpace; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException) { return -1; }
    }

    // The last line says why the file ends here; it fits in the space kept.
    private void StopForSpace(long free, double time)
    {
        string why = $"the disk has only {free / 1024} KB free, kept for the saved files";
        try { LogText.WriteLine(writer!, new LogEntry(LogLevel.Warning, "The log stops here: " + why + ".", time)); }
        catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        Stop(why);
    }

    private void Stop(string why)
    {
        Stopped = why;
        try { writer?.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        writer = null;
        stream = null;
        try { Console.Error.WriteLine($"skidfire: the log file {path} is no longer written: {why}"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        try { writer?.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        writer = null;
    }
}
