namespace Skidfire.Engine.Replays;

/// <summary>A replay file that cannot be played; the message is one line fit to show the player.</summary>
public sealed class ReplayFileException(string message, Exception? inner = null) : Exception(message, inner);
