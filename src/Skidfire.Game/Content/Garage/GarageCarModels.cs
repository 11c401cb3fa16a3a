using Skidfire.Engine;
using Skidfire.Game.Content.Cars;

namespace Skidfire.Game.Content.Garage;

/// <summary>The cars as the garage shows them, by car id: their looks only, with nothing that drives.</summary>
public static class GarageCarModels
{
    public static int Count => CarModels.All.Count;

    public static string Name(int carId) => CarModels.All[carId].name.ToUpperInvariant();

    /// <summary>Builds the visual model of one car under <paramref name="car"/>, standing on its origin, facing +z.</summary>
    public static void Build(int carId, Entity car) => CarFactory.BuildModel(car, CarModels.All[carId]);
}
