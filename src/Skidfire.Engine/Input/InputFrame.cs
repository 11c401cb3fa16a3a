using System.Numerics;

namespace Skidfire.Engine.Input;

/// <summary>
/// What an <see cref="IInputSource"/> reports for one frame. Contacts and keys are cleared before every
/// poll (report everything held, every frame); screen size, acceleration and the steering axis keep
/// their last values until set again.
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

    public int screenWidth { get; private set; } = 1920;
    public int screenHeight { get; private set; } = 1080;
    public Vector3 acceleration;

    private float steering;

    /// <summary>Desktop steering (keys or stick), −1 full left .. +1 full right.</summary>
    public float steeringAxis
    {
        get => steering;
        set => steering = float.IsNaN(value) ? 0f : Math.Clamp(value, -1f, 1f);
    }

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
    }
}
