using Skidfire.Engine;
using Skidfire.Engine.Input;
using Skidfire.Game.Bindings;

namespace Skidfire.Game.Weapons;

/// <summary>
/// The tap that fires a weapon: the first finger goes down and comes up again within the weapon's
/// tap time. A drag to steer lasts longer, so it never fires anything. The fire key or button fires
/// on the frame it goes down, as a tap would.
/// </summary>
internal static class TapInput
{
    /// <summary>
    /// Follows the first touch in <paramref name="touchStartTime"/> and <paramref name="isTouching"/>;
    /// true on the frame a short tap ends while the weapon is <paramref name="ready"/>. A touch that
    /// ends while it is not ready fires nothing.
    /// </summary>
    public static bool Tapped(ref float touchStartTime, ref bool isTouching, float maxTapTime, bool ready)
    {
        if (ready && Controls.Current.Pressed(GameAction.Fire)) return true;
        if (Input.touchCount == 0) return false;
        var touch = Input.GetTouch(0);
        float now = Time.time;
        if (touch.phase == TouchPhase.Began)
        {
            touchStartTime = now;
            isTouching = true;
            return false;
        }
        if (touch.phase != TouchPhase.Ended || !isTouching || !ready) return false;
        isTouching = false;
        return now - touchStartTime <= maxTapTime;
    }
}
