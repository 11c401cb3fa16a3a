using Skidfire.Game.Weapons;

namespace Skidfire.Game.Hud;

/// <summary>
/// The short hint under the weapon slot: how to fire what is held (a tap, a click or the fire key),
/// that a running weapon needs nothing, or where to get one. One place, so the bindings show the same
/// everywhere.
/// </summary>
public static class FireHint
{
    /// <summary>The fire control as the desktop binds it: Space or a gamepad's A is a tap, and so is a click.</summary>
    public const string FireControl = "SPACE / CLICK";

    public const string ToFire = FireControl + "  FIRE";
    public const string ByItself = "FIRES BY ITSELF";
    public const string FindBox = "DRIVE INTO A BOX";
    public const string NoBox = "BOXES ARE COMING BACK";

    public static string For(in WeaponStatus status, bool anyBoxUp) => status.Phase switch
    {
        WeaponPhase.Empty => anyBoxUp ? FindBox : NoBox,
        WeaponPhase.Running => ByItself,
        _ => ToFire,
    };
}
