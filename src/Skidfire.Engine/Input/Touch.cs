using System.Numerics;

namespace Skidfire.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger on the screen this frame. Positions are in pixels with the origin at the bottom-left
/// corner of the screen and y up, as on the phone the game was laid out for.
/// </summary>
public struct Touch
{
    public int fingerId;
    public TouchPhase phase;
    public Vector2 position;
    /// <summary>Movement since the last frame, in pixels (zero on Began, Stationary and the end phases).</summary>
    public Vector2 deltaPosition;
    /// <summary>
    /// Made by a key or a gamepad button (the desktop's tap), not by a finger: it reaches the game like
    /// any touch but the UI's hit test ignores it, so it never presses a button.
    /// </summary>
    public bool isVirtual;

    public override readonly string ToString() => $"Touch({fingerId}, {phase}, {position})";
}
