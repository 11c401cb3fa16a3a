using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Ui;

namespace Skidfire.Game.Content.Garage;

/// <summary>The cars as the garage shows them: their looks only, with nothing that drives.</summary>
public static class GarageCarModels
{
    public static int Count => Palette.Cars.Length;

    public static string Name(int carId) => "CAR " + (carId + 1);

    /// <summary>Builds the visual model of one car under <paramref name="car"/>, standing on its origin, facing +z.</summary>
    public static void Build(int carId, Entity car)
    {
        var paint = new Material("Car " + carId) { color = Palette.Cars[carId % Palette.Cars.Length] };
        var trim = new Material("Trim") { color = Color.Hex("#2B2D42") };
        var glass = new Material("Glass") { color = Color.Hex("#B8C4D9") };
        var box = Mesh.Box();
        Part(car, "Body", box, paint, new Vector3(0f, 0.65f, 0f), new Vector3(1.9f, 0.6f, 3.6f));
        Part(car, "Cabin", box, glass, new Vector3(0f, 1.2f, -0.35f), new Vector3(1.6f, 0.55f, 1.8f));
        var wheel = Mesh.Cylinder(0.38f, 0.35f, 20);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * 0.9f, z = (i < 2 ? 1f : -1f) * 1.2f;
            var w = Part(car, "Wheel " + i, wheel, trim, new Vector3(x, 0.38f, z), Vector3.One);
            w.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
        }
    }

    private static Entity Part(Entity car, string name, Mesh mesh, Material material, Vector3 position, Vector3 scale)
    {
        var e = new Entity(name);
        e.transform.SetParent(car.transform, false);
        e.transform.localPosition = position;
        e.transform.localScale = scale;
        e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; r.castShadows = true; });
        return e;
    }
}
