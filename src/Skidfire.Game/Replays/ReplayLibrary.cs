using System.Globalization;
using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Replays;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Replays;

/// <summary>
/// The data folder's replays: each match saved under its local time, then the oldest removed until
/// at most <see cref="MatchReplays.KeepCount"/> files and <see cref="MatchReplays.MaxTotalBytes"/>
/// bytes remain. Trouble with the folder is logged; it never stops the game.
/// </summary>
public sealed class ReplayLibrary
{
    public ReplayLibrary(string folder, int keepCount = MatchReplays.KeepCount, long maxTotalBytes = MatchReplays.MaxTotalBytes)
    {
        Folder = folder;
        KeepCount = keepCount;
        MaxTotalBytes = maxTotalBytes;
    }

    public static ReplayLibrary For(GameHost host) => new(Path.Combine(host.DataFolder, MatchReplays.FolderName));

    public string Folder { get; }
    public int KeepCount { get; }
    public long MaxTotalBytes { get; }

    /// <summary>Saves the replay; its path, or null when it could not be written.</summary>
    public string? Save(ReplayFile replay)
    {
        byte[] bytes = replay.ToBytes();
        if (bytes.Length > MaxTotalBytes)
        {
            Log.Warning("A replay of {0} bytes is over the replays' limit of {1} bytes and was not kept", bytes.Length, MaxTotalBytes);
            return null;
        }
        try
        {
            Directory.CreateDirectory(Folder);
            string path = FreeName(DateTime.Now);
            AtomicFile.Write(path, bytes);
            Log.Info("Replay saved: {0} ({1} bytes)", path, bytes.Length);
            Prune(keep: path);
            return path;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning("The replay could not be saved in {0}: {1}", Folder, ex.Message);
            return null;
        }
    }

    /// <summary>The kept replays, oldest first.</summary>
    public List<FileInfo> List()
    {
        var files = new List<FileInfo>();
        try
        {
            if (!Directory.Exists(Folder)) return files;
            foreach (var f in new DirectoryInfo(Folder).EnumerateFiles("*" + MatchReplays.Extension)) files.Add(f);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Warning("Cannot list the replays in {0}: {1}", Folder, ex.Message); }
        // Names carry the time to the second and a count after it, so they sort as they were saved.
        files.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
        return files;
    }

    private void Prune(string keep)
    {
        var files = List();
        long total = 0;
        foreach (var f in files) total += f.Length;
        for (int i = 0; i < files.Count && (files.Count - i > KeepCount || total > MaxTotalBytes); i++)
        {
            if (string.Equals(files[i].FullName, Path.GetFullPath(keep), StringComparison.Ordinal)) continue;
            try
            {
                files[i].Delete();
                total -= files[i].Length;
                Log.Info("Old replay removed: {0}", files[i].Name);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Log.Warning("The old replay {0} could not be removed: {1}", files[i].Name, ex.Message);
            }
        }
    }

    private string FreeName(DateTime localNow)
    {
        // Past the highest count already used in that second (not the first free one: an older
        // replay of the same second may have been removed, and names must keep sorting by age).
        string stem = "Replay_" + localNow.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture) + "_";
        int highest = 0;
        foreach (var f in Directory.EnumerateFiles(Folder, stem + "*" + MatchReplays.Extension))
        {
            string name = Path.GetFileNameWithoutExtension(f);
            if (int.TryParse(name.AsSpan(stem.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int n)) highest = Math.Max(highest, n);
        }
        return Path.Combine(Folder, $"{stem}{highest + 1:D3}{MatchReplays.Extension}");
    }
}
