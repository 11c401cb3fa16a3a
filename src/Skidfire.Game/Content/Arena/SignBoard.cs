using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Physics;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.FrontEnd;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// A roadside board on a foot, standing on the floor: kinematic with trigger colliders until a car
/// touches it, then a loose body (see <see cref="BoardSign"/>). For the arena's world builder to place.
/// </summary>
public static class SignBoard
{
    public const float Height = 3f;

    private static readonly Mesh boardMesh = Mesh.Box(0.25f, 1.8f, 3f);
    private static readonly Mesh footMesh = Mesh.Box(0.8f, 1.2f, 0.8f);

    /// <summary>A sign with its foot on the floor at <paramref name="position"/>, its face turned <paramref name="heading"/> degrees about up.</summary>
    public static BoardSign Build(string name, Vector3 position, float heading, Color face)
    {
        var e = new Entity(name);
        e.transform.position = position + new Vector3(0, Height * 0.5f, 0);
        e.transform.rotation = Mathx.Euler(new Vector3(0, heading, 0));
        e.AddComponent<PhysicsBody>(b => { b.mass = 30f; b.isKinematic = true; });
        var board = e.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.25f, 1.8f, 3f); c.center = new Vector3(0, 0.6f, 0); c.isTrigger = true; });
        var foot = e.AddComponent<BoxCollider>(c => { c.size = new Vector3(0.8f, 1.2f, 0.8f); c.center = new Vector3(0, -0.9f, 0); c.isTrigger = true; });
        var sign = e.AddComponent<BoardSign>(s => { s.boxcollider = board; s.boxcollider1 = foot; });

        Part(e, "Board", boardMesh, new Vector3(0, 0.6f, 0), new Material(name + " Face") { color = face });
        Part(e, "Foot", footMesh, new Vector3(0, -0.9f, 0), new Material(name + " Foot") { color = Palette.PanelSolid });
        return sign;
    }

    private static void Part(Entity sign, string name, Mesh mesh, Vector3 at, Material material)
    {
        var e = new Entity(name, sign.transform);
        e.transform.localPosition = at;
        e.AddComponent<MeshRenderer>(r => { r.mesh = mesh; r.sharedMaterial = material; });
    }
}
