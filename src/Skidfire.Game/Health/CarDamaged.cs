using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>A hit that took health. Amount is the health it took (never more than was left), so HealthAfter + Amount is the health before; the hit that wrecks is one too.</summary>
public readonly record struct CarDamaged(Entity Victim, Entity? Attacker, WeaponKind Source, float Amount, float HealthAfter, Vector3 Point);
