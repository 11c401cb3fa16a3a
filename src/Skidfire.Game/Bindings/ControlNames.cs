/*
 * Turns a bound control into the short text shown for it. Two string tables are filled by the
 * static initialisers, and `Of` only indexes them: one by key code, the other with two slots per
 * axis. `Controls.PromptFor` and `InputControl.ToString` both end in `Of`, so a name changed here
 * changes in both.
 */
using Skidfire.Engine.Input;

namespace Skidfire.Game.Bindings;

/// <summary>What a key, button or stick direction is called on screen. The names are made once, so prompts cost nothing per frame.</summary>
public static class ControlNames
{
    private static readonly string[] keyNames = BuildKeyNames();
    private static readonly string[] axisNames = BuildAxisNames();

    public static string Of(InputControl c)
    {
        // Axes are tested first because an axis control carries `KeyCode.None` and would otherwise
        // read as a dash. Axis 1 pushed positive gives slot 1 * 2 + 1 = 3, "Stick Up".
        if (c.isAxis) return axisNames[(int)c.axis * 2 + (c.direction > 0 ? 1 : 0)];
        int k = (int)c.key;
        return k > 0 && k < keyNames.Length ? keyNames[k] : "—";
    }

    private static string[] BuildKeyNames()
    {
        // Indexed by key code, so the count must exceed the highest code or the loop throws.
        var names = new string[KeyCodes.Count];
        foreach (var k in Enum.GetValues<KeyCode>())
        {
            string n = k.ToString();
            // The digit ranges rely on consecutive codes: `Alpha7` lies 7 past `Alpha0` and
            // becomes "7". A key without an arm keeps its enum name.
            names[(int)k] = k switch
            {
                >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(k - KeyCode.Alpha0)).ToString(),
                >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + (int)(k - KeyCode.Keypad0),
                KeyCode.Return => "Enter",
                KeyCode.Escape => "Esc",
                KeyCode.UpArrow => "Up", KeyCode.DownArrow => "Down", KeyCode.LeftArrow => "Left", KeyCode.RightArrow => "Right",
                KeyCode.LeftShift => "Left Shift", KeyCode.RightShift => "Right Shift",
                KeyCode.LeftControl => "Left Ctrl", KeyCode.RightControl => "Right Ctrl",
                KeyCode.LeftAlt => "Left Alt", KeyCode.RightAlt => "Right Alt",
                KeyCode.PageUp => "Page Up", KeyCode.PageDown => "Page Down",
                KeyCode.Minus => "-", KeyCode.Equals => "=", KeyCode.Comma => ",", KeyCode.Period => ".",
                KeyCode.Slash => "/", KeyCode.Backslash => "\\", KeyCode.Semicolon => ";", KeyCode.Quote => "'",
                KeyCode.LeftBracket => "[", KeyCode.RightBracket => "]", KeyCode.BackQuote => "`",
                KeyCode.KeypadEnter => "Num Enter", KeyCode.KeypadPlus => "Num +", KeyCode.KeypadMinus => "Num -",
                KeyCode.KeypadMultiply => "Num *", KeyCode.KeypadDivide => "Num /", KeyCode.KeypadPeriod => "Num .",
                KeyCode.GamepadA => "(A)", KeyCode.GamepadB => "(B)", KeyCode.GamepadX => "(X)", KeyCode.GamepadY => "(Y)",
                KeyCode.GamepadLeftShoulder => "LB", KeyCode.GamepadRightShoulder => "RB",
                KeyCode.GamepadLeftTrigger => "LT", KeyCode.GamepadRightTrigger => "RT",
                KeyCode.GamepadStart => "Start", KeyCode.GamepadBack => "Back",
                KeyCode.GamepadLeftStick => "Stick Press", KeyCode.GamepadRightStick => "R Stick Press",
                KeyCode.GamepadDPadUp => "D-pad Up", KeyCode.GamepadDPadDown => "D-pad Down",
                KeyCode.GamepadDPadLeft => "D-pad Left", KeyCode.GamepadDPadRight => "D-pad Right",
                _ => n,
            };
        }
        // Set after the loop, which would overwrite it if the enum has a member for 0.
        names[0] = "—";
        return names;
    }

    private static string[] BuildAxisNames()
    {
        var names = new string[InputAxes.Count * 2];
        // These three arrays run in `InputAxis` order and need an entry for each axis; a new axis
        // must extend them all.
        string[] stems = ["Stick", "Stick", "R Stick", "R Stick", "LT", "RT"];
        string[] minus = [" Left", " Down", " Left", " Down", "", ""];
        string[] plus = [" Right", " Up", " Right", " Up", "", ""];
        for (int a = 0; a < InputAxes.Count; a++)
        {
            // Negative goes in the even slot and positive in the odd, as `Of` expects. A trigger
            // has no suffix, so both its slots read the same.
            names[a * 2] = stems[a] + minus[a];
            names[a * 2 + 1] = stems[a] + plus[a];
        }
        return names;
    }
}
