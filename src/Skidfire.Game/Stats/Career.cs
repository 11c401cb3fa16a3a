using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Stats;

/// <summary>
/// The player's career, kept in its own file in the data folder and written at once after every
/// match, atomically, as the settings are. A damaged file, or one written by a newer version of the
/// game, is kept aside under a new name with one error in the log, and a new career starts; a single
/// figure that is not a count is dropped alone with a warning. Only a regular file of at most
/// <see cref="BoundedFile.MaxBytes"/> is read (a pipe or a device link cannot hang or fill memory).
/// A file that cannot even be read is left alone and nothing is saved over it this run.
/// </summary>
public sealed class Career : IDisposable
{
    private readonly GameHost host;
    private readonly SaveFailures failures;
    private string? saveBlocked;

    private Career(GameHost host)
    {
        this.host = host;
        failures = new SaveFailures(() => host.Logger.Now);
        FilePath = Path.Combine(host.DataFolder, CareerFile.FileName);
        Load();
    }

    /// <summary>The career of the host's data folder, read on first use.</summary>
    public static Career? For(GameHost? host)
    {
        if (host is null) return null;
        var career = host.GetService<Career>();
        if (career is null)
        {
            // Held first, so that the folder is still held when the career's exit save runs (the
            // host lets go of what it owns in reverse order). A folder that cannot be held shows in
            // the first save's report.
            try { host.HoldDataFolder(); }
            catch (DataFolderException) { }
            career = new Career(host);
            host.SetService(career);
            host.Own(career);
        }
        return career;
    }

    /// <summary>The career of the running host.</summary>
    public static Career? Current => For(GameHost.Current);

    public string FilePath { get; }
    public CareerTotals Totals { get; private set; } = new();

    /// <summary>Adds a finished match (its player's line) and saves.</summary>
    public void Record(MatchRecord match)
    {
        ArgumentNullException.ThrowIfNull(match);
        if (match.Player is not { } player) return;
        Totals.Add(player);
        Save();
    }

    /// <summary>Adds coins the results screen paid out and saves.</summary>
    public void AddCoins(int earned)
    {
        if (earned <= 0) return;
        Totals.AddCoins(earned);
        Save();
    }

    /// <summary>Writes the career now; false when it could not be. Every failure is reported (a run of
    /// them at most once every few seconds), and the next save, or the exit, writes every figure of the run.</summary>
    public bool Save() => Write(atExit: false);

    /// <summary>At exit, a career whose last save failed is tried once more.</summary>
    public void Dispose()
    {
        if (failures.Failing) Write(atExit: true);
    }

    private bool Write(bool atExit)
    {
        if (saveBlocked is not null)
        {
            if (failures.Failed(out int skipped) || atExit) Log.Error("The career is not saved this run: {0}{1}", saveBlocked, SaveFailures.Since(skipped));
            return false;
        }
        try
        {
            // At exit the host is shutting down and still holds the folder (its lock goes last).
            if (!atExit) host.HoldDataFolder();
            if (!host.StillHoldsDataFolder()) throw new IOException($"the data folder {host.DataFolder} was deleted or taken over while the game ran");
            AtomicFile.Write(FilePath, CareerFile.Serialize(Totals));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DataFolderException)
        {
            bool report = failures.Failed(out int since);
            if (atExit) Log.Error("Could not save the career to {0} at exit: {1}; the last matches are not in it{2}", FilePath, SaveFailures.Reason(ex), SaveFailures.Since(since));
            else if (report) Log.Error("Could not save the career to {0}: {1}; will try again after the next match{2}", FilePath, SaveFailures.Reason(ex), SaveFailures.Since(since));
            return false;
        }
        if (failures.Succeeded()) Log.Info("The career is saved to {0} again.", FilePath);
        return true;
    }

    private void Load()
    {
        AtomicFile.TryDelete(AtomicFile.TempPathFor(FilePath));
        var read = BoundedFile.Read(FilePath);
        switch (read.State)
        {
            case BoundedReadState.Missing:
                return;
            case BoundedReadState.Unreadable:
            case BoundedReadState.NotAFile when Directory.Exists(FilePath):
                // Left as it is, and not written over: it may be the player's, and readable later.
                saveBlocked = $"{FilePath} could not be read ({read.Problem}) and is left as it is";
                Log.Error("Could not read the career file {0}: {1}; the career starts empty and is not saved this run.", FilePath, read.Problem);
                return;
            case BoundedReadState.NotAFile or BoundedReadState.TooLarge:
                KeepAside(read.Problem, CareerFile.Outcome.Damaged, "cannot be used");
                return;
        }
        var totals = new CareerTotals();
        var dropped = new List<string>();
        var outcome = CareerFile.TryParse(read.Bytes, totals, dropped, out string why);
        if (outcome != CareerFile.Outcome.Read)
        {
            KeepAside(why, outcome);
            return;
        }
        Totals = totals;
        // The file still holds them until the next save, which writes the figures that stand.
        foreach (var d in dropped) Log.Warning("Dropped {0} from the career file {1}; the other figures are kept.", d, FilePath);
    }

    private void KeepAside(string why, CareerFile.Outcome outcome, string state = "is damaged")
    {
        // The same rule as the saved settings: the player loses a career here, so it is an error,
        // and the file is kept whole for them under a name that says why.
        bool newer = outcome == CareerFile.Outcome.Newer;
        if (newer) state = "is from a newer version of the game";
        string aside = AtomicFile.SetAside(FilePath, "career", newer ? "newer" : "damaged");
        if (aside.Length == 0)
        {
            saveBlocked = $"{FilePath} ({why}) could not be moved aside and is left as it is";
            Log.Error("The career file {0} {1} ({2}) and could not be moved aside; the career starts empty and is not saved this run.", FilePath, state, why);
        }
        else
        {
            Log.Error("The career file {0} {1} ({2}); kept it as {3} and started a new career.", FilePath, state, why, aside);
        }
    }
}
