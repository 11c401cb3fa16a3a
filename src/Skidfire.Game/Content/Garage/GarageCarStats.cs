using Skidfire.Game.Content.Cars;

namespace Skidfire.Game.Content.Garage;

/// <summary>
/// How each car compares with the others, read from the same tuning values that drive it: top speed,
/// turning, sideways grip and weight. Each bar runs from a fifth (the lowest of all the cars) to full
/// (the highest), so even the weakest car shows a bar and the differences are plain to see.
/// </summary>
public static class GarageCarStats
{
    public const string Speed = "SPEED", Turning = "TURNING", Grip = "GRIP", Weight = "WEIGHT";

    public static readonly string[] Labels = [Speed, Turning, Grip, Weight];

    private const float Floor = 0.2f;

    /// <summary>The shares (0.2..1) of the car's speed, turning, grip and weight, in the order of <see cref="Labels"/>.</summary>
    public static float[] For(int carId)
    {
        var all = CarModels.All;
        var car = all[carId];
        return
        [
            Share(car, all, m => m.maxSpeed),
            Share(car, all, m => m.steerStrength),
            Share(car, all, m => m.dragCoefficient),
            Share(car, all, m => m.mass),
        ];
    }

    private static float Share(CarModel car, IReadOnlyList<CarModel> all, Func<CarModel, float> value)
    {
        float min = float.MaxValue, max = float.MinValue;
        foreach (var m in all)
        {
            min = MathF.Min(min, value(m));
            max = MathF.Max(max, value(m));
        }
        return max - min < 1e-6f ? 1f : Floor + (1f - Floor) * (value(car) - min) / (max - min);
    }
}
