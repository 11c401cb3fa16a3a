namespace Skidfire.Game.Match;

/// <summary>A part of a car that takes scene references from whoever spawns the car.</summary>
public interface ICarSpawnLinked
{
    void Link(CarSpawnLinks links);
}
