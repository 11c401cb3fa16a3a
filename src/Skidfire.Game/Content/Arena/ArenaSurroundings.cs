using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Arena;

/// <summary>
/// The land the arena stands on: a lawn that reaches the horizon, the arena's plinth down to it, and
/// a ring of low hills far out. The chase camera looks north from behind the car, so near the south
/// wall it stands outside the arena and sees what lies around it; with nothing there the player would
/// see sky under a floating floor. Pure scenery: no colliders, so anything thrown over a wall still
/// falls to the kill volume under the arena.
/// </summary>
public static class ArenaSurroundings
{
    /// <summary>Height of the lawn: far enough below the floor that the pits under the gaps still read as drops.</summary>
    public const float LawnHeight = -2.5f;

    /// <summary>Distance of the hills from the arena's middle, well inside the camera's far plane.</summary>
    public const float HillRadius = 320f;

    private static readonly Color Lawn = Color.Hex("#9CC97F");
    private static readonly Color Plinth = Color.Hex("#B3A58A");
    private static readonly Color HillNear = Color.Hex("#7DB56A");
    private static readonly Color HillFar = Color.Hex("#93C2A0");

    public static void Build()
    {
        var root = new Entity("Surroundings");
        float reach = HillRadius * 2.4f;
        float side = ArenaLayout.HalfSize * 2f + ArenaLayout.WallThickness * 2f;
        var lawn = new Entity("Lawn", root.transform);
        lawn.transform.position = new Vector3(0f, LawnHeight, 0f);
        lawn.AddComponent<MeshRenderer>(r => { r.mesh = LawnAround(reach, side); r.sharedMaterial = new Material("Lawn") { color = Lawn }; });

        // The floor's sides, from its underside down to the lawn.
        float depth = -1f - LawnHeight;
        var plinth = new Entity("Plinth", root.transform);
        plinth.transform.position = new Vector3(0f, -1f - depth * 0.5f, 0f);
        plinth.AddComponent<MeshRenderer>(r => { r.mesh = PlinthSides(side, depth); r.sharedMaterial = new Material("Plinth") { color = Plinth }; });

        // Hills: two rings of wide, low blocks turned to face the middle, the far ring paler and taller.
        Ring(root, "Hills Near", HillRadius, 36, 16f, HillNear, 0f);
        Ring(root, "Hills Far", HillRadius + 40f, 28, 34f, HillFar, 5f);
    }

    /// <summary>
    /// The lawn as a square frame round the plinth: under the plinth it could never be seen, and a
    /// software rasterizer would still fill those hidden pixels every frame. Eight tiles of a three by
    /// three grid, so neighbours share whole edges and no pinholes open along the seams.
    /// </summary>
    private static Mesh LawnAround(float reach, float hole)
    {
        float band = (reach - hole) * 0.5f, off = (reach + hole) * 0.25f;
        Span<float> centres = [-off, 0f, off];
        Span<float> sizes = [band, hole, band];
        var parts = new MeshPart[8];
        int n = 0;
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                if (i != 1 || j != 1)
                    parts[n++] = MeshPart.At(Mesh.Plane(sizes[i], sizes[j]), new Vector3(centres[i], 0f, centres[j]), Quaternion.Identity, Vector3.One);
        return Mesh.Combine("Lawn", parts);
    }

    /// <summary>
    /// The plinth as the box it stands for, less the faces nothing can see: its top under the floor
    /// (only the rim round the floor's edge shows, in the slot under the walls) and its bottom on the
    /// lawn. The rim is four mitred strips whose outer edges are the sides' top edges, so the corners
    /// stay closed.
    /// </summary>
    private static Mesh PlinthSides(float side, float depth)
    {
        float half = side * 0.5f, quarter = MathF.PI * 0.5f;
        var face = Mesh.Plane(side, depth);
        var end = Mesh.Plane(depth, side);
        return Mesh.Combine("Plinth",
            MeshPart.At(face, new Vector3(0f, 0f, half), Quaternion.CreateFromAxisAngle(Vector3.UnitX, quarter), Vector3.One),
            MeshPart.At(face, new Vector3(0f, 0f, -half), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -quarter), Vector3.One),
            MeshPart.At(end, new Vector3(half, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -quarter), Vector3.One),
            MeshPart.At(end, new Vector3(-half, 0f, 0f), Quaternion.CreateFromAxisAngle(Vector3.UnitZ, quarter), Vector3.One),
            new MeshPart(Rim(half, half - ArenaLayout.WallThickness), Matrix4x4.CreateTranslation(0f, depth * 0.5f, 0f)));
    }

    /// <summary>A flat square frame facing up, between an outer and an inner half-size.</summary>
    private static Mesh Rim(float outer, float inner)
    {
        var v = new Vector3[16];
        var t = new int[24];
        for (int k = 0; k < 4; k++)
        {
            // One mitred strip, turned a quarter further for each side by swapping coordinates (exact,
            // so its corners meet the sides' corners bit for bit); turning keeps the plane's winding.
            v[k * 4 + 0] = Turn(-inner, inner, k);
            v[k * 4 + 1] = Turn(-outer, outer, k);
            v[k * 4 + 2] = Turn(outer, outer, k);
            v[k * 4 + 3] = Turn(inner, inner, k);
            ReadOnlySpan<int> quad = [0, 1, 2, 0, 2, 3];
            for (int q = 0; q < 6; q++) t[k * 6 + q] = k * 4 + quad[q];
        }
        var n = new Vector3[16];
        Array.Fill(n, Vector3.UnitY);
        var rim = new Mesh("Plinth rim");
        rim.SetGeometry(v, t, n);
        return rim;
    }

    /// <summary>(x, 0, z) turned k quarter turns about the vertical.</summary>
    private static Vector3 Turn(float x, float z, int k)
    {
        for (int i = 0; i < k; i++) (x, z) = (z, -x);
        return new Vector3(x, 0f, z);
    }

    private static void Ring(Entity root, string name, float radius, int count, float height, Color colour, float turn)
    {
        var block = Mesh.Box(1f, 1f, 1f);
        var parts = new MeshPart[count];
        float width = 2f * MathF.PI * radius / count * 1.15f;
        for (int i = 0; i < count; i++)
        {
            float angle = (i + turn / 10f) * 360f / count;
            float rad = angle * Mathx.Deg2Rad;
            // Heights vary a little, so the skyline is a line of hills, not a wall.
            float h = height * (0.7f + 0.3f * MathF.Abs(MathF.Sin(i * 1.7f)));
            var centre = new Vector3(MathF.Sin(rad) * radius, LawnHeight + h * 0.5f - 0.5f, MathF.Cos(rad) * radius);
            parts[i] = MeshPart.At(block, centre, Mathx.Euler(0f, angle, 0f), new Vector3(width, h, 30f));
        }
        new Entity(name, root.transform).AddComponent<MeshRenderer>(r =>
        {
            r.mesh = Mesh.Combine(name, parts);
            r.sharedMaterial = new Material(name) { color = colour };
        });
    }
}
