using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// The five car models, by car id. Each one handles differently: the hatch is the all-rounder, the van
/// is heavy and slow to turn, the sports car is quick with a firm grip, the buggy is light and loose,
/// the muscle car is fast in a straight line and slides wide.
/// </summary>
public static class CarModels
{
    public static readonly CarModel Hornet = new()
    {
        id = 0, name = "Hornet", color = Color.Hex("#E63946"), trimColor = Color.Hex("#2B2D42"), silhouette = CarSilhouette.Hatch,
        bodySize = new Vector3(1.9f, 0.6f, 3.6f), cabinSize = new Vector3(1.6f, 0.55f, 1.8f), cabinOffset = new Vector3(0f, 0.55f, -0.35f),
        track = 1.75f, wheelBase = 2.4f, wheelRadius = 0.38f,
        mass = 1000f, springPerTonne = 25000f, damperPerTonne = 2000f, drag = 0.6f, angularDrag = 4f,
        acceleration = 25f, maxSpeed = 28f, steerStrength = 10f, dragCoefficient = 5f, minSideSkidVelocity = 5f,
        turningKeys = [(-1f, 0.6f), (-0.1f, 0.7f), (0f, 0.25f), (0.15f, 0.9f), (0.5f, 1f), (1f, 0.85f)],
    };

    public static readonly CarModel Bulldog = new()
    {
        id = 1, name = "Bulldog", color = Color.Hex("#2F80ED"), trimColor = Color.Hex("#E0E6EE"), silhouette = CarSilhouette.Van,
        bodySize = new Vector3(2.1f, 0.8f, 4.0f), cabinSize = new Vector3(1.95f, 0.8f, 1.7f), cabinOffset = new Vector3(0f, 0.75f, 0.7f),
        track = 1.95f, wheelBase = 2.8f, wheelRadius = 0.42f, wheelWidth = 0.42f,
        mass = 1600f, springPerTonne = 22000f, damperPerTonne = 1600f, drag = 0.68f, angularDrag = 4.5f,
        acceleration = 24f, maxSpeed = 25f, steerStrength = 8f, dragCoefficient = 6.5f, minSideSkidVelocity = 3f,
        turningKeys = [(-1f, 0.5f), (-0.1f, 0.6f), (0f, 0.2f), (0.15f, 0.8f), (0.5f, 0.95f), (1f, 0.75f)],
    };

    public static readonly CarModel Viper = new()
    {
        id = 2, name = "Viper", color = Color.Hex("#27AE60"), trimColor = Color.Hex("#F4F1DE"), silhouette = CarSilhouette.Sports,
        bodySize = new Vector3(1.9f, 0.45f, 4.2f), cabinSize = new Vector3(1.4f, 0.4f, 1.5f), cabinOffset = new Vector3(0f, 0.42f, -0.5f),
        track = 1.8f, wheelBase = 2.8f, wheelRadius = 0.36f, rayPointLift = 0.05f,
        mass = 900f, springPerTonne = 30000f, damperPerTonne = 2400f, drag = 0.52f, angularDrag = 4f,
        acceleration = 27f, maxSpeed = 32f, steerStrength = 11f, dragCoefficient = 7f, minSideSkidVelocity = 5.5f,
        turningKeys = [(-1f, 0.6f), (-0.1f, 0.7f), (0f, 0.3f), (0.15f, 0.95f), (0.5f, 1f), (1f, 0.9f)],
    };

    public static readonly CarModel Sandhopper = new()
    {
        id = 3, name = "Sandhopper", color = Color.Hex("#F2994A"), trimColor = Color.Hex("#3D405B"), silhouette = CarSilhouette.Buggy,
        bodySize = new Vector3(1.6f, 0.5f, 3.0f), cabinSize = new Vector3(1.3f, 0.15f, 1.3f), cabinOffset = new Vector3(0f, 0.95f, -0.2f),
        track = 1.9f, wheelBase = 2.2f, wheelRadius = 0.48f, wheelWidth = 0.45f, restLength = 0.55f, springTravel = 0.35f,
        mass = 800f, springPerTonne = 23000f, damperPerTonne = 1400f, drag = 0.6f, angularDrag = 3.5f,
        acceleration = 26f, maxSpeed = 27f, steerStrength = 10.5f, dragCoefficient = 3.5f, minSideSkidVelocity = 4f,
        turningKeys = [(-1f, 0.7f), (-0.1f, 0.8f), (0f, 0.35f), (0.15f, 1f), (0.5f, 1f), (1f, 0.9f)],
    };

    public static readonly CarModel Phantom = new()
    {
        id = 4, name = "Phantom", color = Color.Hex("#9B51E0"), trimColor = Color.Hex("#FFC300"), silhouette = CarSilhouette.Muscle,
        bodySize = new Vector3(2.2f, 0.55f, 4.1f), cabinSize = new Vector3(1.7f, 0.5f, 1.6f), cabinOffset = new Vector3(0f, 0.5f, -0.55f),
        track = 2.0f, wheelBase = 2.7f, wheelRadius = 0.4f, wheelWidth = 0.42f,
        mass = 1250f, springPerTonne = 26000f, damperPerTonne = 2000f, drag = 0.5f, angularDrag = 4f,
        acceleration = 26f, maxSpeed = 33f, steerStrength = 9.5f, dragCoefficient = 3f, minSideSkidVelocity = 5f,
        turningKeys = [(-1f, 0.55f), (-0.1f, 0.65f), (0f, 0.2f), (0.15f, 0.85f), (0.5f, 1f), (1f, 0.95f)],
    };

    /// <summary>Indexed by car id.</summary>
    public static readonly IReadOnlyList<CarModel> All = [Hornet, Bulldog, Viper, Sandhopper, Phantom];
}
