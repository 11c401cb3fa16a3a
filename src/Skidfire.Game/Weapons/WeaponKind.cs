namespace Skidfire.Game.Weapons;

/// <summary>
/// A source of damage. The six weapons keep their game names ("TargetSystem", "Spikes", "Mine",
/// "MiniGun", "Cannon", "Missile"; see <see cref="WeaponNames"/>); <see cref="KillVolume"/> is the
/// arena's death volume, not a weapon a car can hold. <see cref="None"/> is damage nobody named.
/// </summary>
public enum WeaponKind { None = 0, Cannon, TargetSystem, Missile, Mine, MiniGun, Spikes, KillVolume }
