using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Input;

/// <summary>
/// The running host's input for this frame, in the game's terms. Touch positions are pixels with the
/// origin at the bottom-left and y up. On the desktop the left mouse button is the first finger, and
/// Space or a gamepad's A button is a quick tap at the screen centre (<see cref="Touch.isVirtual"/>).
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

    /// <summary>
    /// Steering from the desktop's keys (arrows, A/D) or a gamepad stick, −1 full left .. +1 full right;
    /// 0 on a phone. The touch-steering component reads it beside the finger.
    /// </summary>
    public static float steeringAxis => State.steeringAxis;
}
