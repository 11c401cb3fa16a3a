using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using GameMesh = Skidfire.Engine.Rendering.Mesh;

namespace Skidfire.Desktop.Rendering;

/// <summary>
/// GPU copies of the engine's meshes, keyed by mesh and made again when its version changes. Meshes
/// of the same shape (<see cref="MeshShape"/>) share one copy. Meshes no renderer has drawn for a
/// while are released, and a shape with them once nothing uses it.
/// </summary>
internal sealed class MeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private sealed class Entry
    {
        public MeshShape? shape;
        public Matrix4x4 placement;
        public int version;
        public int lastUsed;
    }

    private readonly Dictionary<GameMesh, Entry> entries = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, List<MeshShape>> shapes = new();
    private readonly List<GameMesh> stale = new();
    private int frame;

    public int Count => entries.Count;
    /// <summary>Distinct shapes on the GPU.</summary>
    public int ShapeCount { get; private set; }
    public int Uploads { get; private set; }

    public void BeginFrame()
    {
        frame++;
        if (frame % 300 != 0) return;
        foreach (var kv in entries) if (frame - kv.Value.lastUsed > EvictAfterFrames) stale.Add(kv.Key);
        foreach (var m in stale)
        {
            Release(entries[m]);
            entries.Remove(m);
        }
        stale.Clear();
    }

    /// <summary>
    /// The GPU shape for a mesh and the placement that makes the mesh of it, making it first if the
    /// mesh is new or changed; false for an empty mesh.
    /// </summary>
    public bool TryGet(GameMesh mesh, [NotNullWhen(true)] out MeshShape? shape, out Matrix4x4 placement)
    {
        if (!entries.TryGetValue(mesh, out var e))
        {
            e = new Entry { version = mesh.version };
            Acquire(mesh, e);
            entries.Add(mesh, e);
        }
        else if (e.version != mesh.version)
        {
            Release(e);
            Acquire(mesh, e);
            e.version = mesh.version;
        }
        e.lastUsed = frame;
        shape = e.shape;
        placement = e.placement;
        return shape is not null;
    }

    private void Acquire(GameMesh mesh, Entry e)
    {
        if (mesh.vertexCount == 0 || mesh.triangleCount == 0) return;
        var made = MeshShape.Of(mesh, out e.placement);
        if (!shapes.TryGetValue(made.Hash, out var sameHash)) shapes.Add(made.Hash, sameHash = new List<MeshShape>(1));
        foreach (var s in sameHash)
        {
            if (!s.SameAs(made)) continue;
            s.users++;
            e.shape = s;
            return;
        }
        made.Upload();
        Uploads++;
        made.users = 1;
        sameHash.Add(made);
        ShapeCount++;
        e.shape = made;
    }

    private void Release(Entry e)
    {
        var s = e.shape;
        e.shape = null;
        if (s is null || --s.users > 0) return;
        s.Unload();
        var sameHash = shapes[s.Hash];
        sameHash.Remove(s);
        if (sameHash.Count == 0) shapes.Remove(s.Hash);
        ShapeCount--;
    }

    public void Dispose()
    {
        foreach (var list in shapes.Values) foreach (var s in list) s.Unload();
        shapes.Clear();
        entries.Clear();
        ShapeCount = 0;
    }
}
