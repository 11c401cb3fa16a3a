using Skidfire.Engine;
using Skidfire.Engine.Hosting;
using Skidfire.Engine.Input;
using Skidfire.Game.Settings;

namespace Skidfire.Game.Bindings;

/// <summary>
/// The player's actions this frame, read through the bindings: pressed (went down this frame) and
/// held, for keyboard and gamepad alike; and the steering value the keys and the stick make, with
/// the stick's sensitivity and the keys' ramp to full lock from the settings. One per host, brought
/// up to date right after the input snapshot, so every component sees the same answers in a frame.
/// </summary>
public sealed class Controls
{
    private readonly InputState input;
    private readonly GameSettings settings;
    private readonly bool[] heldNow = new bool[ControlBindings.ActionCount];
    private readonly bool[] heldBefore = new bool[ControlBindings.ActionCount];
    private readonly bool[] downNow = new bool[ControlBindings.ActionCount];
    private float steeringValue;

    private Controls(GameHost host)
    {
        input = InputState.For(host);
        settings = GameSettings.For(host);
        bindings = new ControlBindings(host.Store);
        host.AddSystem(HostPhase.Input, () => Update(host.Clock.deltaTime));
        // Made mid-frame by its first reader: this frame's snapshot is already there, so read it now.
        Update(0f);
    }

    public static Controls For(GameHost host)
    {
        var c = host.GetService<Controls>();
        if (c is null)
        {
            c = new Controls(host);
            host.SetService(c);
        }
        return c;
    }

    /// <summary>The controls of the host running on this thread.</summary>
    public static Controls Current => For(GameHost.RequireCurrent());

    public ControlBindings bindings { get; }

    /// <summary>
    /// While set (the pause menu) every action but Pause reads as idle and the steering holds still,
    /// so a key pressed for the menu does nothing in the match.
    /// </summary>
    public bool suspended { get; set; }

    /// <summary>While set (the options screen waits for a key to bind) every action reads as idle, Pause too.</summary>
    public bool capturing { get; set; }

    /// <summary>The action's control went down this frame.</summary>
    public bool Pressed(GameAction action) => Live(action) && downNow[(int)action];

    /// <summary>The action's control is down this frame.</summary>
    public bool Held(GameAction action) => Live(action) && heldNow[(int)action];

    private bool Live(GameAction action) => !capturing && (!suspended || action == GameAction.Pause);

    /// <summary>
    /// Steering from keys and stick, −1 full left .. +1 full right: keys move it toward full lock over
    /// the ramp time (and back to straight on release); a stick's push, times the sensitivity, sets
    /// where it moves to.
    /// </summary>
    public float steering => steeringValue;

    /// <summary>Where the steering is heading this frame (before the ramp): what the keys and stick ask for.</summary>
    public float steeringTarget { get; private set; }

    /// <summary>Seconds the keys take to reach full lock.</summary>
    public float rampSeconds => settings.Get(GameSetting.SteerRampMs) / 1000f;

    /// <summary>The name of the action's key or button on the device the player used last (keyboard names for the mouse).</summary>
    public string PromptFor(GameAction action)
        => PromptFor(action, input.lastDevice == InputDevice.Gamepad && input.gamepadConnected);

    public string PromptFor(GameAction action, bool gamepad)
    {
        var first = gamepad ? BindingSlot.Pad1 : BindingSlot.Key1;
        for (int s = 0; s < 2; s++)
        {
            var c = bindings[action, first + s];
            if (!c.isNone) return ControlNames.Of(c);
        }
        return ControlNames.Of(InputControl.None);
    }

    private void Update(float deltaTime)
    {
        if (input.gamepadConnectionChanged)
        {
            if (input.gamepadConnected) Log.Info("Gamepad connected: {0}", input.gamepadName);
            else Log.Info("Gamepad disconnected");
        }
        float left = 0f, right = 0f;
        for (int a = 0; a < heldNow.Length; a++)
        {
            heldBefore[a] = heldNow[a];
            bool down = false;
            float value = 0f;
            for (int s = 0; s < BindingSlots.Count; s++)
            {
                var c = bindings[(GameAction)a, (BindingSlot)s];
                if (c.isNone) continue;
                float v = c.Value(input);
                // A stick is analogue for steering; the sensitivity scales only what is analogue.
                if (c.isAxis) v = Math.Min(1f, v * settings.GetFraction(GameSetting.SteerSensitivity));
                value = Math.Max(value, v);
                if (!c.isAxis && input.GetKeyDown(c.key)) down = true;
            }
            bool held = value >= InputControl.AxisPressThreshold;
            heldNow[a] = held;
            downNow[a] = down || (held && !heldBefore[a]);
            if (a == (int)GameAction.SteerLeft) left = value;
            else if (a == (int)GameAction.SteerRight) right = value;
        }
        steeringTarget = Math.Clamp(right - left, -1f, 1f);
        if (suspended || capturing) return;
        float ramp = Math.Max(0.001f, rampSeconds);
        steeringValue = Mathx.MoveTowards(steeringValue, steeringTarget, deltaTime / ramp);
    }
}
