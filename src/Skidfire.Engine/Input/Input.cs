using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Input;

/// <summary>
/// The running host's input for this frame, in the game's terms. Touch positions are pixels with the
/// origin at the bottom-left and y up. On the desktop the left mouse button is the first finger; keys,
/// gamepad buttons and axes are reported as they are, and the game decides what they mean.
/// </summary>
public static class Input
{
    private static InputState State => InputState.For(GameHost.RequireCurrent());

    public static int touchCount => State.touchCount;

    /// <summary>The touch at that index this frame (0 is the finger that has been down longest).</summary>
    public static Touch GetTouch(int index) => State.GetTouch(index);

    /// <summary>The key is held this frame.</summary>
    public static bool GetKey(KeyCode key) => State.GetKey(key);

    /// <summary>The key went down this frame.</summary>
    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    /// <summary>The key was released this frame.</summary>
    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>A key or button went down, or a finger touched down, this frame.</summary>
    public static bool anyKeyDown => State.anyKeyDown;

    /// <summary>The device's acceleration in g; zero on the desktop, which has no accelerometer.</summary>
    public static Vector3 acceleration => State.acceleration;

    /// <summary>A gamepad axis this frame: sticks −1..1, triggers 0..1, 0 without a gamepad.</summary>
    public static float GetAxis(InputAxis axis) => State.GetAxis(axis);

    /// <summary>The window has the keyboard; false while another window has it or it is minimised.</summary>
    public static bool hasFocus => State.hasFocus;

    /// <summary>The window lost or regained focus this frame.</summary>
    public static bool focusChanged => State.focusChanged;

    public static bool gamepadConnected => State.gamepadConnected;

    /// <summary>A gamepad was plugged in or pulled out this frame.</summary>
    public static bool gamepadConnectionChanged => State.gamepadConnectionChanged;

    /// <summary>The device the player used last, so prompts can name its keys or buttons.</summary>
    public static InputDevice lastDevice => State.lastDevice;
}
