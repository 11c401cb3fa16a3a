using System.Globalization;

namespace Skidfire.Engine;

/// <summary>Log levels, least severe first: a sink set to one level shows it and everything above.</summary>
public enum LogLevel { Debug, Info, Warning, Error }

/// <param name="Time">Seconds of real time since the host started.</param>
/// <param name="Status">One of the program's own status lines ("starting", "screenshot saved"): shown on
/// the console whatever its level is set to.</param>
public readonly record struct LogEntry(LogLevel Level, string Message, double Time, bool Status = false);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The game's log. Messages use "{0}" placeholders, filled in order. Writes go to the running host's
/// sinks; with no host on this thread they go to the console, so nothing is ever lost.
/// </summary>
public static partial class Log
{
    // Arguments arrive as spans: a call whose line nobody wants (a headless match) allocates no array.
    public static void Debug(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Debug, format, args, status: false);
    public static void Info(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Info, format, args, status: false);
    public static void Warning(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Warning, format, args, status: false);
    public static void Error(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Error, format, args, status: false);

    /// <summary>An info line that the console shows at every level: what a person at the terminal
    /// needs to know (where the game keeps its files, where a screenshot went).</summary>
    public static void Status(string format, params ReadOnlySpan<object?> args) => Write(LogLevel.Info, format, args, status: true);

    public static void Write(LogLevel level, string format, params ReadOnlySpan<object?> args) => Write(level, format, args, status: false);

    /// <summary>
    /// Whether a line written now goes anywhere: a call site whose arguments are numbers (boxed
    /// before the call) asks first, so a headless match pays nothing for it.
    /// </summary>
    public static bool Listening => Hosting.GameHost.Current is not { } host || host.Logger.hasSinks;

    private static void Write(LogLevel level, string format, ReadOnlySpan<object?> args, bool status)
    {
        var host = Hosting.GameHost.Current;
        if (host is null) { ConsoleSink.WriteUnlimited(new LogEntry(level, Format(format, args), 0, status)); return; }
        // A host nobody listens to (headless matches, simulations) does not pay for the formatting.
        if (!host.Logger.hasSinks) return;
        host.Logger.Write(level, Format(format, args), status);
    }

    /// <summary>Fills placeholders; a format that does not match its arguments is written as it stands.</summary>
    public static string Format(string format, params ReadOnlySpan<object?> args)
    {
        if (args.Length == 0) return format;
        try { return string.Format(CultureInfo.InvariantCulture, format, args); }
        catch (FormatException) { return format + " " + string.Join(", ", args.ToArray()); }
    }
}

/// <summary>One host's log: a fan-out to its sinks.</summary>
public sealed class Logger
{
    private readonly List<ILogSink> sinks = new();
    private readonly Func<double> clock;

    public Logger(Func<double> clock) { this.clock = clock; }

    /// <summary>The time entries are stamped with (seconds of real time since the host started).</summary>
    public double Now => clock();

    private volatile int sinkCount;

    public void AddSink(ILogSink sink) { lock (sinks) { sinks.Add(sink); sinkCount = sinks.Count; } }
    public void RemoveSink(ILogSink sink) { lock (sinks) { sinks.Remove(sink); sinkCount = sinks.Count; } }

    /// <summary>Whether any sink would receive a line now: with none, a line need not be formatted at all.</summary>
    public bool hasSinks => sinkCount > 0;

    /// <summary>Waits until the lines handed to writer threads so far are written; false on a stuck disk.</summary>
    public bool Flush(TimeSpan timeout)
    {
        ILogSink[] now;
        lock (sinks) now = sinks.ToArray();
        bool all = true;
        foreach (var sink in now)
            if (sink is BackgroundSink queued) all &= queued.Flush(timeout);
        return all;
    }

    public void Write(LogLevel level, string message, bool status = false)
    {
        var entry = new LogEntry(level, message, clock(), status);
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
