using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Weapons;

namespace Skidfire.Game.Health;

/// <summary>A car's health ran out; raised after the CarDamaged of the same hit. Killer is the car hit last by, or none.</summary>
public readonly record struct CarWrecked(Entity Victim, Entity? Killer, WeaponKind Source, Vector3 Point);
