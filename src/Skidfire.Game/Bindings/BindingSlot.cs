namespace Skidfire.Game.Bindings;

/// <summary>Each action takes two keyboard keys and two gamepad controls.</summary>
public enum BindingSlot
{
    Key1,
    Key2,
    Pad1,
    Pad2,
}

public static class BindingSlots
{
    public const int Count = 4;

    public static bool IsGamepad(this BindingSlot slot) => slot >= BindingSlot.Pad1;
}
