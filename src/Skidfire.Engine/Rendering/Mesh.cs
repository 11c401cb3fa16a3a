using System.Numerics;

namespace Skidfire.Engine.Rendering;

/// <summary>
/// Triangle geometry in the game's left-handed coordinates. Triangles list three vertex indices each;
/// for a triangle (a, b, c) the cross product (b − a) × (c − a) points out of the front face, which is
/// what the desktop culls against. Every change raises <see cref="version"/> so the desktop knows when
/// to upload the mesh again.
/// </summary>
public sealed partial class Mesh
{
    private Vector3[] vertexArray = Array.Empty<Vector3>();
    private Vector3[] normalArray = Array.Empty<Vector3>();
    private Vector2[] uvArray = Array.Empty<Vector2>();
    private Color[] colorArray = Array.Empty<Color>();
    private int[] indexArray = Array.Empty<int>();

    public Mesh(string name = "Mesh") { this.name = name; }

    public string name { get; set; }

    /// <summary>Raised on every change of the geometry.</summary>
    public int version { get; private set; }

    public Bounds bounds { get; private set; }

    public int vertexCount => vertexArray.Length;
    public int triangleCount => indexArray.Length / 3;

    /// <summary>Vertex positions. Setting a new array clears normals, uv and colours of another length.</summary>
    public Vector3[] vertices
    {
        get => vertexArray;
        set
        {
            vertexArray = value ?? Array.Empty<Vector3>();
            if (normalArray.Length != vertexArray.Length) normalArray = Array.Empty<Vector3>();
            if (uvArray.Length != vertexArray.Length) uvArray = Array.Empty<Vector2>();
            if (colorArray.Length != vertexArray.Length) colorArray = Array.Empty<Color>();
            RecalculateBounds();
            Touch();
        }
    }

    public Vector3[] normals
    {
        get => normalArray;
        set { normalArray = CheckLength(value, "normals"); Touch(); }
    }

    public Vector2[] uv
    {
        get => uvArray;
        set { uvArray = CheckLength(value, "uv"); Touch(); }
    }

    /// <summary>Per-vertex colours that multiply the material colour (white when empty).</summary>
    public Color[] colors
    {
        get => colorArray;
        set { colorArray = CheckLength(value, "colors"); Touch(); }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] triangles
    {
        get => indexArray;
        set
        {
            var t = value ?? Array.Empty<int>();
            if (t.Length % 3 != 0)
                throw new ArgumentException($"Mesh {name}: {t.Length} indices is not a whole number of triangles.", nameof(value));
            for (int i = 0; i < t.Length; i++)
            {
                if ((uint)t[i] >= (uint)vertexArray.Length)
                    throw new ArgumentException($"Mesh {name}: index {t[i]} at {i} is outside the {vertexArray.Length} vertices.", nameof(value));
            }
            indexArray = t;
            Touch();
        }
    }

    /// <summary>Same as <see cref="triangles"/>, under the name the GPU side uses.</summary>
    public int[] indices { get => triangles; set => triangles = value; }

    /// <summary>Replaces all geometry at once (one version bump); empty normals are computed.</summary>
    public void SetGeometry(Vector3[] positions, int[] tris, Vector3[]? vertexNormals = null, Vector2[]? uvs = null, Color[]? vertexColors = null)
    {
        vertexArray = positions ?? Array.Empty<Vector3>();
        normalArray = Array.Empty<Vector3>();
        uvArray = Array.Empty<Vector2>();
        colorArray = Array.Empty<Color>();
        indexArray = Array.Empty<int>();
        triangles = tris;
        if (vertexNormals is { Length: > 0 }) normalArray = CheckLength(vertexNormals, "normals");
        else RecalculateNormals();
        if (uvs is { Length: > 0 }) uvArray = CheckLength(uvs, "uv");
        if (vertexColors is { Length: > 0 }) colorArray = CheckLength(vertexColors, "colors");
        RecalculateBounds();
        Touch();
    }

    /// <summary>Smooth normals: each vertex gets the area-weighted sum of its triangles' normals.</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertexArray.Length];
        for (int i = 0; i + 2 < indexArray.Length; i += 3)
        {
            int a = indexArray[i], b = indexArray[i + 1], c = indexArray[i + 2];
            var face = Vector3.Cross(vertexArray[b] - vertexArray[a], vertexArray[c] - vertexArray[a]);
            n[a] += face; n[b] += face; n[c] += face;
        }
        for (int i = 0; i < n.Length; i++) n[i] = Mathx.NormalizeSafe(n[i]);
        normalArray = n;
        Touch();
    }

    public void RecalculateBounds()
    {
        if (vertexArray.Length == 0) { bounds = default; return; }
        Vector3 min = vertexArray[0], max = vertexArray[0];
        for (int i = 1; i < vertexArray.Length; i++)
        {
            min = Vector3.Min(min, vertexArray[i]);
            max = Vector3.Max(max, vertexArray[i]);
        }
        bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Marks the mesh changed after its arrays were edited in place.</summary>
    public void MarkChanged()
    {
        RecalculateBounds();
        Touch();
    }

    private void Touch() => version++;

    private T[] CheckLength<T>(T[]? values, string what)
    {
        var v = values ?? Array.Empty<T>();
        if (v.Length != 0 && v.Length != vertexArray.Length)
            throw new ArgumentException($"Mesh {name}: {v.Length} {what} for {vertexArray.Length} vertices.", what);
        return v;
    }

    public override string ToString() => $"Mesh({name}, {vertexCount} vertices, {triangleCount} triangles)";
}
