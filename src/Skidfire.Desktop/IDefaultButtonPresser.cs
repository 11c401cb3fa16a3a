using Skidfire.Engine.Hosting;

namespace Skidfire.Desktop;

/// <summary>
/// Implemented by a layer that knows the scene's UI: Enter asks it to press the button the scene
/// shows as its default (start, continue, accept). The shell asks each such layer in order until
/// one presses something.
/// </summary>
public interface IDefaultButtonPresser
{
    /// <summary>Presses the default button if one is showing; false when there is none.</summary>
    bool PressDefaultButton(GameHost host);

    /// <summary>Esc: presses the showing back button (back, close, skip); false when there is none.</summary>
    bool PressBackButton(GameHost host);
}
