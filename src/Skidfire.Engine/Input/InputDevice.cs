namespace Skidfire.Engine.Input;

/// <summary>The kind of device the player last used, so prompts can name its keys or buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
    /// <summary>The mouse or a finger.</summary>
    Pointer,
}
