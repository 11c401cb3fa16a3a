using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Stats;

/// <summary>
/// The player's career, kept in its own file in the data folder and written at once after every
/// match, atomically, as the settings are. A damaged file, or one written by a newer version of the
/// game, is kept aside under a new name with one line in the log, and a new career starts; a file
/// that cannot even be read is left alone and nothing is saved over it this run.
/// </summary>
public sealed class Career
{
    private readonly GameHost host;
    private string? saveBlocked;
    private bool saveFailing;

    private Career(GameHost host)
    {
        this.host = host;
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
            career = new Career(host);
            host.SetService(career);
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

    /// <summary>Writes the career now; false (and one log line per run of failures) when it could not be.</summary>
    public bool Save()
    {
        if (saveBlocked is not null)
        {
            if (!saveFailing) Log.Error("The career is not saved this run: {0}", saveBlocked);
            saveFailing = true;
            return false;
        }
        try
        {
            host.HoldDataFolder();
            AtomicFile.Write(FilePath, CareerFile.Serialize(Totals));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) Log.Error("Could not save the career to {0}: {1}", FilePath, ex.Message);
            saveFailing = true;
            return false;
        }
        saveFailing = false;
        return true;
    }

    private void Load()
    {
        AtomicFile.TryDelete(AtomicFile.TempPathFor(FilePath));
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            saveBlocked = $"{FilePath} could not be read ({ex.Message}) and is left as it is";
            Log.Error("Could not read the career file {0}: {1}; the career starts empty and is not saved this run.", FilePath, ex.Message);
            return;
        }
        var read = new CareerTotals();
        var outcome = CareerFile.TryParse(bytes, read, out string why);
        if (outcome == CareerFile.Outcome.Read)
        {
            Totals = read;
            return;
        }
        string aside = AtomicFile.SetAside(FilePath, "career", outcome == CareerFile.Outcome.Newer ? "newer" : "damaged");
        if (aside.Length == 0)
        {
            saveBlocked = $"{FilePath} ({why}) could not be moved aside and is left as it is";
            Log.Warning("The career file {0} cannot be used ({1}) and could not be moved aside; the career starts empty and is not saved this run.", FilePath, why);
        }
        else
        {
            Log.Warning("The career file {0} cannot be used ({1}); kept it as {2} and started a new career.", FilePath, why, aside);
        }
    }
}
