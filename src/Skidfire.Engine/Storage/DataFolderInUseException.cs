namespace Skidfire.Engine.Storage;

/// <summary>Another game instance holds the data folder. Deliberately not an IOException, so that
/// code which shrugs off ordinary file trouble does not swallow it.</summary>
public sealed class DataFolderInUseException : Exception
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base($"Another Skidfire is already using the data folder {folder}. Close it first, or start with --data-dir to use another folder.", inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
