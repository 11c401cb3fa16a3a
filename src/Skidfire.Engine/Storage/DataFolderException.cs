namespace Skidfire.Engine.Storage;

/// <summary>
/// The data folder cannot be held by this game: the game must not run, since nothing it saves would
/// be safe. Deliberately not an IOException, so that code which shrugs off ordinary file trouble
/// does not swallow it.
/// </summary>
public class DataFolderException : Exception
{
    public DataFolderException(string folder, string message, Exception? inner = null) : base(message, inner)
    {
        Folder = folder;
    }

    public string Folder { get; }
}
