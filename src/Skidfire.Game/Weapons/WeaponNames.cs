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
}
