using System.Numerics;
using Skidfire.Desktop.Rendering;
using Mesh = Skidfire.Engine.Rendering.Mesh;

namespace Skidfire.Desktop.Tests.Rendering;

public sealed class MeshShapeTests
{
    public static TheoryData<string, Func<Mesh>, Func<Mesh>, bool> Pairs => new()
    {
        { "boxes of any size", () => Mesh.Box(0.2f, 3f, 1.5f), () => Mesh.Box(40f, 1f, 40f), true },
        { "cylinders with as many sides", () => Mesh.Cylinder(0.4f, 0.3f, 18), () => Mesh.Cylinder(0.25f, 0.32f, 18), true },
        { "cylinders with fewer sides", () => Mesh.Cylinder(0.4f, 0.3f, 18), () => Mesh.Cylinder(0.4f, 0.3f, 10), false },
        { "flat planes", () => Mesh.Plane(10f, 4f), () => Mesh.Plane(1000f, 1000f), true },
        { "a box and a sphere", () => Mesh.Box(1f, 1f, 1f), () => Mesh.Sphere(0.5f, 8, 6), false },
        { "a box and a plane", () => Mesh.Box(1f, 1f, 1f), () => Mesh.Plane(1f, 1f), false },
        { "a box off its centre", () => Mesh.Box(1f, 1f, 1f), () => Shifted(Mesh.Box(2f, 1f, 1f), new Vector3(5f, 1f, 0f)), true },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void MeshesOfOneShapeShareItWhateverTheirSizeAndPlace(string pair, Func<Mesh> first, Func<Mesh> second, bool same)
    {
        var a = MeshShape.Of(first(), out _);
        var b = MeshShape.Of(second(), out _);
        Assert.True(same == a.SameAs(b), $"{pair}: expected {(same ? "one shape" : "two shapes")}");
        if (same) Assert.Equal(a.Hash, b.Hash);
    }

    [Theory]
    [MemberData(nameof(Pairs))]
    public void TheShapeThroughItsPlacementIsTheMeshAgainLitTheSameWay(string pair, Func<Mesh> first, Func<Mesh> second, bool same)
    {
        _ = pair; _ = same;
        foreach (var mesh in new[] { first(), second() })
        {
            var shape = MeshShape.Of(mesh, out var placement);
            Assert.True(Matrix4x4.Invert(placement, out _), "the placement can be undone");
            // What the shader does with a normal: the inverse transpose of the placement.
            Matrix4x4.Invert(placement, out var inverse);
            var normalMatrix = Matrix4x4.Transpose(inverse);
            for (int i = 0; i < mesh.vertexCount; i++)
            {
                var back = Vector3.Transform(shape.Position(i), placement);
                Assert.True(Vector3.Distance(back, mesh.vertices[i]) < 1e-3f, $"vertex {i}: {back} against {mesh.vertices[i]}");
                var n = Vector3.Normalize(Vector3.TransformNormal(shape.Normal(i), normalMatrix));
                Assert.True(Vector3.Dot(n, Vector3.Normalize(mesh.normals[i])) > 0.9999f, $"normal {i}: {n} against {mesh.normals[i]}");
            }
        }
    }

    private static Mesh Shifted(Mesh m, Vector3 by)
    {
        var v = m.vertices;
        for (int i = 0; i < v.Length; i++) v[i] += by;
        m.vertices = v;
        return m;
    }
}
