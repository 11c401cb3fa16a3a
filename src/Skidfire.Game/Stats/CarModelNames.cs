using Skidfire.Engine;
using Skidfire.Game.Content.Cars;

namespace Skidfire.Game.Stats;

/// <summary>The car model a car entity was built from, read back from its name.</summary>
public static class CarModelNames
{
    /// <summary>The model's name: a computer car is named after its model plus a suffix.</summary>
    public static string Of(Entity car)
    {
        string name = car.name;
        foreach (var model in CarModels.All)
            if (name.StartsWith(model.name, StringComparison.Ordinal)
                && (name.Length == model.name.Length || name[model.name.Length] == ' '))
                return model.name;
        return name;
    }
}
