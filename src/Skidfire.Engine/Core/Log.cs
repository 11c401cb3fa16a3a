using System.Globalization;

namespace Skidfire.Engine;

public enum LogLevel { Info, Warning, Error }

public readonly record struct LogEntry(LogLevel Level, string Message, double Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Messages use "{0}" placeholders, filled in order. Writes go to the running host's
/// sinks; with no host on this thread they go to the console, so nothing is ever lost.
/// </summary>
public static class Log
{
    public static void Info(string format, params object?[] args) => Write(LogLevel.Info, format, args);
    public static void Warning(string format, params object?[] args) => Write(LogLevel.Warning, format, args);
    public static void Error(string format, params object?[] args) => Write(LogLevel.Error, format, args);

    public static void Write(LogLevel level, string format, object?[] args)
    {
        string text = Format(format, args);
        var host = Hosting.GameHost.Current;
        if (host is null) { ConsoleSink.Shared.Write(new LogEntry(level, text, 0)); return; }
        host.Logger.Write(level, text);
    }

    /// <summary>Fills placeholders; a format that does not match its arguments is written as it stands.</summary>
    public static string Format(string format, object?[]? args)
    {
        if (args is null || args.Length == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args); }
    }
}

/// <summary>One host's log: a fan-out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<double> clock;

    public Logger(Func<double> clock) { this.clock = clock; }

    public void AddSink(ILogSink sink) { lock (sinks) sinks.Add(sink); }
    public void RemoveSink(ILogSink sink) { lock (sinks) sinks.Remove(sink); }

    public void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, clock());
        lock (sinks)
        {
            foreach (var sink in sinks)
            {
                try { sink.Write(entry); }
                catch { /* a failing sink must never stop the game */ }
            }
        }
    }
}

public sealed class ConsoleSink : ILogSink
{
    public static readonly ConsoleSink Shared = new();
    public LogLevel MinimumLevel { get; init; } = LogLevel.Info;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel) return;
        var writer = entry.Level == LogLevel.Info ? Console.Out : Console.Error;
        writer.WriteLine(LogText.Line(entry));
    }
}

/// <summary>Appends every line to a file, flushing each one so a crash keeps the tail.</summary>
public sealed class FileSink : ILogSink, IDisposable
{
    private readonly StreamWriter writer;

    public FileSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        writer = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) => writer.WriteLine(LogText.Line(entry));
    public void Dispose() => writer.Dispose();
}

/// <summary>Keeps every entry in memory; tests read it.</summary>
public sealed class LogCapture : ILogSink
{
    private readonly List<LogEntry> entries = new();

    public void Write(in LogEntry entry) { lock (entries) entries.Add(entry); }

    public IReadOnlyList<LogEntry> Entries { get { lock (entries) return entries.ToArray(); } }
    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);
    public bool Contains(string message) => Entries.Any(e => e.Message == message);
    public bool Contains(LogLevel level, string message) => Entries.Any(e => e.Level == level && e.Message == message);
    public int Count(string message) => Entries.Count(e => e.Message == message);
    public void Clear() { lock (entries) entries.Clear(); }
}

internal static class LogText
{
    public static string Line(in LogEntry e) => e.Level switch
    {
        LogLevel.Warning => $"[{e.Time,9:F3}] WARN  {e.Message}",
        LogLevel.Error => $"[{e.Time,9:F3}] ERROR {e.Message}",
        _ => $"[{e.Time,9:F3}] INFO  {e.Message}",
    };
}
