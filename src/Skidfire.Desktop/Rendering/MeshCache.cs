using Raylib_cs;
using GameMesh = Skidfire.Engine.Rendering.Mesh;
using RlMesh = Raylib_cs.Mesh;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, keyed by mesh and uploaded again when its version changes.
/// Meshes no renderer has drawn for a while are released.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;
    private const int IndexLimit = ushort.MaxValue; // raylib meshes index with 16 bits

    private sealed class Entry
    {
        public RlMesh gpu;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<GameMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<GameMesh> stale = new();
    private int frame;

    public int Count => entries.Count;
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > EvictAfterFrames) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            if (entries[m].gpu.VaoId != 0) Raylib.UnloadMesh(entries[m].gpu);
            entries.Remove(m);
        }
        stale.Clear();
    }

    /// <summary>The GPU mesh for a mesh, uploading it first if it is new or changed; false for an empty mesh.</summary>
    public bool TryGet(GameMesh mesh, out RlMesh gpu)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            if (mesh.vertexCount == 0 || mesh.triangleCount == 0) { gpu = default; return false; }
            e = new Entry { gpu = Upload(mesh), version = mesh.version };
            entries.Add(mesh, e);
        }
        else if (e.version != mesh.version)
        {
            if (e.gpu.VaoId != 0) Raylib.UnloadMesh(e.gpu);
            e.gpu = mesh.vertexCount == 0 || mesh.triangleCount == 0 ? default : Upload(mesh);
            e.version = mesh.version;
        }
        e.lastUsed = frame;
        gpu = e.gpu;
        return gpu.VaoId != 0;
    }

    private unsafe RlMesh Upload(GameMesh mesh)
    {
        Uploads++;
        var v = mesh.vertices; var n = mesh.normals; var uv = mesh.uv; var c = mesh.colors; var t = mesh.triangles;
        // Past the 16-bit index range the mesh goes up unindexed: three vertices per triangle.
        bool indexed = v.Length <= IndexLimit;
        int count = indexed ? v.Length : t.Length;
        var rm = new RlMesh { VertexCount = count, TriangleCount = t.Length / 3 };
        rm.Vertices = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.Normals = (float*)Raylib.MemAlloc((uint)(count * 3 * sizeof(float)));
        rm.TexCoords = (float*)Raylib.MemAlloc((uint)(count * 2 * sizeof(float)));
        rm.Colors = (byte*)Raylib.MemAlloc((uint)(count * 4));
        for (int k = 0; k < count; k++)
        {
            int i = indexed ? k : t[k];
            rm.Vertices[k * 3] = v[i].X; rm.Vertices[k * 3 + 1] = v[i].Y; rm.Vertices[k * 3 + 2] = v[i].Z;
            var nn = n.Length > 0 ? n[i] : System.Numerics.Vector3.UnitY;
            rm.Normals[k * 3] = nn.X; rm.Normals[k * 3 + 1] = nn.Y; rm.Normals[k * 3 + 2] = nn.Z;
            var tc = uv.Length > 0 ? uv[i] : default;
            rm.TexCoords[k * 2] = tc.X; rm.TexCoords[k * 2 + 1] = tc.Y;
            var col = c.Length > 0 ? RlColor.From(c[i]) : Color.White;
            rm.Colors[k * 4] = col.R; rm.Colors[k * 4 + 1] = col.G; rm.Colors[k * 4 + 2] = col.B; rm.Colors[k * 4 + 3] = col.A;
        }
        if (indexed)
        {
            rm.Indices = (ushort*)Raylib.MemAlloc((uint)(t.Length * sizeof(ushort)));
            for (int k = 0; k < t.Length; k++) rm.Indices[k] = (ushort)t[k];
        }
        Raylib.UploadMesh(ref rm, false);
        return rm;
    }

    public void Dispose()
    {
        foreach (var e in entries.Values) if (e.gpu.VaoId != 0) Raylib.UnloadMesh(e.gpu);
        entries.Clear();
    }
}
