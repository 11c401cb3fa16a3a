using System.Numerics;

namespace Skidfire.Game.Content.Cars;

/// <summary>One block of a car's look: a box of <paramref name="size"/> centred at <paramref name="position"/> in the car's own frame.</summary>
public readonly record struct CarPart(string name, Vector3 position, Vector3 size, CarFinish finish);
