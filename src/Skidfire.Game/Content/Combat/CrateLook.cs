using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Content.Combat;

/// <summary>
/// The mystery box's look: a gold crate with darker framed edges and a dark question mark on each
/// side and on top, merged into one mesh (vertex colours) so the box stays one renderer to hide
/// and show.
/// </summary>
public static class CrateLook
{
    public static readonly Color Body = Color.Hex("#FFC300");
    public static readonly Color Frame = Color.Hex("#C98A00");
    public static readonly Color Mark = Color.Hex("#14213D");

    // The question mark on a five-by-seven grid, top row first.
    private static readonly string[] Glyph =
    [
        ".###.",
        "#...#",
        "....#",
        "...#.",
        "..#..",
        ".....",
        "..#..",
    ];

    public static Mesh Build(float size)
    {
        var cube = Mesh.Box(1f, 1f, 1f);
        var parts = new List<MeshPart> { MeshPart.At(cube, Vector3.Zero, Quaternion.Identity, new Vector3(size), Body) };

        // Edge frames: twelve bars just proud of the faces.
        float h = size * 0.5f, bar = size * 0.12f, along = size + 0.02f;
        foreach (float a in new[] { -h, h })
            foreach (float b in new[] { -h, h })
            {
                parts.Add(MeshPart.At(cube, new Vector3(0f, a, b), Quaternion.Identity, new Vector3(along, bar, bar), Frame));
                parts.Add(MeshPart.At(cube, new Vector3(a, 0f, b), Quaternion.Identity, new Vector3(bar, along, bar), Frame));
                parts.Add(MeshPart.At(cube, new Vector3(a, b, 0f), Quaternion.Identity, new Vector3(bar, bar, along), Frame));
            }

        // A question mark on the four sides and the top, each face's own way up.
        float cell = size * 0.1f;
        Quaternion[] faces =
        [
            Quaternion.Identity, Mathx.Euler(0f, 90f, 0f), Mathx.Euler(0f, 180f, 0f), Mathx.Euler(0f, 270f, 0f), Mathx.Euler(-90f, 0f, 0f),
        ];
        foreach (var face in faces)
            for (int row = 0; row < Glyph.Length; row++)
                for (int col = 0; col < Glyph[row].Length; col++)
                {
                    if (Glyph[row][col] != '#') continue;
                    var onFace = new Vector3((col - 2f) * cell, (3f - row) * cell, h + 0.01f);
                    parts.Add(MeshPart.At(cube, Vector3.Transform(onFace, face), face, new Vector3(cell, cell, 0.03f), Mark));
                }
        return Mesh.Combine("Mystery crate", parts.ToArray());
    }
}
