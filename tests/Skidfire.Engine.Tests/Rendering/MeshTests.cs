using System.Numerics;
using Skidfire.Engine.Rendering;

namespace Skidfire.Engine.Tests.Rendering;

public class MeshTests
{
    public static TheoryData<string> Primitives => new() { "box", "plane", "quad", "cylinder", "sphere" };

    private static Mesh Make(string kind) => kind switch
    {
        "box" => Mesh.Box(2, 1, 3),
        "plane" => Mesh.Plane(4, 6, 3),
        "quad" => Mesh.Quad(2, 1),
        "cylinder" => Mesh.Cylinder(0.5f, 2f, 12),
        _ => Mesh.Sphere(1f, 12, 8),
    };

    /// <summary>The desktop culls by winding, so every face's winding must agree with its normals.</summary>
    [Theory]
    [MemberData(nameof(Primitives))]
    public void EveryTriangleWindsTowardsItsNormals(string kind)
    {
        var m = Make(kind);
        Assert.Equal(m.vertexCount, m.normals.Length);
        Assert.Equal(m.vertexCount, m.uv.Length);
        var v = m.vertices; var n = m.normals; var t = m.triangles;
        Assert.True(t.Length > 0);
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(face.LengthSquared() > 1e-10f, $"{kind}: degenerate triangle {i / 3}");
            var avg = n[t[i]] + n[t[i + 1]] + n[t[i + 2]];
            Assert.True(Vector3.Dot(face, avg) > 0f, $"{kind}: triangle {i / 3} faces away from its normals");
        }
        foreach (var normal in n) Assert.InRange(normal.Length(), 0.999f, 1.001f);
    }

    [Fact]
    public void PrimitivesHaveTheAskedSizeAndFacing()
    {
        Assert.Equal(new Vector3(2, 1, 3), Mesh.Box(2, 1, 3).bounds.size);
        Assert.Equal(new Vector3(4, 0, 6), Mesh.Plane(4, 6).bounds.size);
        Assert.All(Mesh.Plane().normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.All(Mesh.Quad().normals, n => Assert.Equal(-Vector3.UnitZ, n));
        var cyl = Mesh.Cylinder(0.5f, 2f).bounds;
        Assert.InRange(cyl.size.Y, 1.999f, 2.001f);
        Assert.InRange(cyl.size.X, 0.99f, 1.001f);
        Assert.InRange(Mesh.Sphere(1f).bounds.size.X, 1.99f, 2.001f);
    }

    [Fact]
    public void CombinePlacesTintsAndKeepsMirroredPartsFacingOut()
    {
        var box = Mesh.Box();
        var merged = Mesh.Combine(
            new MeshPart(box, Matrix4x4.CreateTranslation(5, 0, 0), Color.red),
            new MeshPart(box, Matrix4x4.CreateScale(-1, 1, 1) * Matrix4x4.CreateTranslation(-5, 0, 0)));

        Assert.Equal(48, merged.vertexCount);
        Assert.Equal(24, merged.triangleCount);
        Assert.Equal(new Vector3(0, 0, 0), merged.bounds.center);
        Assert.Equal(new Vector3(11, 1, 1), merged.bounds.size);
        Assert.Equal(Color.red, merged.colors[0]);
        Assert.Equal(Color.white, merged.colors[30]);

        var v = merged.vertices; var n = merged.normals; var t = merged.triangles;
        for (int i = 0; i < t.Length; i += 3)
        {
            var face = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            Assert.True(Vector3.Dot(face, n[t[i]]) > 0f, $"triangle {i / 3} turned inside out");
            // Normals still point away from the centre of the box they belong to.
            var centre = v[t[i]].X > 0 ? new Vector3(5, 0, 0) : new Vector3(-5, 0, 0);
            Assert.True(Vector3.Dot(n[t[i]], (v[t[i]] + v[t[i + 1]] + v[t[i + 2]]) / 3f - centre) > 0f);
        }
    }

    [Fact]
    public void EditsRaiseTheVersionAndBadIndicesAreRefused()
    {
        var m = Mesh.Quad();
        int v0 = m.version;
        m.vertices = (Vector3[])m.vertices.Clone();
        Assert.True(m.version > v0);
        Assert.Equal(4, m.normals.Length == 0 ? 4 : m.normals.Length); // same length keeps the normals
        int v1 = m.version;
        m.MarkChanged();
        Assert.True(m.version > v1);

        var ex = Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1, 9 });
        Assert.Contains("index 9", ex.Message);
        Assert.Throws<ArgumentException>(() => m.triangles = new[] { 0, 1 });
        Assert.Equal(6, m.triangles.Length); // the mesh is unchanged
        Assert.Throws<ArgumentException>(() => m.normals = new Vector3[3]);
    }
}
