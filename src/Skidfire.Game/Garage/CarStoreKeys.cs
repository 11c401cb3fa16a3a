using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Engine.UI;

namespace Skidfire.Game.Garage;

/// <summary>
/// The garage's quick keys: A/D and the pad's shoulder buttons press the left and right arrows as a
/// tap would, so a hidden arrow (on the first or last car) ignores its key just as it ignores the
/// mouse. The arrow keys move the focus ring, as on every screen.
/// </summary>
public sealed class CarStoreKeys : Component
{
    public Button? leftArrow;
    public Button? rightArrow;
    /// <summary>While it shows, the cars behind it stay put.</summary>
    public CareerPage? careerPage;

    protected override void Update()
    {
        if (careerPage.IsAlive() && careerPage.IsOpen) return;
        if (Input.GetKeyDown(KeyCode.A) || Input.GetKeyDown(KeyCode.GamepadLeftShoulder)) Press(leftArrow);
        if (Input.GetKeyDown(KeyCode.D) || Input.GetKeyDown(KeyCode.GamepadRightShoulder)) Press(rightArrow);
    }

    private static void Press(Button? button)
    {
        if (button.IsAlive()) button.Click();
    }
}
