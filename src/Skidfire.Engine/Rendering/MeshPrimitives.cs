/*
 * Builds box, plane, quad, cylinder and sphere meshes from nothing but their dimensions. Each
 * builder fills parallel arrays of positions, normals and texture coordinates, where one index
 * describes one vertex, then lists triangles as indices into them and hands everything to
 * SetGeometry on a new Mesh. All shapes share one winding rule: for corners p, q, r of a triangle,
 * the cross product (q − p) × (r − p) points the way the normals do. Reordering indices in one
 * shape would turn its faces away from their normals. Segment counts are raised to a workable
 * minimum, while sizes are used as given.
 */
using System.Numerics;

namespace Skidfire.Engine.Rendering;

public sealed partial class Mesh
{
    private static readonly Vector3 X = Vector3.UnitX, Y = Vector3.UnitY, Z = Vector3.UnitZ;

    /// <summary>A box centred on the origin with flat-shaded faces.</summary>
    public static Mesh Box(float sizeX = 1f, float sizeY = 1f, float sizeZ = 1f) => Box(new Vector3(sizeX, sizeY, sizeZ));

    /// <summary>
    /// Takes full edge lengths. A cube corner belongs to three faces with different normals, so
    /// each face gets four vertices of its own: 24 in place of 8, and 36 indices for 12 triangles.
    /// </summary>
    public static Mesh Box(Vector3 size)
    {
        var h = size * 0.5f;
        var v = new Vector3[24]; var n = new Vector3[24]; var uv = new Vector2[24]; var t = new int[36];
        // Each face: outward normal, then two in-face axes whose cross product is that normal.
        Span<(Vector3 n, Vector3 u, Vector3 w)> faces =
        [
            (X, Y, Z), (-X, Z, Y), (Y, Z, X), (-Y, X, Z), (Z, X, Y), (-Z, Y, X),
        ];
        for (int f = 0; f < 6; f++)
        {
            var (fn, fu, fw) = faces[f];
            // Multiplying an axis by the half size keeps just that axis's extent. For size (2, 1,
            // 1) the +X face has c = (1, 0, 0), u = (0, 0.5, 0), w = (0, 0, 0.5), so its first
            // corner is (1, -0.5, -0.5).
            Vector3 c = fn * h, u = fu * h, w = fw * h;
            int b = f * 4;
            v[b] = c - u - w; v[b + 1] = c + u - w; v[b + 2] = c + u + w; v[b + 3] = c - u + w;
            uv[b] = new(0, 0); uv[b + 1] = new(1, 0); uv[b + 2] = new(1, 1); uv[b + 3] = new(0, 1);
            for (int k = 0; k < 4; k++) n[b + k] = fn;
            int ti = f * 6;
            // The corners run round the face from c - u - w, so this order yields a cross product
            // along u × w, the face normal. Swapping u and w in the table would flip the face.
            t[ti] = b; t[ti + 1] = b + 1; t[ti + 2] = b + 2;
            t[ti + 3] = b; t[ti + 4] = b + 2; t[ti + 5] = b + 3;
        }
        var m = new Mesh("Box");
        m.SetGeometry(v, t, n, uv);
        return m;
    }

    /// <summary>A flat rectangle in the xz-plane facing +y, centred on the origin.</summary>
    public static Mesh Plane(float width = 10f, float depth = 10f, int subdivisions = 1)
    {
        int s = Math.Max(1, subdivisions);
        // A row of s cells needs s + 1 vertices: with 2 subdivisions that is 3 per row, 9 vertices
        // and 2 × 2 × 6 = 24 indices.
        int row = s + 1;
        var v = new Vector3[row * row]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int j = 0; j <= s; j++)
        {
            for (int i = 0; i <= s; i++)
            {
                float fx = i / (float)s, fz = j / (float)s;
                int k = j * row + i;
                v[k] = new Vector3((fx - 0.5f) * width, 0f, (fz - 0.5f) * depth);
                n[k] = Y;
                uv[k] = new Vector2(fx, fz);
            }
        }
        var t = new int[s * s * 6];
        int ti = 0;
        for (int j = 0; j < s; j++)
        {
            for (int i = 0; i < s; i++)
            {
                int p00 = j * row + i, p10 = p00 + 1, p01 = p00 + row, p11 = p01 + 1;
                // Going first along +z and then along +x gives an upward cross product, since z ×
                // x = y.
                t[ti++] = p00; t[ti++] = p01; t[ti++] = p11;
                t[ti++] = p00; t[ti++] = p11; t[ti++] = p10;
            }
        }
        var m = new Mesh("Plane");
        m.SetGeometry(v, t, n, uv);
        return m;
    }

    /// <summary>A rectangle in the xy-plane facing −z, so a camera looking along +z sees its front.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f)
    {
        float hw = width * 0.5f, hh = height * 0.5f;
        var v = new[] { new Vector3(-hw, -hh, 0), new Vector3(hw, -hh, 0), new Vector3(hw, hh, 0), new Vector3(-hw, hh, 0) };
        var n = new[] { -Z, -Z, -Z, -Z };
        var uv = new[] { new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new Vector2(0, 1) };
        var m = new Mesh("Quad");
        // Visits the corners in the reverse of their stored order, because the front faces −z.
        m.SetGeometry(v, new[] { 0, 3, 2, 0, 2, 1 }, n, uv);
        return m;
    }

    /// <summary>An upright cylinder along y, centred on the origin, with capped ends.</summary>
    public static Mesh Cylinder(float radius = 0.5f, float height = 1f, int segments = 16)
    {
        int s = Math.Max(3, segments);
        float hh = height * 0.5f;
        // The side has s + 1 vertex pairs for s segments: the last pair lies on the first but
        // carries u = 1 instead of 0, so the texture doesn't run backwards across the closing
        // segment.
        int side = (s + 1) * 2;
        int capStart = side;
        int vertexCount = side + 2 * (s + 1);
        var v = new Vector3[vertexCount]; var n = new Vector3[vertexCount]; var uv = new Vector2[vertexCount];
        var t = new int[s * 6 + s * 6];
        int ti = 0;
        for (int k = 0; k <= s; k++)
        {
            float a = MathF.Tau * k / s;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            // Even indices are the bottom edge and odd ones the top, which the side triangles
            // below rely on.
            v[2 * k] = dir * radius - Y * hh; v[2 * k + 1] = dir * radius + Y * hh;
            n[2 * k] = dir; n[2 * k + 1] = dir;
            uv[2 * k] = new Vector2(k / (float)s, 0f); uv[2 * k + 1] = new Vector2(k / (float)s, 1f);
        }
        for (int k = 0; k < s; k++)
        {
            int b0 = 2 * k, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            t[ti++] = b0; t[ti++] = t0; t[ti++] = t1;
            t[ti++] = b0; t[ti++] = t1; t[ti++] = b1;
        }
        // Caps: a centre vertex and a ring of s vertices each.
        int top = capStart, bottom = capStart + s + 1;
        v[top] = Y * hh; n[top] = Y; uv[top] = new Vector2(0.5f, 0.5f);
        v[bottom] = -Y * hh; n[bottom] = -Y; uv[bottom] = new Vector2(0.5f, 0.5f);
        for (int k = 0; k < s; k++)
        {
            float a = MathF.Tau * k / s;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var cuv = new Vector2(0.5f + dir.X * 0.5f, 0.5f + dir.Z * 0.5f);
            v[top + 1 + k] = dir * radius + Y * hh; n[top + 1 + k] = Y; uv[top + 1 + k] = cuv;
            v[bottom + 1 + k] = dir * radius - Y * hh; n[bottom + 1 + k] = -Y; uv[bottom + 1 + k] = cuv;
        }
        for (int k = 0; k < s; k++)
        {
            // Ring vertices start one past the centre, and the modulo closes the circle: with 16
            // segments, k = 15 joins vertex 16 to vertex 1. The two caps list the ring in opposite
            // directions because they face opposite ways.
            int r0 = 1 + k, r1 = 1 + (k + 1) % s;
            t[ti++] = top; t[ti++] = top + r1; t[ti++] = top + r0;
            t[ti++] = bottom; t[ti++] = bottom + r0; t[ti++] = bottom + r1;
        }
        var m = new Mesh("Cylinder");
        m.SetGeometry(v, t, n, uv);
        return m;
    }

    /// <summary>A smooth sphere centred on the origin, built from rings of latitude.</summary>
    public static Mesh Sphere(float radius = 0.5f, int segments = 24, int rings = 16)
    {
        int s = Math.Max(3, segments), r = Math.Max(2, rings);
        int row = s + 1;
        var v = new Vector3[(r + 1) * row]; var n = new Vector3[v.Length]; var uv = new Vector2[v.Length];
        for (int i = 0; i <= r; i++)
        {
            // phi runs from 0 at the +y pole to pi at the −y pole, so a whole ring of vertices
            // collapses onto each pole, differing only in u.
            float phi = MathF.PI * i / r;
            for (int j = 0; j <= s; j++)
            {
                float theta = MathF.Tau * j / s;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                int k = i * row + j;
                v[k] = dir * radius; n[k] = dir; uv[k] = new Vector2(j / (float)s, 1f - i / (float)r);
            }
        }
        var t = new List<int>(r * s * 6);
        for (int i = 0; i < r; i++)
        {
            for (int j = 0; j < s; j++)
            {
                int a = i * row + j, b = a + 1, c = a + row, d = c + 1; // a/b upper ring, c/d lower ring
                // In the top band a and b coincide at the pole, and in the bottom band c and d do,
                // so the triangle that would have no area is left out. The list therefore ends 6 ×
                // s indices short of its capacity.
                if (i > 0) { t.Add(c); t.Add(a); t.Add(b); }
                if (i < r - 1) { t.Add(c); t.Add(b); t.Add(d); }
            }
        }
        var m = new Mesh("Sphere");
        m.SetGeometry(v, t.ToArray(), n, uv);
        return m;
    }
}
