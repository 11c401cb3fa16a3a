namespace Skidfire.Desktop.Shell;

/// <summary>The game could not start; the message is shown to the player as it stands.</summary>
public sealed class StartupException : Exception
{
    public StartupException(string message, Exception? inner = null) : base(message, inner) { }
}
