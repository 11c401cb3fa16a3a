namespace Skidfire.Engine.Storage;

/// <summary>
/// The player's saved settings: ints by string key in "prefs.json" in the data folder. Every change
/// is written at once and atomically (a temporary file flushed to disk, then renamed over the old
/// one), so a crash or power cut leaves either the old file or the new one, never a mix. A damaged
/// file is moved aside, not overwritten, and the game starts from defaults; a single bad entry only
/// loses itself. Keys with a known range never hold a value outside it. The caller holds the
/// data folder (<see cref="DataFolderLock"/>) before opening it; <see cref="Hosting.GameHost.Store"/>
/// does both.
/// </summary>
public sealed class KeyValueStore : IDisposable
{
    public const string FileName = "prefs.json";
    private const string TempName = FileName + ".tmp";

    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);
    private readonly Logger logger;
    private readonly Func<string, ValueRange?>? ranges;
    private readonly SaveFailures failures;
    private readonly Func<bool>? stillHeld;
    private readonly string tempPath;
    private bool dirty;          // the file lags behind memory (a save failed)
    private string? saveBlocked; // why saving would destroy something we could not read or keep aside
    private bool disposed;

    internal KeyValueStore(string folder, Logger logger, Func<string, ValueRange?>? ranges = null, Func<bool>? stillHeld = null)
    {
        this.logger = logger;
        this.ranges = ranges;
        this.stillHeld = stillHeld;
        failures = new SaveFailures(() => logger.Now);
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

    /// <summary>The range a key's values are kept in, when it has one.</summary>
    public ValueRange? RangeOf(string key) => ranges?.Invoke(key);

    public void SetInt(string key, int value)
    {
        Check(key);
        value = Fit(key, value);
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
            value = Fit(key, value);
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

    /// <summary>True while a change has not reached the file (a save failed and waits for a retry).</summary>
    public bool HasUnsavedChanges => dirty;

    /// <summary>Writes any change that has not reached the file yet: writes already save, so this
    /// retries after a failure. Every failure is logged (a run of them at most once every few
    /// seconds) and the values stay in memory; false while the file lags behind.</summary>
    public bool Save()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        return SaveNow(atExit: false);
    }

    private bool SaveNow(bool atExit)
    {
        if (saveBlocked is not null)
        {
            if (!dirty) return false;
            if (failures.Failed(out _) || atExit) logger.Write(LogLevel.Error, $"Settings are not saved this run: {saveBlocked}");
            return false;
        }
        if (!dirty) return true;
        try
        {
            // A folder deleted under the game may since belong to another copy of it.
            if (stillHeld is not null && !stillHeld())
                throw new IOException($"the data folder {Folder} was deleted or taken over while the game ran");
            AtomicFile.Write(FilePath, PrefsFile.Serialize(values));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            bool report = failures.Failed(out int since);
            if (atExit) logger.Write(LogLevel.Error, $"Could not save the settings to {FilePath} at exit: {SaveFailures.Reason(ex)}; the last changes are lost{SaveFailures.Since(since)}");
            else if (report) logger.Write(LogLevel.Error, $"Could not save the settings to {FilePath}: {SaveFailures.Reason(ex)}; will try again at the next change{SaveFailures.Since(since)}");
            return false;
        }
        dirty = false;
        if (failures.Succeeded()) logger.Write(LogLevel.Info, $"Settings saved to {FilePath} again.");
        return true;
    }

    public void Dispose()
    {
        if (disposed) return;
        SaveNow(atExit: true);
        disposed = true;
    }

    private void Check(string key)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        ArgumentNullException.ThrowIfNull(key);
    }

    // Code that writes outside a key's range has a fault; the stored value still stays sound.
    private int Fit(string key, int value)
    {
        if (RangeOf(key) is not { } range || range.Contains(value)) return value;
        int fitted = range.Clamp(value);
        logger.Write(LogLevel.Warning, $"The setting {LogText.Printable(key)} = {value} is outside {range}; saved {fitted}.");
        return fitted;
    }

    private void Load()
    {
        // Left by a save cut short; the real file is still whole.
        TryDelete(tempPath);
        var read = BoundedFile.Read(FilePath);
        switch (read.State)
        {
            case BoundedReadState.Missing:
                return;
            case BoundedReadState.Unreadable:
                Block($"{FilePath} could not be read ({read.Problem}) and is left as it is",
                    $"Could not read the saved settings {FilePath}: {read.Problem}. Starting from defaults; settings will not be saved this run.");
                return;
            case BoundedReadState.NotAFile when Directory.Exists(FilePath):
                Block($"{FilePath} is a folder",
                    $"The saved settings {FilePath} cannot be used: {read.Problem}. Starting from defaults; settings will not be saved this run.");
                return;
            case BoundedReadState.NotAFile or BoundedReadState.TooLarge:
                KeepAside(read.Problem);
                return;
        }
        var dropped = new List<PrefsFile.Dropped>();
        if (PrefsFile.TryParse(read.Bytes, ranges, values, dropped, out string damage))
        {
            foreach (var d in dropped)
                logger.Write(LogLevel.Warning, $"Dropped the saved setting {LogText.Printable(d.Key)} = {LogText.Printable(d.Value, 40)} from {FilePath}: {d.Reason}.");
            // The file still holds them: the next save writes the values that stand.
            if (dropped.Count > 0) dirty = true;
            return;
        }
        KeepAside(damage);
    }

    private void KeepAside(string damage)
    {
        string aside = SetAside();
        if (aside.Length == 0)
            Block($"the damaged {FilePath} could not be moved aside and is left as it is",
                $"The saved settings file {FilePath} is damaged ({damage}) and could not be moved aside; starting from defaults, and settings will not be saved this run.");
        else
            logger.Write(LogLevel.Error, $"The saved settings file {FilePath} is damaged ({damage}); kept it as {aside} and started from defaults.");
    }

    private void Block(string why, string message)
    {
        saveBlocked = why;
        logger.Write(LogLevel.Error, message);
    }

    private string SetAside() => AtomicFile.SetAside(FilePath, "prefs");

    private static void TryDelete(string path) => AtomicFile.TryDelete(path);
}
