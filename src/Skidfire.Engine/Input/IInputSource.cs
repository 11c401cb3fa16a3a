namespace Skidfire.Engine.Input;

/// <summary>
/// Where the frame's input comes from: the desktop's mouse, keyboard and gamepad, or a script in tests.
/// The host polls it once per frame, right after the clock, and derives phases and key edges itself.
/// </summary>
public interface IInputSource
{
    /// <summary>Reports what is held right now: the fingers on the screen, the keys down, and so on.</summary>
    void Poll(InputFrame frame);
}
