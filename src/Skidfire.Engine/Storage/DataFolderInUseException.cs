namespace Skidfire.Engine.Storage;

/// <summary>Another game instance holds the data folder.</summary>
public sealed class DataFolderInUseException : DataFolderException
{
    public DataFolderInUseException(string folder, Exception? inner = null)
        : base(folder, $"Another Skidfire is already using the data folder {folder}. Close it first, or start with --data-dir to use another folder.", inner)
    {
    }
}
