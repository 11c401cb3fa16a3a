namespace Skidfire.Engine.Input;

/// <summary>
/// Hears each frame's input exactly as the source reported it (fingers, keys, axes, screen size),
/// right after the poll and before touch phases and key edges are worked out from it.
/// </summary>
public interface IInputTap
{
    void Polled(InputFrame frame);
}
