using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;
using Skidfire.Game.Bindings;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The keys every screen answers to, for the whole run: arrows, Tab, the d-pad or the left stick move
/// the focus ring; Enter or the pad's A presses the focused button (the screen's default one while
/// the ring is hidden); Esc or the pad's B goes back one level (the top panel's back or close
/// button, else the pause menu opens).
/// </summary>
public sealed class MenuKeys : Component
{
    private const float StickPush = 0.6f;
    private Vector2 lastStick;

    protected override void Update()
    {
        // The options screen is waiting for a key to bind: every key is its.
        if (Controls.Current.capturing) return;
        var ui = UiSystem.Current;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB))
        {
            if (ui.PressBackButton()) return;
            var pause = PauseMenu.Instance;
            if (pause.IsAlive() && !pause.isPaused) pause.Pause();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.GamepadA))
        {
            ui.navigation.Submit();
            return;
        }
        var move = Direction();
        if (move != Vector2.Zero) ui.navigation.Move(move);
    }

    private Vector2 Direction()
    {
        var d = Vector2.Zero;
        if (Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.GamepadDPadUp)) d.Y += 1;
        if (Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.GamepadDPadDown) || Input.GetKeyDown(KeyCode.Tab)) d.Y -= 1;
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetKeyDown(KeyCode.GamepadDPadLeft)) d.X -= 1;
        if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetKeyDown(KeyCode.GamepadDPadRight)) d.X += 1;
        // The stick moves one step per push, like a key.
        var stick = new Vector2(Input.GetAxis(InputAxis.GamepadLeftX), Input.GetAxis(InputAxis.GamepadLeftY));
        if (MathF.Abs(stick.X) >= StickPush && MathF.Abs(lastStick.X) < StickPush) d.X += MathF.Sign(stick.X);
        if (MathF.Abs(stick.Y) >= StickPush && MathF.Abs(lastStick.Y) < StickPush) d.Y += MathF.Sign(stick.Y);
        lastStick = stick;
        return d;
    }
}
