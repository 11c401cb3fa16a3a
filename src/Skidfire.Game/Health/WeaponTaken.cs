using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>A car took a weapon from a box (after any reroll) and switched it on.</summary>
public readonly record struct WeaponTaken(Entity Car, WeaponKind Kind);
