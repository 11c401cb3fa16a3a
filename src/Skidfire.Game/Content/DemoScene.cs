using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content;

/// <summary>
/// A small stand-in arena for bringing up the window: a floor, a few coloured boxes (one spinning)
/// and a camera behind and above the middle, looking forward.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";

    public static void Build()
    {
        var unitBox = Mesh.Box();
        var sun = new Entity("Sun");
        sun.AddComponent<Light>(l => l.intensity = 0.75f);
        sun.transform.rotation = Mathx.Euler(50f, 30f, 0f);

        Box("Floor", new Vector3(0, -0.1f, 10), new Vector3(40, 0.2f, 40), Color.Hex("#CDBFA4"), unitBox, shadow: false);
        Box("Red", new Vector3(-4, 0.75f, 8), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#E63946"), unitBox);
        Box("Blue", new Vector3(4, 0.75f, 8), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#2F80ED"), unitBox);
        Box("Green", new Vector3(0, 1f, 16), new Vector3(2f, 2f, 2f), Color.Hex("#27AE60"), unitBox);
        Box("Wall", new Vector3(0, 1f, 28), new Vector3(30, 2f, 1f), Color.Hex("#ECE7DC"), unitBox);
        var spinner = Box("Spinner", new Vector3(0, 1.2f, 6), new Vector3(1.6f, 1.6f, 1.6f), Color.Hex("#F2994A"), unitBox);
        spinner.AddComponent<Spin>(s => s.degreesPerSecond = 90f);

        var camera = new Entity("Main Camera") { tag = GameTags.MainCamera };
        camera.transform.position = new Vector3(0, 6, -8);
        camera.transform.LookAt(new Vector3(0, 1, 10));
        camera.AddComponent<Camera>();
    }

    private static Entity Box(string name, Vector3 position, Vector3 size, Color color, Mesh mesh, bool shadow = true)
    {
        var e = new Entity(name);
        e.transform.position = position;
        e.transform.localScale = size;
        e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = new Material(name) { color = color }; r.castShadows = shadow; });
        return e;
    }
}
