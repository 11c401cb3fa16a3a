namespace Skidfire.Game.Content.Cars;

/// <summary>What a part of a car's look is made of; each car has one material of each (see <see cref="CarFinishes"/>).</summary>
public enum CarFinish { Paint, Trim, Glass, Metal, Tyre, Hub, TailLight, HeadLight }
