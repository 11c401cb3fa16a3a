using System.Numerics;
using Skidfire.Engine;

namespace Skidfire.Game.Content;

/// <summary>
/// A small stand-in arena for bringing up the window: a floor, a few coloured boxes (one spinning)
/// and a camera behind and above the middle, looking forward.
/// </summary>
public static class DemoScene
{
    public const string Name = "Demo";
    public const string CameraTag = "MainCamera";

    public static void Build()
    {
        Box("Floor", new Vector3(0, -0.1f, 10), new Vector3(40, 0.2f, 40), Color.Hex("#CDBFA4"));
        Box("Red", new Vector3(-4, 0.75f, 8), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#E63946"));
        Box("Blue", new Vector3(4, 0.75f, 8), new Vector3(1.5f, 1.5f, 1.5f), Color.Hex("#2F80ED"));
        Box("Green", new Vector3(0, 1f, 16), new Vector3(2f, 2f, 2f), Color.Hex("#27AE60"));
        Box("Wall", new Vector3(0, 1f, 28), new Vector3(30, 2f, 1f), Color.Hex("#ECE7DC"));
        var spinner = Box("Spinner", new Vector3(0, 1.2f, 6), new Vector3(1.6f, 1.6f, 1.6f), Color.Hex("#F2994A"));
        spinner.AddComponent<Spin>(s => s.degreesPerSecond = 90f);

        var camera = new Entity("Main Camera") { tag = CameraTag };
        camera.transform.position = new Vector3(0, 6, -8);
        camera.transform.LookAt(new Vector3(0, 1, 10));
    }

    private static Entity Box(string name, Vector3 position, Vector3 size, Color color)
    {
        var e = new Entity(name);
        e.transform.position = position;
        e.transform.localScale = size;
        e.AddComponent<PlaceholderTint>(t => t.color = color);
        return e;
    }
}
