using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Content.Ui;
using Skidfire.Game.Effects;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// Static dressing around the arena: stands behind the north wall, light towers in the corners and
/// flag poles by the gaps. There are no stands in the south: the chase camera looks north from
/// behind and above the car, so near the south wall it stands outside the arena, and stands there
/// would come between it and the player. Many small pieces, none of which moves, so each colour is
/// merged into one mesh and drawn once. The pieces themselves stay inactive, as layout only.
/// </summary>
public static class ArenaDecoration
{
    // Just outside the wall line; the walls are the cars engineer's and sit at ±45.
    private const float Edge = 47f;

    private static readonly Color StandColor = Color.Hex("#ECE7DC");
    private static readonly Color SeatColor = Color.Hex("#2F80ED");
    private static readonly Color TowerColor = Color.Hex("#5D6B80");
    private static readonly Color FlagColor = Color.Hex("#E2483D");

    public static void Build()
    {
        var root = new Entity("Decoration");
        var box = Mesh.Box(1f, 1f, 1f);

        var stands = new List<Entity>();
        var seats = new List<Entity>();
        for (int tier = 0; tier < 4; tier++)
        {
            float z = Edge + 1.5f + tier * 2f;
            stands.Add(Piece(box, $"Stand {tier}", new Vector3(0, 0.6f + tier * 0.9f, z), new Vector3(70f, 1.2f + tier * 1.8f, 2f)));
            for (int s = -8; s <= 8; s++)
                seats.Add(Piece(box, $"Seat {tier} {s}", new Vector3(s * 4f, 1.4f + tier * 1.8f, z - 0.4f), new Vector3(3f, 0.5f, 1f)));
        }

        var towers = new List<Entity>();
        var flags = new List<Entity>();
        foreach (var (x, z) in new[] { (-1f, -1f), (-1f, 1f), (1f, -1f), (1f, 1f) })
        {
            var c = new Vector3(x * (Edge + 2f), 0f, z * (Edge + 2f));
            towers.Add(Piece(box, $"Tower Mast {x}{z}", c + new Vector3(0, 6f, 0), new Vector3(0.8f, 12f, 0.8f)));
            towers.Add(Piece(box, $"Tower Lamp {x}{z}", c + new Vector3(0, 12.4f, 0), new Vector3(3.2f, 1.2f, 1.2f)));
        }
        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float z in new[] { -8f, 8f })
            {
                var c = new Vector3(x * Edge, 0f, z);
                towers.Add(Piece(box, $"Flag Pole {x}{z}", c + new Vector3(0, 3.5f, 0), new Vector3(0.25f, 7f, 0.25f)));
                flags.Add(Piece(box, $"Flag {x}{z}", c + new Vector3(0, 6.2f, -x * 0.9f), new Vector3(0.08f, 1.2f, 1.8f)));
            }
        }

        Merge(root, "Stands", stands, StandColor);
        Merge(root, "Seats", seats, SeatColor);
        Merge(root, "Towers", towers, TowerColor);
        Merge(root, "Flags", flags, FlagColor);
    }

    private static Entity Piece(Mesh mesh, string name, Vector3 position, Vector3 size)
    {
        var e = new Entity(name);
        e.transform.position = position;
        e.transform.localScale = size;
        e.AddComponent<MeshRenderer>(r => r.mesh = mesh);
        return e;
    }

    private static void Merge(Entity root, string name, List<Entity> pieces, Color color)
    {
        var material = new Material(name) { color = color };
        var sources = new Entity(name + " Pieces", root.transform);
        foreach (var p in pieces)
        {
            p.GetComponent<MeshRenderer>()!.sharedMaterial = material;
            p.transform.SetParent(sources.transform, true);
        }
        sources.SetActive(false);
        new Entity(name, root.transform).AddComponent<CombineMultipleMeshes>(c => c.objectsToCombine = pieces.ToArray());
    }
}
