namespace Skidfire.Engine.Storage;

/// <summary>
/// Reports a run of failed saves without flooding the log and without hiding any: the first failure
/// is reported at once, later ones at most once per <see cref="IntervalSeconds"/> with the number
/// that failed in between, and the first success after them says the file is whole again.
/// </summary>
public sealed class SaveFailures
{
    public const double IntervalSeconds = 10;

    private readonly Func<double> now;
    private double lastReport = double.NegativeInfinity;
    private int unreported;

    public SaveFailures(Func<double> now) { this.now = now; }

    /// <summary>True while the file on disk lags behind (the last save failed).</summary>
    public bool Failing { get; private set; }

    /// <summary>Notes a failure; true when it should be reported now, with how many went unreported before it.</summary>
    public bool Failed(out int since)
    {
        Failing = true;
        double t = now();
        if (t - lastReport >= IntervalSeconds)
        {
            since = unreported;
            unreported = 0;
            lastReport = t;
            return true;
        }
        unreported++;
        since = 0;
        return false;
    }

    /// <summary>Notes a success; true when it ends a run of failures.</summary>
    public bool Succeeded()
    {
        bool recovered = Failing;
        Failing = false;
        unreported = 0;
        lastReport = double.NegativeInfinity;
        return recovered;
    }

    /// <summary>Why a save failed, to go mid-sentence: the system's text without its closing full stop.</summary>
    public static string Reason(Exception ex) => ex.Message.TrimEnd().TrimEnd('.');

    public static string Since(int count) => count == 0 ? "" : $" ({count} more failed {(count == 1 ? "save" : "saves")} since the last report)";
}
