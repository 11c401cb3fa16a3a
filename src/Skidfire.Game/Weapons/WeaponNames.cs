namespace Skidfire.Game.Weapons;

/// <summary>The six weapon names shared by the boxes, the weapon manager, the weapons and the AI.</summary>
public static class WeaponNames
{
    public const string TargetSystem = "TargetSystem";
    public const string Spikes = "Spikes";
    public const string Mine = "Mine";
    public const string MiniGun = "MiniGun";
    public const string Cannon = "Cannon";
    public const string Missile = "Missile";

    /// <summary>The weapon a name stands for; <see cref="WeaponKind.None"/> for none or an unknown name.</summary>
    public static WeaponKind KindOf(string? name) => name switch
    {
        TargetSystem => WeaponKind.TargetSystem,
        Spikes => WeaponKind.Spikes,
        Mine => WeaponKind.Mine,
        MiniGun => WeaponKind.MiniGun,
        Cannon => WeaponKind.Cannon,
        Missile => WeaponKind.Missile,
        _ => WeaponKind.None,
    };
}
