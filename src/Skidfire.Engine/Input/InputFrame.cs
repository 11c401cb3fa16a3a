using System.Numerics;

namespace Skidfire.Engine.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. Contacts and keys are cleared before every
/// poll (report everything held, every frame), and so are the gamepad's axes; screen size,
/// acceleration, focus and the gamepad's connection keep their last values until set again.
/// </summary>
public sealed class InputFrame
{
    public const int MaxContacts = 10;

    internal readonly int[] ids = new int[MaxContacts];
    internal readonly Vector2[] positions = new Vector2[MaxContacts];
    internal readonly bool[] virtuals = new bool[MaxContacts];
    internal int contactCount;
    internal readonly int[] canceled = new int[MaxContacts];
    internal int canceledCount;
    internal readonly bool[] held = new bool[KeyCodes.Count];
    internal readonly bool[] pressed = new bool[KeyCodes.Count];
    internal readonly float[] axes = new float[InputAxes.Count];
    internal bool pointerMoved;

    public int screenWidth { get; private set; } = 1920;
    public int screenHeight { get; private set; } = 1080;
    public Vector3 acceleration;

    /// <summary>The window has the keyboard; false while another window has it or it is minimised.</summary>
    public bool hasFocus = true;

    /// <summary>A gamepad is plugged in (the first one the system reports).</summary>
    public bool gamepadConnected;

    /// <summary>The connected gamepad's name as the system gives it; set it when the connection changes.</summary>
    public string gamepadName = "";

    /// <summary>A gamepad axis this frame; sticks are clamped to −1..1, triggers to 0..1.</summary>
    public void SetAxis(InputAxis axis, float value)
    {
        if (!InputAxes.Valid(axis)) return;
        float min = axis >= InputAxis.GamepadLeftTrigger ? 0f : -1f;
        axes[(int)axis] = float.IsNaN(value) ? 0f : Math.Clamp(value, min, 1f);
    }

    /// <summary>The mouse moved this frame (the pointer, not a finger), which counts as using it.</summary>
    public void MovePointer() => pointerMoved = true;

    // A device that reports NaN or infinite positions does so every frame: warn once per run of them.
    private bool refusedThisFrame, refusedLastFrame;

    /// <summary>A finger touching the screen at a pixel position (origin bottom-left, y up). A position
    /// that is not a finite number is refused with a warning: it would poison steering and hit tests.</summary>
    public void AddContact(int fingerId, Vector2 position, bool isVirtual = false)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
        {
            if (!refusedThisFrame && !refusedLastFrame)
                Log.Warning("Refused a touch of finger {0} at {1}: its position is not a finite number", fingerId, position);
            refusedThisFrame = true;
            return;
        }
        for (int i = 0; i < contactCount; i++) if (ids[i] == fingerId) return;
        if (contactCount == MaxContacts) return;
        ids[contactCount] = fingerId;
        positions[contactCount] = position;
        virtuals[contactCount] = isVirtual;
        contactCount++;
    }

    /// <summary>The finger was taken away by the system (focus lost and the like): it ends as Canceled.</summary>
    public void CancelContact(int fingerId)
    {
        if (canceledCount < MaxContacts) canceled[canceledCount++] = fingerId;
    }

    public void SetKey(KeyCode key, bool isHeld)
    {
        if (KeyCodes.Valid(key)) held[(int)key] = isHeld;
    }

    /// <summary>The key went down during this frame, even if it is already up again.</summary>
    public void PressKey(KeyCode key)
    {
        if (KeyCodes.Valid(key)) pressed[(int)key] = true;
    }

    /// <summary>Screen size in pixels; sizes below one pixel are ignored.</summary>
    public void SetScreenSize(int width, int height)
    {
        if (width < 1 || height < 1) return;
        screenWidth = width;
        screenHeight = height;
    }

    internal bool IsCanceled(int fingerId)
    {
        for (int i = 0; i < canceledCount; i++) if (canceled[i] == fingerId) return true;
        return false;
    }

    internal void Clear()
    {
        refusedLastFrame = refusedThisFrame;
        refusedThisFrame = false;
        contactCount = 0;
        canceledCount = 0;
        Array.Clear(held);
        Array.Clear(pressed);
        Array.Clear(axes);
        pointerMoved = false;
    }
}
