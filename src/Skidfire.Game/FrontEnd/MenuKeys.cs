using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;

namespace Skidfire.Game.FrontEnd;

/// <summary>
/// The keys every screen answers to, for the whole run: Esc or the pad's B goes back one level (the
/// top panel's back or close button, else the pause menu opens); Enter or the pad's A presses the
/// screen's default button.
/// </summary>
public sealed class MenuKeys : Component
{
    protected override void Update()
    {
        var ui = UiSystem.Current;
        if (Input.GetKeyDown(KeyCode.Escape) || Input.GetKeyDown(KeyCode.GamepadB))
        {
            if (ui.PressBackButton()) return;
            var pause = PauseMenu.Instance;
            if (pause.IsAlive() && !pause.isPaused) pause.Pause();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter) || Input.GetKeyDown(KeyCode.GamepadA))
            ui.PressDefaultButton();
    }
}
