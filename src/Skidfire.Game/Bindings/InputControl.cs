using Skidfire.Engine.Input;

namespace Skidfire.Game.Bindings;

/// <summary>
/// One thing an action can be bound to: a key, a gamepad button, or one direction of a gamepad axis
/// (the left stick pushed left). Stored as one whole number: a key's code, or
/// <see cref="AxisBase"/> + axis × 2 (+1 for the positive direction); 0 is nothing.
/// </summary>
public readonly record struct InputControl(KeyCode key, InputAxis axis, int direction)
{
    public const int AxisBase = 1000;
    /// <summary>An axis pushed this far counts as pressed.</summary>
    public const float AxisPressThreshold = 0.5f;

    public static readonly InputControl None = default;

    public static InputControl Key(KeyCode key) => new(key, default, 0);

    public static InputControl Axis(InputAxis axis, int direction) => new(KeyCode.None, axis, Math.Sign(direction));

    public bool isNone => key == KeyCode.None && direction == 0;
    public bool isAxis => direction != 0;
    public bool isGamepad => isAxis || KeyCodes.IsGamepad(key);

    public int Encode() => isAxis ? AxisBase + (int)axis * 2 + (direction > 0 ? 1 : 0) : (int)key;

    /// <summary>Reads a stored number back; false for a number that names no key or axis.</summary>
    public static bool TryDecode(int code, out InputControl control)
    {
        control = None;
        if (code == 0) return true;
        if (code >= AxisBase)
        {
            int a = (code - AxisBase) / 2;
            if (!InputAxes.Valid((InputAxis)a)) return false;
            control = Axis((InputAxis)a, (code - AxisBase) % 2 == 1 ? 1 : -1);
            return true;
        }
        if (!KeyCodes.Valid((KeyCode)code) || !Enum.IsDefined((KeyCode)code)) return false;
        control = Key((KeyCode)code);
        return true;
    }

    /// <summary>How far the control is pushed this frame, 0..1 (keys and buttons: 0 or 1).</summary>
    public float Value(InputState input)
    {
        if (isAxis) return Math.Max(0f, input.GetAxis(axis) * direction);
        return key != KeyCode.None && input.GetKey(key) ? 1f : 0f;
    }

    public override string ToString() => ControlNames.Of(this);
}
