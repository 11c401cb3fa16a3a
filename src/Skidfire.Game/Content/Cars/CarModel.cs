using System.Numerics;
using Skidfire.Engine;
using Skidfire.Game.Vehicles;

namespace Skidfire.Game.Content.Cars;

/// <summary>How the body of a car model is shaped beyond its main block and cabin.</summary>
public enum CarSilhouette { Hatch, Van, Sports, Buggy, Muscle }

/// <summary>
/// One car model: its look and its handling. The player's and the computer's version of a model are
/// built from the same data, so the two template arrays stay parallel.
/// </summary>
public sealed record CarModel
{
    public required int id { get; init; }
    public required string name { get; init; }
    public required Color color { get; init; }
    public required Color trimColor { get; init; }
    public required CarSilhouette silhouette { get; init; }

    // Body blocks, in the car's own frame (x right, y up, z forward), centred on the body's middle.
    public required Vector3 bodySize { get; init; }
    public required Vector3 cabinSize { get; init; }
    public required Vector3 cabinOffset { get; init; }

    // Wheels.
    public required float track { get; init; }
    public required float wheelBase { get; init; }
    public required float wheelRadius { get; init; }
    public float wheelWidth { get; init; } = 0.35f;
    public float restLength { get; init; } = 0.5f;
    public float springTravel { get; init; } = 0.3f;
    /// <summary>Height of the ray points above the bottom of the body.</summary>
    public float rayPointLift { get; init; } = 0.1f;

    // Handling.
    public required float mass { get; init; }
    /// <summary>Spring constant per tonne of car.</summary>
    public required float springPerTonne { get; init; }
    /// <summary>Damper constant per tonne of car.</summary>
    public required float damperPerTonne { get; init; }
    public required float drag { get; init; }
    public required float angularDrag { get; init; }
    public required float acceleration { get; init; }
    public float deceleration { get; init; } = 10f;
    public required float maxSpeed { get; init; }
    public required float steerStrength { get; init; }
    public required float dragCoefficient { get; init; }
    public required float minSideSkidVelocity { get; init; }
    public required (float ratio, float factor)[] turningKeys { get; init; }
    public float maxSteeringAngle { get; init; } = 30f;
    public float returnSpeed { get; init; } = 90f;
    public float minPitch { get; init; } = 0.75f;
    public float maxPitch { get; init; } = 3f;

    public float springStiffness => springPerTonne * mass / 1000f;

    /// <summary>
    /// How high the ray points ride above a flat floor once the car has settled. The springs push on
    /// one physics step in five, so each must carry five quarters of its share of the weight then.
    /// </summary>
    public float rideRayHeight => restLength + wheelRadius - springTravel * (1.25f * 9.81f * 1000f / springPerTonne);
    public float damperStiffness => damperPerTonne * mass / 1000f;
    public ResponseCurve turningCurve => new(turningKeys);
}
