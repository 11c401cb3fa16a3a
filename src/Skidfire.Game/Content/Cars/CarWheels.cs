using System.Collections.Immutable;
using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Cars;

/// <summary>
/// A car's four wheels: where they stand, and the look of each, a tyre and a hub turned to roll
/// about the wheel's own x axis. The meshes are made once per car and shared by its four wheels.
/// </summary>
public sealed class CarWheels
{
    /// <summary>Front left, front right, rear left, rear right: the order of every wheel table.</summary>
    public static readonly ImmutableArray<string> CornerNames = ["FL", "FR", "RL", "RR"];

    private readonly (string name, Mesh mesh, Material material)[] parts;

    public CarWheels(CarModel model, CarFinishes finishes)
    {
        parts =
        [
            ("Tyre", Mesh.Cylinder(model.wheelRadius, model.wheelWidth, 18), finishes[CarFinish.Tyre]),
            ("Hub", Mesh.Cylinder(model.wheelRadius * 0.5f, model.wheelWidth + 0.02f, 10), finishes[CarFinish.Hub]),
        ];
    }

    /// <summary>The four corners of the wheel base at height <paramref name="y"/>, in <see cref="CornerNames"/> order.</summary>
    public static Vector3[] Corners(CarModel model, float y)
    {
        float halfTrack = model.track * 0.5f, halfBase = model.wheelBase * 0.5f;
        return
        [
            new(-halfTrack, y, halfBase), new(halfTrack, y, halfBase),
            new(-halfTrack, y, -halfBase), new(halfTrack, y, -halfBase),
        ];
    }

    /// <summary>Gives a wheel entity its tyre and hub.</summary>
    public void AddLook(Entity wheel)
    {
        foreach (var (name, mesh, material) in parts)
        {
            var look = new Entity(name, wheel.transform);
            look.transform.localRotation = Mathx.Euler(0f, 0f, 90f);
            look.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
        }
    }
}
