using System.Diagnostics;
using System.Globalization;

namespace Skidfire.Engine;

/// <summary>
/// The terminal's view of the log: entries at <see cref="MinimumLevel"/> and above (status lines
/// always), and each distinct text at most once per <see cref="RepeatSeconds"/>, so a warning raised
/// every frame shows as one line a second, with a count of the repeats not shown. The log file keeps
/// everything. Info goes to standard output, warnings and errors to standard error.
/// </summary>
public sealed class ConsoleSink : ILogSink
{
    public const double RepeatSeconds = 1.0;
    /// <summary>Distinct texts remembered; past it the memory starts again (a text may then show twice in a second).</summary>
    private const int MaxRemembered = 4096;

    private readonly Func<double> clock;
    private readonly TextWriter? output, error;
    private readonly Dictionary<string, Seen> seen = new(StringComparer.Ordinal);

    private struct Seen
    {
        public double shownAt;
        public int hidden;
    }

    /// <param name="clock">Seconds for the repeat limit; the default is the wall clock.</param>
    /// <param name="output">Where info goes (default the console's standard output).</param>
    /// <param name="error">Where warnings and errors go (default the console's standard error).</param>
    public ConsoleSink(LogLevel minimumLevel = LogLevel.Warning, Func<double>? clock = null, TextWriter? output = null, TextWriter? error = null)
    {
        MinimumLevel = minimumLevel;
        this.clock = clock ?? WallSeconds;
        this.output = output;
        this.error = error;
    }

    public LogLevel MinimumLevel { get; }

    private static double WallSeconds() => Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;

    public void Write(in LogEntry entry)
    {
        if (entry.Level < MinimumLevel && !entry.Status) return;
        int hidden;
        lock (seen)
        {
            double now = clock();
            if (seen.TryGetValue(entry.Message, out var s))
            {
                if (now - s.shownAt < RepeatSeconds)
                {
                    s.hidden++;
                    seen[entry.Message] = s;
                    return;
                }
                hidden = s.hidden;
            }
            else
            {
                if (seen.Count >= MaxRemembered) seen.Clear();
                hidden = 0;
            }
            seen[entry.Message] = new Seen { shownAt = now, hidden = 0 };
        }
        var writer = WriterFor(entry.Level);
        if (hidden > 0) WriteRepeats(writer, hidden);
        LogText.WriteLine(writer, entry);
    }

    // "(the line below was repeated N more times in the last seconds)", written in pieces so that a
    // warning raised every frame costs no garbage.
    private static void WriteRepeats(TextWriter writer, int hidden)
    {
        Span<char> number = stackalloc char[11];
        hidden.TryFormat(number, out int n, provider: CultureInfo.InvariantCulture);
        writer.Write("(the line below was repeated ".AsSpan());
        writer.Write(number[..n]);
        writer.Write(" more times in the last seconds)".AsSpan());
        writer.Write(writer.NewLine.AsSpan());
    }

    private TextWriter WriterFor(LogLevel level)
        => level <= LogLevel.Info ? output ?? Console.Out : error ?? Console.Error;

    /// <summary>Writes with no level or repeat limit: the path of lines logged with no host running.</summary>
    public static void WriteUnlimited(in LogEntry entry)
        => LogText.WriteLine(entry.Level <= LogLevel.Info ? Console.Out : Console.Error, entry);
}
