namespace Skidfire.Engine.Storage;

/// <summary>The data folder cannot be created, written or locked (permissions, a full disk, a file
/// in the way); the message names the folder and the reason.</summary>
public sealed class DataFolderUnusableException : DataFolderException
{
    public DataFolderUnusableException(string folder, string reason, Exception? inner = null)
        : base(folder, $"Cannot use the data folder {folder}: {reason}. Start with --data-dir to use another folder.", inner)
    {
        Reason = reason;
    }

    public string Reason { get; }
}
