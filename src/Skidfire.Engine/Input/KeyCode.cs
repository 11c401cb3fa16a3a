namespace Skidfire.Engine.Input;

/// <summary>Keyboard keys and gamepad buttons the game can read (gamepad names follow the usual A/B/X/Y layout).</summary>
public enum KeyCode
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Return, Escape, Tab, Backspace, Delete, Insert, Home, End, PageUp, PageDown,
    UpArrow, DownArrow, LeftArrow, RightArrow,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equals, Comma, Period, Slash, Backslash, Semicolon, Quote, LeftBracket, RightBracket, BackQuote,
    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadEnter, KeypadPlus, KeypadMinus, KeypadMultiply, KeypadDivide, KeypadPeriod,
    GamepadA, GamepadB, GamepadX, GamepadY, GamepadLeftShoulder, GamepadRightShoulder, GamepadStart, GamepadBack,
    GamepadDPadUp, GamepadDPadDown, GamepadDPadLeft, GamepadDPadRight,
    GamepadLeftTrigger, GamepadRightTrigger, GamepadLeftStick, GamepadRightStick,

    /// <summary>The same key as <see cref="Return"/>.</summary>
    Enter = Return,
}

/// <summary>Facts about key codes.</summary>
public static class KeyCodes
{
    /// <summary>Size of a table indexed by key.</summary>
    public static readonly int Count = ComputeCount();

    private static int ComputeCount()
    {
        int max = 0;
        foreach (var k in Enum.GetValues<KeyCode>()) max = Math.Max(max, (int)k);
        return max + 1;
    }

    public static bool Valid(KeyCode k) => (int)k > 0 && (int)k < Count;

    /// <summary>A gamepad's button rather than a keyboard key.</summary>
    public static bool IsGamepad(KeyCode k) => k >= KeyCode.GamepadA && Valid(k);
}
