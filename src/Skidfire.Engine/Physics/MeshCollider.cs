using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

/// <summary>
/// A collider from a vertex and triangle-index list. <see cref="convex"/> meshes use the hull of the
/// vertices and can move with any body; other meshes are exact triangle surfaces for static ground
/// and kinematic bodies (under a dynamic body they fall back to the hull, with a warning).
/// </summary>
public sealed class MeshCollider : Collider
{
    private Vector3[] vertexData = Array.Empty<Vector3>();
    private int[] indexData = Array.Empty<int>();
    private bool convexField;
    private Vector3 centerField;
    private Vector3 scaleField = Vector3.One;
    private bool warnedHull;

    public bool convex
    {
        get => convexField;
        set { if (convexField != value) { convexField = value; ShapeChanged(); } }
    }

    /// <summary>Offset of the mesh in the entity's space.</summary>
    public Vector3 center
    {
        get => centerField;
        set { if (Finite(value, "collider centre", this)) { centerField = value; ShapeChanged(); } }
    }

    /// <summary>Scale of the mesh in the entity's space, on top of the entity's own scale.</summary>
    public Vector3 scale
    {
        get => scaleField;
        set { if (Finite(value, "mesh scale", this)) { scaleField = value; ShapeChanged(); } }
    }

    public ReadOnlySpan<Vector3> vertices => vertexData;
    public ReadOnlySpan<int> indices => indexData;

    /// <summary>Sets the mesh (the arrays are copied). Bad indices or non-finite vertices are refused with a warning.</summary>
    public void SetMesh(ReadOnlySpan<Vector3> meshVertices, ReadOnlySpan<int> triangleIndices)
    {
        foreach (var v in meshVertices)
            if (!Mathx.IsFinite(v)) { Log.Warning("Ignored a mesh with a non-finite vertex ({0}) on {1}", v, entity.name); return; }
        if (triangleIndices.Length % 3 != 0) { Log.Warning("Ignored a mesh whose index count {0} is not a multiple of 3 on {1}", triangleIndices.Length, entity.name); return; }
        foreach (int i in triangleIndices)
            if ((uint)i >= (uint)meshVertices.Length) { Log.Warning("Ignored a mesh with index {0} outside its {1} vertices on {2}", i, meshVertices.Length, entity.name); return; }
        vertexData = meshVertices.ToArray();
        indexData = triangleIndices.ToArray();
        ShapeChanged();
    }

    private Matrix4x4 Local => Matrix4x4.CreateScale(scaleField) * Matrix4x4.CreateTranslation(centerField);

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 local)
    {
        local = Local;
        if (vertexData.Length < 4) return null;
        var points = new JVector[vertexData.Length];
        for (int i = 0; i < points.Length; i++) points[i] = JitterMath.ToJ(vertexData[i]);
        return new PointCloudShape(points);
    }

    internal override bool CreateBakedShapes(in Matrix4x4 colliderToBody, Vector3 comShift, bool onDynamicBody, List<RigidBodyShape> into)
    {
        if (convexField) return false;
        if (onDynamicBody)
        {
            if (!warnedHull)
            {
                warnedHull = true;
                Log.Warning("The triangle mesh on {0} moves with a dynamic body; it collides as its convex hull", entity.name);
            }
            return false;
        }
        if (indexData.Length < 3) return true;
        var m = Local * colliderToBody;
        var baked = new JVector[vertexData.Length];
        for (int i = 0; i < baked.Length; i++) baked[i] = JitterMath.ToJ(Vector3.Transform(vertexData[i], m) - comShift);
        var mesh = new TriangleMesh(baked, indexData, true);
        for (int t = 0; t < mesh.Indices.Length; t++) into.Add(new ColliderTriangle(this, mesh, t));
        return true;
    }
}
