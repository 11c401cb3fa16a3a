using System.Numerics;
using Skidfire.Engine;
using Skidfire.Engine.Rendering;
using Skidfire.Game.Effects;
using Skidfire.Game.Tests.FrontEnd;

namespace Skidfire.Game.Tests.Effects;

public class MeshCombineTests
{
    private static Entity Cube(string name, Vector3 at, Material material)
    {
        var e = new Entity(name);
        e.transform.position = at;
        e.AddComponent<MeshRenderer>(r => { r.mesh = Mesh.Box(1, 1, 1); r.sharedMaterial = material; });
        return e;
    }

    private static (FlowHost f, CombineMultipleMeshes c) Run(Func<Material, Entity?[]?> sources)
    {
        var f = new FlowHost();
        CombineMultipleMeshes c = null!;
        f.Register("Combine", _ =>
        {
            var material = new Material("Stone") { color = Color.Hex("#5D6B80") };
            var list = sources(material);
            c = new Entity("Combined").AddComponent<CombineMultipleMeshes>(x => x.objectsToCombine = list);
        });
        f.Load("Combine");
        f.Step();
        return (f, c);
    }

    [Fact]
    public void TwoCubesMergeIntoOneMeshCentredBetweenThem()
    {
        var (f, c) = Run(m => [Cube("A", Vector3.Zero, m), Cube("B", new Vector3(2, 0, 0), m)]);
        using var _ = f;
        Assert.Equal(new Vector3(1, 0, 0), c.transform.position);
        var r = c.GetComponent<MeshRenderer>()!;
        Assert.Equal(48, r.mesh!.vertexCount);
        Assert.Equal(-1.5f, r.mesh.bounds.min.X, 4);
        Assert.Equal(1.5f, r.mesh.bounds.max.X, 4);
        Assert.Equal("Stone", r.sharedMaterial!.name);
        var info = f.Log.Messages(LogLevel.Info).ToList();
        Assert.Contains("Added mesh from A with 24 vertices.", info);
        Assert.Contains("Added mesh from B with 24 vertices.", info);
        Assert.Contains("Calculated centroid: <1, 0, 0>", info);
        Assert.Contains("Combined mesh created with 48 vertices.", info);
        Assert.Contains("Mesh recentered around <1, 0, 0>", info);
        Assert.Contains("Mesh assigned to Entity successfully.", info);
        Assert.Empty(f.Errors);
    }

    [Fact]
    public void AMissingSecondEntryStopsAfterTheFirstAndBuildsNothing()
    {
        var (f, c) = Run(m => [Cube("A", Vector3.Zero, m), null]);
        using var _ = f;
        Assert.Equal(new[] { "Object at index 1 is null!" }, f.Errors);
        Assert.Contains("Added mesh from A with 24 vertices.", f.Log.Messages(LogLevel.Info));
        Assert.DoesNotContain(f.Log.Messages(LogLevel.Info), m => m.StartsWith("Calculated centroid"));
        Assert.Null(c.GetComponent<MeshRenderer>());
        Assert.Equal(Vector3.Zero, c.transform.position);
    }

    [Fact]
    public void AnEmptyListOrAnEntryWithoutAMeshIsReported()
    {
        var (f, _) = Run(_ => []);
        using (f) Assert.Equal(new[] { "Objects To Combine array is empty or null!" }, f.Errors);

        var (g, _) = Run(_ => null);
        using (g) Assert.Equal(new[] { "Objects To Combine array is empty or null!" }, g.Errors);

        var (h, _) = Run(m => [Cube("A", Vector3.Zero, m), new Entity("Bare")]);
        using (h) Assert.Equal(new[] { "Object Bare has no MeshHolder or mesh!" }, h.Errors);
    }
}
