using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.Storage;

namespace Skidfire.Game.Bindings;

/// <summary>
/// Which keys and gamepad controls drive each <see cref="GameAction"/>: two keyboard slots and two
/// gamepad slots per action, each stored under its own key ("Controls.Fire.Key1"). A stored value
/// that names nothing, the wrong kind of device or a key the game keeps for itself falls back to the
/// default with a warning. Binding a control that another slot holds swaps the two, so no control is
/// ever on two actions and no action silently loses its only key.
/// </summary>
public sealed class ControlBindings
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    private static readonly InputControl[,] defaults = BuildDefaults();

    /// <summary>
    /// Keys and buttons that always keep their own meaning, so they are never offered: Esc and the
    /// pad's B go back (and cancel a capture), Enter presses, the shell's function keys, and the
    /// test keys that wreck every car or ready a missile.
    /// </summary>
    private static readonly KeyCode[] reserved =
    [
        KeyCode.Escape, KeyCode.Return, KeyCode.KeypadEnter, KeyCode.F3, KeyCode.F4, KeyCode.F11, KeyCode.F12,
        KeyCode.N, KeyCode.M, KeyCode.GamepadB,
    ];

    private readonly InputControl[,] table = (InputControl[,])defaults.Clone();
    private readonly KeyValueStore? store;

    /// <summary>Bindings kept in the store (read now, each change saved at once).</summary>
    public ControlBindings(KeyValueStore? store)
    {
        this.store = store;
        if (store is not null) Load(store);
    }

    public static string KeyOf(GameAction action, BindingSlot slot) => $"Controls.{action}.{slot}";

    public static InputControl DefaultOf(GameAction action, BindingSlot slot) => defaults[(int)action, (int)slot];

    /// <summary>False for the controls the game keeps for itself.</summary>
    public static bool IsOffered(InputControl control)
        => !control.isNone && (control.isAxis || Array.IndexOf(reserved, control.key) < 0);

    public InputControl this[GameAction action, BindingSlot slot] => table[(int)action, (int)slot];

    /// <summary>The action and slot that hold the control, if any.</summary>
    public bool TryFind(InputControl control, out GameAction action, out BindingSlot slot)
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < BindingSlots.Count; s++)
                if (!control.isNone && table[a, s] == control)
                {
                    action = (GameAction)a;
                    slot = (BindingSlot)s;
                    return true;
                }
        action = default;
        slot = default;
        return false;
    }

    /// <summary>
    /// Puts the control on the slot. If another slot held it, that slot takes this slot's old control
    /// (the swap is returned so the screen can say so). A control of the wrong device for the slot,
    /// or one the game keeps, is refused (false).
    /// </summary>
    public bool Rebind(GameAction action, BindingSlot slot, InputControl control, out (GameAction action, BindingSlot slot)? swappedWith)
    {
        swappedWith = null;
        if (control.isNone || !IsOffered(control) || control.isGamepad != slot.IsGamepad()) return false;
        var old = table[(int)action, (int)slot];
        if (old == control) return true;
        if (TryFind(control, out var otherAction, out var otherSlot))
        {
            // A keyboard key can only sit in a keyboard slot, so the old key always fits there.
            table[(int)otherAction, (int)otherSlot] = old;
            swappedWith = (otherAction, otherSlot);
        }
        table[(int)action, (int)slot] = control;
        if (swappedWith is { } w)
            store?.SetInts((KeyOf(action, slot), control.Encode()), (KeyOf(w.action, w.slot), old.Encode()));
        else store?.SetInt(KeyOf(action, slot), control.Encode());
        return true;
    }

    /// <summary>Empties a slot (an action may be left with only its other slots).</summary>
    public void Clear(GameAction action, BindingSlot slot)
    {
        table[(int)action, (int)slot] = InputControl.None;
        store?.SetInt(KeyOf(action, slot), 0);
    }

    /// <summary>Every action back to its default keys and buttons, saved in one write.</summary>
    public void ResetToDefaults()
    {
        var entries = new (string, int)[ActionCount * BindingSlots.Count];
        int n = 0;
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < BindingSlots.Count; s++)
            {
                table[a, s] = defaults[a, s];
                entries[n++] = (KeyOf((GameAction)a, (BindingSlot)s), defaults[a, s].Encode());
            }
        store?.SetInts(entries);
    }

    private void Load(KeyValueStore kv)
    {
        for (int a = 0; a < ActionCount; a++)
            for (int s = 0; s < BindingSlots.Count; s++)
            {
                var action = (GameAction)a;
                var slot = (BindingSlot)s;
                string key = KeyOf(action, slot);
                if (!kv.HasKey(key)) continue;
                int code = kv.GetInt(key);
                if (InputControl.TryDecode(code, out var control)
                    && (control.isNone || (IsOffered(control) && control.isGamepad == slot.IsGamepad())))
                {
                    table[a, s] = control;
                    continue;
                }
                Log.Warning("The setting \"{0}\" holds {1}, which names no {2} control the game offers; using {3}",
                    key, code, slot.IsGamepad() ? "gamepad" : "keyboard", defaults[a, s]);
            }
    }

    private static InputControl[,] BuildDefaults()
    {
        var d = new InputControl[Enum.GetValues<GameAction>().Length, BindingSlots.Count];
        void Set(GameAction a, InputControl k1, InputControl k2, InputControl p1, InputControl p2)
        {
            d[(int)a, 0] = k1; d[(int)a, 1] = k2; d[(int)a, 2] = p1; d[(int)a, 3] = p2;
        }
        var none = InputControl.None;
        static InputControl K(KeyCode k) => InputControl.Key(k);
        Set(GameAction.SteerLeft, K(KeyCode.LeftArrow), K(KeyCode.A), InputControl.Axis(InputAxis.GamepadLeftX, -1), K(KeyCode.GamepadDPadLeft));
        Set(GameAction.SteerRight, K(KeyCode.RightArrow), K(KeyCode.D), InputControl.Axis(InputAxis.GamepadLeftX, 1), K(KeyCode.GamepadDPadRight));
        Set(GameAction.Fire, K(KeyCode.Space), none, K(KeyCode.GamepadA), K(KeyCode.GamepadRightTrigger));
        Set(GameAction.Pause, K(KeyCode.P), none, K(KeyCode.GamepadStart), none);
        Set(GameAction.Screenshot, K(KeyCode.S), none, K(KeyCode.GamepadBack), none);
        Set(GameAction.Radar, K(KeyCode.R), none, K(KeyCode.GamepadY), none);
        Set(GameAction.ReplayCamera, K(KeyCode.C), none, K(KeyCode.GamepadX), none);
        return d;
    }
}
