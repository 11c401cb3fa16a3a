namespace Skidfire.Engine.Input;

/// <summary>
/// A gamepad's analogue controls. Sticks read −1..1 (x: left to right, y: down to up), triggers 0..1;
/// the desktop has already taken the dead zone off, so 0 means at rest.
/// </summary>
public enum InputAxis
{
    GamepadLeftX,
    GamepadLeftY,
    GamepadRightX,
    GamepadRightY,
    GamepadLeftTrigger,
    GamepadRightTrigger,
}

/// <summary>Facts about axes.</summary>
public static class InputAxes
{
    public const int Count = (int)InputAxis.GamepadRightTrigger + 1;

    public static bool Valid(InputAxis a) => (uint)a < Count;
}
