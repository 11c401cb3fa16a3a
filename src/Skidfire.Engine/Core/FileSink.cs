namespace Skidfire.Engine;

/// <summary>
/// The log file: every line, flushed as it is written so that a crash keeps the tail. It never grows
/// without end: at <see cref="MaxBytes"/> the file moves to "NAME.1" and a new one begins, so one run
/// uses at most two files. The previous run's files are kept beside them as "NAME.previous" (the
/// extension kept: skidfire.previous.log). A write that fails (a full disk) stops the file for the
/// rest of the run: a log must never eat the space a save needs.
/// </summary>
public sealed class FileSink : ILogSink, IDisposable
{
    public const long DefaultMaxBytes = 4L * 1024 * 1024;

    private readonly string path;
    private readonly long maxBytes;
    private StreamWriter? writer;
    private long written;

    /// <summary>Keeps the previous run's log and starts a new one at <paramref name="path"/>.</summary>
    /// <exception cref="IOException">The file cannot be created.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public FileSink(string path, long maxBytes = DefaultMaxBytes)
    {
        this.path = Path.GetFullPath(path);
        this.maxBytes = Math.Max(1024, maxBytes);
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
        => new(new FileStream(path, mode, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 4096)) { AutoFlush = true };

    private void Stop(string why)
    {
        Stopped = why;
        try { writer?.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        writer = null;
        try { Console.Error.WriteLine($"skidfire: the log file {path} is no longer written: {why}"); }
        catch (IOException) { }
    }

    public void Dispose()
    {
        try { writer?.Dispose(); } catch (Exception ex) when (ex is IOException or ObjectDisposedException) { }
        writer = null;
    }
}
