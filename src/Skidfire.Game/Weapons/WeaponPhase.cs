namespace Skidfire.Game.Weapons;

/// <summary>
/// What a car's weapon slot shows. Cannon and Missile are Armed while held and not yet fired (a cannon
/// salvo under way is Running); the targeting system is Ready while it has no target and Locked when
/// it has one; mines are Armed with the mines left; the minigun and the spike ball are Running with
/// the seconds left. Empty when nothing is held.
/// </summary>
public enum WeaponPhase { Empty, Ready, Armed, Locked, Running }
