namespace Skidfire.Game.Replays;

/// <summary>
/// Shows a recorded match to the player (the window provides one; a headless host has none). The
/// game asks for it from the results screen and carries on where it was once the viewer closes.
/// </summary>
public interface IReplayViewer
{
    void Show(string replayPath);
}
