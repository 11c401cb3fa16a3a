using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop;

/// <summary>
/// Implemented by a layer that knows the scene's UI: Enter asks it to press the button the scene
/// shows as its default (start, continue, accept). The shell asks each such layer in order until
/// one presses something. Esc likewise asks for the scene's cancel (back) button before the shell
/// opens its own pause menu.
/// </summary>
public interface IDefaultButtonPresser
{
    /// <summary>Presses the default button if one is showing; false when there is none.</summary>
    bool PressDefaultButton(GameHost host);

    /// <summary>Presses the cancel (back) button if one is showing; false when there is none.</summary>
    bool PressCancelButton(GameHost host);
}
