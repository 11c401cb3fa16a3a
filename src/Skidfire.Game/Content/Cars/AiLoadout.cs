using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.AI;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// What a computer car's driver is given: ray points on the nose and along both flanks, the layer of
/// walls and obstacles its rays look for. Which cars it keeps clear of is handed over by car spawning
/// once all three exist (<see cref="ComputerCarLinks"/>).
/// </summary>
public static class AiLoadout
{
    public const string FrontRayName = "AI Ray Front";
    public const string LeftRayName = "AI Ray Left";
    public const string RightRayName = "AI Ray Right";

    /// <summary>Adds the driver to a computer car of <paramref name="model"/>.</summary>
    public static SimpleAIDriver AddTo(Entity car, CarModel model)
    {
        ArgumentNullException.ThrowIfNull(car);
        ArgumentNullException.ThrowIfNull(model);
        var bodySize = model.bodySize;
        float halfWidth = bodySize.X * 0.5f, halfLength = bodySize.Z * 0.5f;
        // Rays start at the body's mid-height: above the floor (a pitching car must not see the
        // ground as a wall) and below the lowest obstacle's top.
        const float y = 0f;
        var front = new[]
        {
            Point(car, FrontRayName + " L", new Vector3(-halfWidth + 0.25f, y, halfLength)),
            Point(car, FrontRayName + " C", new Vector3(0f, y, halfLength)),
            Point(car, FrontRayName + " R", new Vector3(halfWidth - 0.25f, y, halfLength)),
        };
        var left = new[]
        {
            Point(car, LeftRayName + " F", new Vector3(-halfWidth, y, halfLength * 0.5f)),
            Point(car, LeftRayName + " B", new Vector3(-halfWidth, y, -halfLength * 0.5f)),
        };
        var right = new[]
        {
            Point(car, RightRayName + " F", new Vector3(halfWidth, y, halfLength * 0.5f)),
            Point(car, RightRayName + " B", new Vector3(halfWidth, y, -halfLength * 0.5f)),
        };
        return car.AddComponent<SimpleAIDriver>(d =>
        {
            d.frontRayPoints = front;
            d.leftRayPoints = left;
            d.rightRayPoints = right;
            d.edgeLayer = GameLayers.Mask(GameLayers.Obstacle);
            Tune(d);
            LookAheadFor(d, model);
            CornerFor(d, model);
        });
    }

    /// <summary>
    /// The arena's cars run at 18 to 30 units a second, below the driver's stock thresholds, so the
    /// stock rays (8 long, growing only past 25) see a wall less than half a second out and the
    /// high-speed swerve never comes. These values let the rays reach further at the speeds the cars
    /// really drive and let avoidance act with double strength and swerve from there.
    /// </summary>
    public static void Tune(SimpleAIDriver d)
    {
        d.baseRaycastDistance = 12f;
        d.velocityThreshold = 14f;
        d.raycastExtensionPerUnitVelocity = 0.5f;
        d.maxRaycastExtension = 8f;
        d.highSpeedThreshold = 14f;
        d.steeringResponse = 8f;
    }

    /// <summary>
    /// A car slower to turn than the hatch needs to see a wall sooner to turn away from it in time:
    /// its driver's rays reach further by as much as its steering falls short. Without this the van
    /// meets the walls twice as often as the others and spends its match bouncing off them.
    /// </summary>
    public static void LookAheadFor(SimpleAIDriver d, CarModel model)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(model);
        if (model.steerStrength <= 0f) return;
        float reach = MathF.Max(1f, ReferenceSteerStrength / model.steerStrength);
        d.baseRaycastDistance *= reach;
        d.maxRaycastExtension *= reach;
    }

    /// <summary>
    /// A car that turns much slower than the hatch lifts off into sharp turns (see
    /// <see cref="SimpleAIDriver.liftOffAngle"/>): at full throttle the van circled boxes and rivals it
    /// could not turn in on, and made the fewest kills of the five by a wide margin.
    /// </summary>
    public static void CornerFor(SimpleAIDriver d, CarModel model)
    {
        ArgumentNullException.ThrowIfNull(d);
        ArgumentNullException.ThrowIfNull(model);
        d.liftOffAngle = model.steerStrength < SlowSteerStrength ? LiftOffAngle : 0f;
    }

    // Steering weaker than this turns too wide a circle at the arena's speeds.
    private const float SlowSteerStrength = 9f;
    private const float LiftOffAngle = 30f;

    // The hatch's steering, which the stock reach was set for.
    private const float ReferenceSteerStrength = 10f;

    private static Transform Point(Entity car, string name, Vector3 localPosition)
    {
        var e = new Entity(name, car.transform);
        e.transform.localPosition = localPosition;
        return e.transform;
    }
}
