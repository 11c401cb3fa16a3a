using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>One projectile launched, mine laid, minigun tick or spike-ball activation.</summary>
public readonly record struct ShotFired(Entity Car, WeaponKind Kind);
