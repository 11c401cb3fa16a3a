/*
 * Bakes several placed meshes into one in two passes. The first totals vertices and indices so the
 * arrays can be allocated once; the second copies each part behind the previous ones. SetGeometry
 * then checks the result and computes its bounds. Both passes must skip the same null meshes, or
 * the offsets would no longer match the array sizes.
 */
using System.Numerics;

namespace Skidfire.Engine.Rendering;

public sealed partial class Mesh
{
    /// <summary>
    /// Merges meshes into one, each placed by its part's transform (row-vector matrix). Normals follow
    /// the inverse transpose, mirrored parts keep their faces outward, and part tints become vertex
    /// colours (the merged mesh has colours only when some part or source mesh has them).
    /// </summary>
    public static Mesh Combine(params ReadOnlySpan<MeshPart> parts) => Combine("Combined", parts);

    public static Mesh Combine(string name, params ReadOnlySpan<MeshPart> parts)
    {
        int vc = 0, ic = 0;
        bool anyColor = false;
        foreach (var p in parts)
        {
            if (p.mesh is null) continue;
            vc += p.mesh.vertexCount; ic += p.mesh.triangles.Length;
            // One tint or coloured source is enough to give all vertices a colour; the rest get
            // white, which leaves the material colour unchanged.
            anyColor |= p.color.HasValue || p.mesh.colors.Length > 0;
        }
        var v = new Vector3[vc]; var n = new Vector3[vc]; var uv = new Vector2[vc];
        var col = anyColor ? new Color[vc] : Array.Empty<Color>();
        var t = new int[ic];
        int vo = 0, io = 0;
        foreach (var p in parts)
        {
            var src = p.mesh;
            if (src is null) continue;
            var m = p.transform;
            Matrix4x4.Invert(m, out var inv);
            // Under uneven scale the plain matrix would tilt normals off their surface; a stretch
            // of 2 along x must halve the normal's x before normalizing.
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = m.GetDeterminant() < 0f;
            var sv = src.vertices; var sn = src.normals; var suv = src.uv; var sc = src.colors;
            for (int i = 0; i < sv.Length; i++)
            {
                v[vo + i] = Vector3.Transform(sv[i], m);
                // A source without normals gets zero vectors here, and SetGeometry keeps them
                // because the array is not empty.
                n[vo + i] = sn.Length > 0 ? Mathx.NormalizeSafe(Vector3.TransformNormal(sn[i], normalMatrix)) : Vector3.Zero;
                uv[vo + i] = suv.Length > 0 ? suv[i] : Vector2.Zero;
                if (anyColor)
                {
                    var baseColor = sc.Length > 0 ? sc[i] : Color.white;
                    col[vo + i] = p.color is { } tint ? baseColor * tint : baseColor;
                }
            }
            var st = src.triangles;
            for (int i = 0; i + 2 < st.Length; i += 3)
            {
                // Indices shift by the vertices already written: after a 24-vertex part, index 5
                // becomes 29.
                t[io + i] = st[i] + vo;
                // A negative determinant reverses winding, so swapping the last two corners turns
                // the face outward again.
                t[io + i + 1] = (mirrored ? st[i + 2] : st[i + 1]) + vo;
                t[io + i + 2] = (mirrored ? st[i + 1] : st[i + 2]) + vo;
            }
            vo += sv.Length; io += st.Length;
        }
        var result = new Mesh(name);
        result.SetGeometry(v, t, n, uv, col);
        return result;
    }
}
