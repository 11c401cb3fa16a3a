using System.Numerics;
using Raylib_cs;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;

namespace Skidfire.Desktop.Input;

/// <summary>
/// The desktop's mouse, keyboard, touch screen and gamepad as the engine's input. Positions are turned
/// into the game's pixels (origin bottom-left, y up). The left mouse button is the first finger; real
/// touch points are used when the system reports them and no mouse button is down (raylib's desktop
/// build mirrors mouse buttons as touch points, which must not count twice). Keys, the first gamepad's
/// buttons and its sticks and triggers (dead zone taken off) are reported as they are; what they do is
/// the game's business. A gamepad plugged in or pulled out is seen on the next frame, and so is the
/// window losing focus or being minimised. As a desktop layer it becomes the host's input source when
/// the window opens (the headless runner, with no window, keeps none).
/// </summary>
public sealed class DesktopInput : IInputSource, IDesktopLayer
{
    public const int MouseFinger = 0;
    /// <summary>Touch point ids are offset so they never collide with the mouse or the tap.</summary>
    public const int TouchFingerBase = 1;

    /// <summary>Stick travel ignored around the centre, 0..1.</summary>
    public float stickDeadZone = 0.15f;
    public int gamepad;

    private static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeyMap();
    private static readonly (KeyCode code, GamepadButton button)[] buttons =
    {
        (KeyCode.GamepadA, GamepadButton.RightFaceDown), (KeyCode.GamepadB, GamepadButton.RightFaceRight),
        (KeyCode.GamepadX, GamepadButton.RightFaceLeft), (KeyCode.GamepadY, GamepadButton.RightFaceUp),
        (KeyCode.GamepadLeftShoulder, GamepadButton.LeftTrigger1), (KeyCode.GamepadRightShoulder, GamepadButton.RightTrigger1),
        (KeyCode.GamepadStart, GamepadButton.MiddleRight), (KeyCode.GamepadBack, GamepadButton.MiddleLeft),
        (KeyCode.GamepadDPadUp, GamepadButton.LeftFaceUp), (KeyCode.GamepadDPadDown, GamepadButton.LeftFaceDown),
        (KeyCode.GamepadDPadLeft, GamepadButton.LeftFaceLeft), (KeyCode.GamepadDPadRight, GamepadButton.LeftFaceRight),
        (KeyCode.GamepadLeftTrigger, GamepadButton.LeftTrigger2), (KeyCode.GamepadRightTrigger, GamepadButton.RightTrigger2),
        (KeyCode.GamepadLeftStick, GamepadButton.LeftThumb), (KeyCode.GamepadRightStick, GamepadButton.RightThumb),
    };
    private static readonly (InputAxis axis, GamepadAxis pad, bool flip)[] axes =
    {
        // Raylib's stick y grows downwards; the game's grows upwards.
        (InputAxis.GamepadLeftX, GamepadAxis.LeftX, false), (InputAxis.GamepadLeftY, GamepadAxis.LeftY, true),
        (InputAxis.GamepadRightX, GamepadAxis.RightX, false), (InputAxis.GamepadRightY, GamepadAxis.RightY, true),
    };

    private GameHost? host;
    private IReadOnlyList<(int frame, KeyCode key)> presses = [];
    private int polls;

    /// <summary>Keys to press at given frames, on top of the devices (--press).</summary>
    public void PressAt(IReadOnlyList<(int frame, KeyCode key)> keys) => presses = keys;
    private bool padWasConnected;
    private bool everFocused;
    private Vector2 lastMouse = new(float.NaN);

    public int Order => -100;

    public void Attach(GameHost gameHost)
    {
        host = gameHost;
        InputState.For(gameHost).source = this;
    }

    public void Draw(GameHost gameHost) { }

    public void Dispose()
    {
        if (host is null) return;
        var state = InputState.For(host);
        if (ReferenceEquals(state.source, this)) state.source = null;
        host = null;
    }

    public void Poll(InputFrame frame) => Poll(frame, pointer: true);

    /// <summary>
    /// Everything but the mouse and the touch screen: the keys (with those of --press), the gamepad
    /// and the window's focus. The autopilot's hands poll this under their own fingers, so that keys
    /// still reach the game while it drives.
    /// </summary>
    public void PollKeysAndButtons(InputFrame frame) => Poll(frame, pointer: false);

    private void Poll(InputFrame frame, bool pointer)
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        frame.SetScreenSize(w, h);
        frame.acceleration = Vector3.Zero;

        if (pointer) PollPointer(frame, h);

        foreach (var (code, key) in keys)
        {
            if (Raylib.IsKeyDown(key)) frame.SetKey(code, true);
            if (Raylib.IsKeyPressed(key)) frame.PressKey(code);
        }

        bool pad = Raylib.IsGamepadAvailable(gamepad);
        frame.gamepadConnected = pad;
        if (pad != padWasConnected)
        {
            // The name is fetched only when the connection changes: it is a new string each call.
            frame.gamepadName = pad ? Raylib.GetGamepadName_(gamepad) ?? "" : "";
            padWasConnected = pad;
        }
        if (pad)
        {
            foreach (var (code, button) in buttons)
            {
                if (Raylib.IsGamepadButtonDown(gamepad, button)) frame.SetKey(code, true);
                if (Raylib.IsGamepadButtonPressed(gamepad, button)) frame.PressKey(code);
            }
            foreach (var (axis, padAxis, flip) in axes)
            {
                float v = ApplyDeadZone(Raylib.GetGamepadAxisMovement(gamepad, padAxis), stickDeadZone);
                frame.SetAxis(axis, flip ? -v : v);
            }
            // Triggers rest at −1 and reach 1 fully pulled.
            frame.SetAxis(InputAxis.GamepadLeftTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.LeftTrigger)));
            frame.SetAxis(InputAxis.GamepadRightTrigger, TriggerValue(Raylib.GetGamepadAxisMovement(gamepad, GamepadAxis.RightTrigger)));
        }

        polls++;
        for (int i = 0; i < presses.Count; i++)
            if (presses[i].frame == polls) frame.PressKey(presses[i].key);

        // A window that was never focused (a display with no window manager) counts as focused, so
        // only a real loss of focus pauses the game.
        bool focused = Raylib.IsWindowFocused();
        everFocused |= focused;
        frame.hasFocus = !Raylib.IsWindowMinimized() && (focused || !everFocused);
    }

    private void PollPointer(InputFrame frame, int h)
    {
        bool left = Raylib.IsMouseButtonDown(MouseButton.Left) || Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (left)
        {
            frame.AddContact(MouseFinger, ToGame(Raylib.GetMousePosition(), h));
        }
        else if (!Raylib.IsMouseButtonDown(MouseButton.Right) && !Raylib.IsMouseButtonDown(MouseButton.Middle))
        {
            int n = Raylib.GetTouchPointCount();
            for (int i = 0; i < n; i++) frame.AddContact(TouchFingerBase + Raylib.GetTouchPointId(i), ToGame(Raylib.GetTouchPosition(i), h));
        }

        var mouse = Raylib.GetMousePosition();
        if (mouse != lastMouse && !float.IsNaN(lastMouse.X)) frame.MovePointer();
        lastMouse = mouse;
    }

    internal static float TriggerValue(float raw) => float.IsFinite(raw) ? Math.Clamp((raw + 1f) * 0.5f, 0f, 1f) : 0f;

    /// <summary>Rescales stick travel so it starts from 0 just outside the dead zone and reaches 1 at full travel.</summary>
    internal static float ApplyDeadZone(float value, float deadZone)
    {
        if (!float.IsFinite(value)) return 0f;
        float mag = Math.Abs(value);
        deadZone = Math.Clamp(deadZone, 0f, 0.95f);
        if (mag <= deadZone) return 0f;
        return Math.Sign(value) * Math.Min(1f, (mag - deadZone) / (1f - deadZone));
    }

    /// <summary>Raylib's window pixels (origin top-left, y down) to the game's (origin bottom-left, y up).</summary>
    internal static Vector2 ToGame(Vector2 window, int screenHeight) => new(window.X, screenHeight - window.Y);

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new[]
        {
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma),
            (KeyCode.Period, KeyboardKey.Period), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd),
            (KeyCode.KeypadMinus, KeyboardKey.KpSubtract), (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply),
            (KeyCode.KeypadDivide, KeyboardKey.KpDivide), (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        });
        return map.ToArray();
    }
}
