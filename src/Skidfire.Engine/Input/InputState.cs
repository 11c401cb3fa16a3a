using System.Numerics;
using Skidfire.Engine.Hosting;

namespace Skidfire.Engine.Input;

/// <summary>
/// One host's input for the current frame, taken from its <see cref="IInputSource"/> right after the
/// clock. Touch phases and key edges are worked out here from what the source reports as held, so every
/// source behaves alike: a finger that appears is Began, then Moved or Stationary each frame, and Ended
/// (or Canceled) on the first frame it is gone.
/// </summary>
public sealed class InputState
{
    private readonly InputFrame frame = new();
    private readonly Touch[] touches = new Touch[InputFrame.MaxContacts * 2];
    private int count;
    // Fingers still down after the last frame, in the order they touched down.
    private readonly int[] activeIds = new int[InputFrame.MaxContacts];
    private readonly Vector2[] activePositions = new Vector2[InputFrame.MaxContacts];
    private readonly bool[] activeVirtual = new bool[InputFrame.MaxContacts];
    private int activeCount;
    private readonly bool[] used = new bool[InputFrame.MaxContacts];
    private bool[] heldNow = new bool[KeyCodes.Count];
    private bool[] heldBefore = new bool[KeyCodes.Count];
    private readonly bool[] downNow = new bool[KeyCodes.Count];
    private readonly float[] axesNow = new float[InputAxes.Count];
    // A stick pushed this far counts as using the gamepad, so a resting stick's drift does not.
    private const float AxisUseThreshold = 0.5f;
    private bool sourceFailed;
    private bool tapFailed;

    private InputState() { }

    public static InputState For(GameHost host)
    {
        var state = host.GetService<InputState>();
        if (state is null)
        {
            state = new InputState { source = host.Options.InputSource };
            host.SetService(state);
            host.AddSystem(HostPhase.Input, state.Poll);
        }
        return state;
    }

    /// <summary>The source polled each frame; none means no touches and no keys.</summary>
    public IInputSource? source { get; set; }

    /// <summary>Sees every frame's input as the source reported it, before the game does (replays record it).</summary>
    public IInputTap? tap { get; set; }

    public int touchCount => count;
    public bool anyKeyDown { get; private set; }
    public Vector3 acceleration { get; private set; }
    /// <summary>The window has the keyboard (false while another window has it, or minimised).</summary>
    public bool hasFocus { get; private set; } = true;

    /// <summary>The window lost or regained focus this frame.</summary>
    public bool focusChanged { get; private set; }

    public bool gamepadConnected { get; private set; }

    /// <summary>A gamepad was plugged in or pulled out this frame.</summary>
    public bool gamepadConnectionChanged { get; private set; }

    public string gamepadName { get; private set; } = "";

    /// <summary>The device the player used last (a key, a gamepad button or stick, the mouse or a finger).</summary>
    public InputDevice lastDevice { get; private set; } = InputDevice.Keyboard;
    public int screenWidth => frame.screenWidth;
    public int screenHeight => frame.screenHeight;

    public Touch GetTouch(int index)
    {
        if ((uint)index >= (uint)count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {count} touches this frame.");
        return touches[index];
    }

    public bool GetKey(KeyCode key) => KeyCodes.Valid(key) && heldNow[(int)key];
    public bool GetKeyDown(KeyCode key) => KeyCodes.Valid(key) && downNow[(int)key];
    public bool GetKeyUp(KeyCode key) => KeyCodes.Valid(key) && heldBefore[(int)key] && !heldNow[(int)key];

    /// <summary>The gamepad axis this frame (0 without a gamepad).</summary>
    public float GetAxis(InputAxis axis) => InputAxes.Valid(axis) ? axesNow[(int)axis] : 0f;

    internal void Poll()
    {
        frame.Clear();
        var src = source;
        if (src is not null)
        {
            try { src.Poll(frame); sourceFailed = false; }
            catch (Exception ex)
            {
                // Report once per failure streak: a broken device must not flood the log every frame.
                if (!sourceFailed) Log.Error("Input source {0} failed: {1}", src.GetType().Name, ex.Message);
                sourceFailed = true;
                frame.Clear();
            }
        }
        var t = tap;
        if (t is not null)
        {
            try { t.Polled(frame); tapFailed = false; }
            catch (Exception ex)
            {
                if (!tapFailed) Log.Error("Input tap {0} failed: {1}", t.GetType().Name, ex.Message);
                tapFailed = true;
            }
        }
        Apply();
    }

    private void Apply()
    {
        acceleration = frame.acceleration;
        focusChanged = frame.hasFocus != hasFocus;
        hasFocus = frame.hasFocus;
        gamepadConnectionChanged = frame.gamepadConnected != gamepadConnected;
        gamepadConnected = frame.gamepadConnected;
        if (gamepadConnectionChanged || gamepadName != frame.gamepadName) gamepadName = frame.gamepadName ?? "";
        bool usedPad = false, usedKeyboard = false, usedPointer = frame.pointerMoved;
        for (int a = 0; a < axesNow.Length; a++)
        {
            float v = gamepadConnected ? frame.axes[a] : 0f;
            if (Math.Abs(v) >= AxisUseThreshold && Math.Abs(axesNow[a]) < AxisUseThreshold) usedPad = true;
            axesNow[a] = v;
        }

        (heldBefore, heldNow) = (heldNow, heldBefore);
        bool any = false;
        for (int k = 1; k < heldNow.Length; k++)
        {
            bool pressed = frame.pressed[k];
            bool held = frame.held[k] || pressed;
            heldNow[k] = held;
            downNow[k] = pressed || (held && !heldBefore[k]);
            any |= downNow[k];
            if (downNow[k])
            {
                if (KeyCodes.IsGamepad((KeyCode)k)) usedPad = true;
                else usedKeyboard = true;
            }
        }

        count = 0;
        Array.Clear(used);
        int keep = 0;
        for (int a = 0; a < activeCount; a++)
        {
            int id = activeIds[a];
            int c = Find(id);
            if (c < 0)
            {
                touches[count++] = new Touch
                {
                    fingerId = id,
                    phase = frame.IsCanceled(id) ? TouchPhase.Canceled : TouchPhase.Ended,
                    position = activePositions[a],
                    isVirtual = activeVirtual[a],
                };
                continue;
            }
            used[c] = true;
            var pos = frame.positions[c];
            var delta = pos - activePositions[a];
            touches[count++] = new Touch
            {
                fingerId = id,
                phase = delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved,
                position = pos,
                deltaPosition = delta,
                isVirtual = activeVirtual[a],
            };
            activeIds[keep] = id;
            activePositions[keep] = pos;
            activeVirtual[keep] = activeVirtual[a];
            keep++;
        }
        for (int c = 0; c < frame.contactCount; c++)
        {
            if (used[c] || keep == activeIds.Length) continue;
            touches[count++] = new Touch
            {
                fingerId = frame.ids[c],
                phase = TouchPhase.Began,
                position = frame.positions[c],
                isVirtual = frame.virtuals[c],
            };
            activeIds[keep] = frame.ids[c];
            activePositions[keep] = frame.positions[c];
            activeVirtual[keep] = frame.virtuals[c];
            keep++;
            any = true;
            if (!frame.virtuals[c]) usedPointer = true;
        }
        activeCount = keep;
        anyKeyDown = any;
        // One device per frame: a pad beats keys beats the pointer, as a pad press rarely comes by accident.
        if (usedPad) lastDevice = InputDevice.Gamepad;
        else if (usedKeyboard) lastDevice = InputDevice.Keyboard;
        else if (usedPointer) lastDevice = InputDevice.Pointer;
    }

    private int Find(int fingerId)
    {
        for (int c = 0; c < frame.contactCount; c++) if (frame.ids[c] == fingerId) return c;
        return -1;
    }
}
