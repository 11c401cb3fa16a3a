namespace Skidfire.Engine.Storage;

/// <summary>
/// Keeps "skidfire.lock" open with no sharing for as long as the game runs, so that a second instance
/// cannot write the same saves. The operating system drops the lock when the process dies, however
/// it dies, so a crash never leaves the folder held. The file itself is left in place: deleting it
/// would let two instances lock two different files of the same name.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "skidfire.lock";

    private readonly FileStream stream;

    private DataFolderLock(string folder, FileStream stream)
    {
        Folder = folder;
        this.stream = stream;
    }

    public string Folder { get; }

    /// <summary>
    /// Creates the folder when missing, proves that new files can be written there, and locks it.
    /// Nothing is half done: either the lock is held or one of the exceptions below says why not.
    /// </summary>
    /// <exception cref="DataFolderInUseException">Another instance holds it.</exception>
    /// <exception cref="DataFolderUnusableException">It cannot be created, written or locked; the message says why.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        try { Directory.CreateDirectory(folder); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new DataFolderUnusableException(folder, "it cannot be created (" + ex.Message + ")", ex);
        }
        string path = Path.Combine(folder, FileName);
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            throw new DataFolderInUseException(folder, ex);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderUnusableException(folder, $"its lock file {FileName} cannot be opened ({ex.Message})", ex);
        }
        try
        {
            // Who holds it, for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.WriteLine(Environment.ProcessId);
            stream.Flush(flushToDisk: true);
            ProveWritable(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stream.Dispose();
            throw new DataFolderUnusableException(folder, "files cannot be written there (" + ex.Message + ")", ex);
        }
        return new DataFolderLock(folder, stream);
    }

    /// <summary>
    /// False once the folder's lock file is no longer the one this lock holds: the folder was deleted
    /// (and perhaps made again by another copy of the game) while the game ran. Saving then would
    /// write into a folder that someone else may hold.
    /// </summary>
    public bool IsStillHeld()
    {
        string path = Path.Combine(Folder, FileName);
        if (!File.Exists(path)) return false;
        return Posix.SameFile(stream.SafeFileHandle, path) != false;
    }

    // A save writes a new file beside the old one and renames it: the folder must take new files.
    private static void ProveWritable(string folder)
    {
        string probe = Path.Combine(folder, ".skidfire-write-test");
        try
        {
            using (var fs = new FileStream(probe, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.WriteByte(1);
                fs.Flush(flushToDisk: true);
            }
        }
        finally { AtomicFile.TryDelete(probe); }
    }

    // A sharing violation is an IOException without a more specific type: missing folders, full disks
    // and bad paths all have their own.
    private static bool IsHeldElsewhere(IOException ex)
        => ex.GetType() == typeof(IOException) && (ex.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose() => stream.Dispose();
}
