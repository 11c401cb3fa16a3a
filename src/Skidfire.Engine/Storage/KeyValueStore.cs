namespace Skidfire.Engine.Storage;

/// <summary>
/// The player's saved settings: ints by string key in "prefs.json" in the data folder. Every change
/// is written at once and atomically (a temporary file flushed to disk, then renamed over the old
/// one), so a crash or power cut leaves either the old file or the new one, never a mix. A damaged
/// file is moved aside, not overwritten, and the game starts from defaults. The caller holds the
/// data folder (<see cref="DataFolderLock"/>) before opening it; <see cref="Hosting.GameHost.Store"/>
/// does both.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "prefs.json";
    private const string TempName = FileName + ".tmp";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger logger;
    private readonly string tempPath;
    private bool dirty;          // the file lags behind memory (a save failed)
    private bool saveFailing;    // report a run of failed saves once, not on every write
    private string? saveBlocked; // why saving would destroy something we could not read or keep aside
    private bool disposed;

    internal KeyValueStore(string folder, Logger logger)
    {
        this.logger = logger;
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        tempPath = Path.Combine(Folder, TempName);
        Load();
    }

    public string Folder { get; }
    public string FilePath { get; }
    public int Count => values.Count;
    public IReadOnlyCollection<string> Keys => values.Keys;

    public bool HasKey(string key)
    {
        Check(key);
        return values.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        Check(key);
        return values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public void SetInt(string key, int value)
    {
        Check(key);
        if (values.TryGetValue(key, out int old) && old == value && !dirty) return;
        values[key] = value;
        dirty = true;
        Save();
    }

    /// <summary>
    /// Sets several values with one save, so that they reach the disk together or not at all: a
    /// purchase takes the coins and grants the car in the same write, and a crash between the two
    /// cannot take one without the other.
    /// </summary>
    public void SetInts(params ReadOnlySpan<(string key, int value)> entries)
    {
        for (int i = 0; i < entries.Length; i++) Check(entries[i].key);
        bool changed = dirty;
        for (int i = 0; i < entries.Length; i++)
        {
            var (key, value) = entries[i];
            if (values.TryGetValue(key, out int old) && old == value) continue;
            values[key] = value;
            changed = true;
        }
        if (!changed) return;
        dirty = true;
        Save();
    }

    public void DeleteKey(string key)
    {
        Check(key);
        if (!values.Remove(key) && !dirty) return;
        dirty = true;
        Save();
    }

    public void DeleteAll()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (values.Count == 0 && !dirty) return;
        values.Clear();
        dirty = true;
        Save();
    }

    /// <summary>Writes the values now. Writes already save; this retries after a failure. A failure is
    /// logged and the values stay in memory; false when the file could not be written.</summary>
    public bool Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (saveBlocked is not null)
        {
            if (!saveFailing) logger.Write(LogLevel.Error, $"Settings are not saved this run: {saveBlocked}");
            saveFailing = true;
            return false;
        }
        try
        {
            AtomicFile.Write(FilePath, PrefsFile.Serialize(values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (!saveFailing) logger.Write(LogLevel.Error, $"Could not save the settings to {FilePath}: {ex.Message}");
            saveFailing = true;
            return false;
        }
        dirty = false;
        if (saveFailing) logger.Write(LogLevel.Info, $"Settings saved to {FilePath} again.");
        saveFailing = false;
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        if (dirty) Save();
        disposed = true;
    }

    private void Check(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }

    private void Load()
    {
        // Left by a save cut short; the real file is still whole.
        TryDelete(tempPath);
        byte[] bytes;
        try
        {
            if (!File.Exists(FilePath)) return;
            bytes = File.ReadAllBytes(FilePath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            saveBlocked = $"{FilePath} could not be read ({ex.Message}) and is left as it is";
            logger.Write(LogLevel.Error, $"Could not read the saved settings {FilePath}: {ex.Message}. Starting from defaults; settings will not be saved this run.");
            return;
        }
        var dropped = new List<string>();
        if (PrefsFile.TryParse(bytes, values, dropped, out string damage))
        {
            foreach (var d in dropped)
                logger.Write(LogLevel.Warning, $"Dropped the saved setting {d} from {FilePath}: it is out of the int range.");
            return;
        }
        string aside = SetAside();
        if (aside.Length == 0)
        {
            saveBlocked = $"the damaged {FilePath} could not be moved aside and is left as it is";
            logger.Write(LogLevel.Error, $"The saved settings file {FilePath} is damaged ({damage}) and could not be moved aside; starting from defaults, and settings will not be saved this run.");
        }
        else
        {
            logger.Write(LogLevel.Error, $"The saved settings file {FilePath} is damaged ({damage}); kept it as {aside} and started from defaults.");
        }
    }

    private string SetAside() => AtomicFile.SetAside(FilePath, "prefs");

    private static void TryDelete(string path) => AtomicFile.TryDelete(path);
}
