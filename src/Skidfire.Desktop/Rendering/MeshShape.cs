using System.Numerics;
using GameMesh = Skidfire.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// A mesh's geometry brought to a common size: its vertices moved and scaled so that its bounding box
/// is the cube from −1 to 1. Every box the game builds, whatever its size, is then the same shape, and
/// so is every cylinder with the same number of sides; meshes with the same shape share one GPU mesh
/// and are drawn together, each placed by <see cref="Placement"/> and its own transform.
/// </summary>
internal sealed class MeshShape
{
    // Geometry this close (in the unit cube) counts as the same shape.
    private const float Tolerance = 1e-4f;
    private const float Quantum = 1f / 4096f;

    private readonly Vector3[] positions, normals;
    private readonly Vector2[] uv;
    private readonly Engine.Color[] colors;
    private readonly int[] triangles;

    public RlMesh gpu;
    /// <summary>How many cached meshes use this shape.</summary>
    public int users;

    private MeshShape(Vector3[] positions, Vector3[] normals, Vector2[] uv, Engine.Color[] colors, int[] triangles)
    {
        this.positions = positions; this.normals = normals; this.uv = uv; this.colors = colors; this.triangles = triangles;
        Hash = ComputeHash();
    }

    /// <summary>Equal for shapes that are <see cref="SameAs"/> each other (but for geometry on a rounding edge).</summary>
    public int Hash { get; }

    public int VertexCount => positions.Length;

    public Vector3 Position(int i) => positions[i];

    public Vector3 Normal(int i) => normals[i];

    /// <summary>
    /// The mesh's shape and the placement that turns it back into the mesh (scale, then offset, in
    /// the mesh's own space). Normals are scaled by the inverse, so that the shape drawn through its
    /// placement is lit as the mesh was.
    /// </summary>
    public static MeshShape Of(GameMesh mesh, out Matrix4x4 placement)
    {
        var v = mesh.vertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        var centre = (min + max) * 0.5f;
        var half = (max - min) * 0.5f;
        // A flat mesh keeps its thin axis as it is.
        var scale = new Vector3(half.X > 1e-6f ? half.X : 1f, half.Y > 1e-6f ? half.Y : 1f, half.Z > 1e-6f ? half.Z : 1f);
        placement = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateTranslation(centre);

        var positions = new Vector3[v.Length];
        for (int i = 0; i < v.Length; i++) positions[i] = (v[i] - centre) / scale;
        var n = mesh.normals;
        var normals = new Vector3[n.Length];
        for (int i = 0; i < n.Length; i++)
        {
            var s = n[i] * scale;
            normals[i] = s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : n[i];
        }
        return new MeshShape(positions, normals, (Vector2[])mesh.uv.Clone(), (Engine.Color[])mesh.colors.Clone(), (int[])mesh.triangles.Clone());
    }

    private int ComputeHash()
    {
        var h = new HashCode();
        h.Add(positions.Length);
        h.Add(triangles.Length);
        foreach (var p in positions) { h.Add(Q(p.X)); h.Add(Q(p.Y)); h.Add(Q(p.Z)); }
        foreach (var p in normals) { h.Add(Q(p.X)); h.Add(Q(p.Y)); h.Add(Q(p.Z)); }
        foreach (var t in triangles) h.Add(t);
        foreach (var c in colors) { h.Add(Q(c.r)); h.Add(Q(c.g)); h.Add(Q(c.b)); h.Add(Q(c.a)); }
        return h.ToHashCode();
    }

    private static int Q(float x) => (int)MathF.Round(x / Quantum);

    public bool SameAs(MeshShape other)
    {
        if (positions.Length != other.positions.Length || normals.Length != other.normals.Length || uv.Length != other.uv.Length
            || colors.Length != other.colors.Length || !triangles.AsSpan().SequenceEqual(other.triangles)) return false;
        for (int i = 0; i < positions.Length; i++) if (!Near(positions[i], other.positions[i])) return false;
        for (int i = 0; i < normals.Length; i++) if (!Near(normals[i], other.normals[i])) return false;
        for (int i = 0; i < uv.Length; i++) if (MathF.Abs(uv[i].X - other.uv[i].X) > Tolerance || MathF.Abs(uv[i].Y - other.uv[i].Y) > Tolerance) return false;
        for (int i = 0; i < colors.Length; i++)
        {
            var a = colors[i]; var b = other.colors[i];
            if (MathF.Abs(a.r - b.r) > Tolerance || MathF.Abs(a.g - b.g) > Tolerance || MathF.Abs(a.b - b.b) > Tolerance || MathF.Abs(a.a - b.a) > Tolerance) return false;
        }
        return true;
    }

    private static bool Near(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) <= Tolerance && MathF.Abs(a.Y - b.Y) <= Tolerance && MathF.Abs(a.Z - b.Z) <= Tolerance;

    // ---- the GPU copy ----

    private const int IndexLimit = ushort.MaxValue; // raylib meshes index with 16 bits

    /// <summary>Sends the shape to the GPU.</summary>
    public unsafe void Upload()
    {
        var v = positions; var n = normals; var tc0 = uv; var c = colors; var t = triangles;
        // Past the 16-bit index range the mesh goes up unindexed: three vertices per triangle.
        bool indexed = v.Length <= IndexLimit;
        int count = indexed ? v.Length : t.Length;
        var rm = new RlMesh { VertexCount = count, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib_cs.Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib_cs.Raylib.MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : t[k];
            rm.Vertices[k * 3] = v[i].X; rm.Vertices[k * 3 + 1] = v[i].Y; rm.Vertices[k * 3 + 2] = v[i].Z;
            var nn = n.Length > 0 ? n[i] : Vector3.UnitY;
            rm.Normals[k * 3] = nn.X; rm.Normals[k * 3 + 1] = nn.Y; rm.Normals[k * 3 + 2] = nn.Z;
            var tc = tc0.Length > 0 ? tc0[i] : default;
            rm.TexCoords[k * 2] = tc.X; rm.TexCoords[k * 2 + 1] = tc.Y;
            var col = c.Length > 0 ? RlColor.From(c[i]) : Raylib_cs.Color.White;
            rm.Colors[k * 4] = col.R; rm.Colors[k * 4 + 1] = col.G; rm.Colors[k * 4 + 2] = col.B; rm.Colors[k * 4 + 3] = col.A;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib_cs.Raylib.MemAlloc((uint)(t.Length * sizeof(ushort)));
            for (int k = 0; k < t.Length; k++) rm.Indices[k] = (ushort)t[k];
        }
        Raylib_cs.Raylib.UploadMesh(ref rm, false);
        gpu = rm;
    }

    public void Unload()
    {
        if (gpu.VaoId != 0) Raylib_cs.Raylib.UnloadMesh(gpu);
        gpu = default;
    }
}
