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

    /// <summary>Creates the folder when missing and locks it.</summary>
    /// <exception cref="DataFolderInUseException">Another instance holds it.</exception>
    /// <exception cref="IOException">The folder cannot be created or the lock file cannot be opened.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder is not writable.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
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
        try
        {
            // Who holds it, for a person looking at the folder; nothing reads it back.
            stream.SetLength(0);
            using (var w = new StreamWriter(stream, leaveOpen: true)) w.WriteLine(Environment.ProcessId);
            stream.Flush();
        }
        catch (IOException) { /* the lock is what matters, not its text */ }
        return new DataFolderLock(folder, stream);
    }

    // A sharing violation is an IOException without a more specific type: missing folders, full disks
    // and bad paths all have their own.
    private static bool IsHeldElsewhere(IOException ex)
        => ex.GetType() == typeof(IOException) && (ex.HResult & 0xFFFF) is 32 or 33 or 11;

    public void Dispose() => stream.Dispose();
}
