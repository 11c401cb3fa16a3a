using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;

namespace Skidfire.Game.Effects;

/// <summary>
/// Merges the meshes of a list of static scene pieces into one mesh on its own entity, centred on
/// the pieces' average position, so that the group is drawn as one object. The pieces are left as
/// they are; scenes keep them inactive, as layout only, so they are not drawn twice.
/// </summary>
public sealed class CombineMultipleMeshes : Component
{
    public Entity?[]? objectsToCombine;

    protected override void Start() => CombineMeshesAndSave();

    public void CombineMeshesAndSave()
    {
        if (objectsToCombine is null || objectsToCombine.Length == 0)
        {
            Log.Error("Objects To Combine array is empty or null!");
            return;
        }

        var parts = new MeshPart[objectsToCombine.Length];
        var sum = Vector3.Zero;
        for (int i = 0; i < objectsToCombine.Length; i++)
        {
            var source = objectsToCombine[i];
            if (!source.IsAlive())
            {
                Log.Error("Object at index {0} is null!", i);
                return;
            }
            var holder = source.GetComponent<MeshRenderer>();
            if (!holder.IsAlive() || holder.mesh is null)
            {
                Log.Error("Object " + source.name + " has no MeshHolder or mesh!");
                return;
            }
            parts[i] = new MeshPart(holder.mesh, source.transform.localToWorldMatrix);
            sum += source.transform.position;
            Log.Info("Added mesh from {0} with {1} vertices.", source.name, holder.mesh.vertexCount);
        }

        var centroid = sum / objectsToCombine.Length;
        Log.Info("Calculated centroid: {0}", centroid);

        var combined = Mesh.Combine(entity.name + " (combined)", parts);
        Log.Info("Combined mesh created with {0} vertices.", combined.vertexCount);

        var vertices = combined.vertices;
        for (int i = 0; i < vertices.Length; i++) vertices[i] -= centroid;
        combined.vertices = vertices;
        combined.RecalculateBounds();
        Log.Info("Mesh recentered around {0}", centroid);

        var renderer = GetComponent<MeshRenderer>() ?? entity.AddComponent<MeshRenderer>();
        renderer.mesh = combined;
        var first = objectsToCombine[0]!.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterials = first.sharedMaterials;

        transform.position = centroid;

        if (combined.vertexCount > 0) Log.Info("Mesh assigned to Entity successfully.");
        else Log.Error("Combined mesh has 0 vertices! Something went wrong.");
    }
}
