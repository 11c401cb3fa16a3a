using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skidfire.Engine.Physics;

namespace Skidfire.Bench;

/// <summary>The layer and trigger flag a bare shape carries, read from the game's collider it copies.</summary>
internal sealed class ShapeTag(Collider? collider)
{
    public int layer;
    public bool trigger;

    public void Refresh()
    {
        if (collider is null) return;
        layer = collider.entity.layer;
        trigger = collider.isTrigger;
    }
}

internal interface IBareShape
{
    ShapeTag tag { get; }
}

/// <summary>Plain solver shapes of the same geometry as the game's, each with its collider's layer and trigger flag.</summary>
internal static class BareShapes
{
    public static RigidBodyShape Of(RigidBodyShape game)
    {
        var tag = new ShapeTag(game is IColliderShape c ? c.collider : null);
        tag.Refresh();
        return game switch
        {
            TransformedShape t => new Transformed(tag, Primitive(t.OriginalShape), t.Translation, t.Transformation),
            TriangleShape t => new Triangle(tag, t.Mesh, t.Index),
            _ => Primitive(game, tag),
        };
    }

    private static RigidBodyShape Primitive(RigidBodyShape s, ShapeTag? tag = null) => s switch
    {
        BoxShape b => tag is null ? new BoxShape(b.Size) : new Box(tag, b.Size),
        SphereShape p => tag is null ? new SphereShape(p.Radius) : new Sphere(tag, p.Radius),
        CapsuleShape p => tag is null ? new CapsuleShape(p.Radius, p.Length) : new Capsule(tag, p.Radius, p.Length),
        _ => throw new NotSupportedException($"the bare world has no copy of a {s.GetType().Name}"),
    };

    private sealed class Box(ShapeTag tag, JVector size) : BoxShape(size), IBareShape { public ShapeTag tag { get; } = tag; }
    private sealed class Sphere(ShapeTag tag, float radius) : SphereShape(radius), IBareShape { public ShapeTag tag { get; } = tag; }
    private sealed class Capsule(ShapeTag tag, float radius, float length) : CapsuleShape(radius, length), IBareShape { public ShapeTag tag { get; } = tag; }
    private sealed class Triangle(ShapeTag tag, TriangleMesh mesh, int index) : TriangleShape(mesh, index), IBareShape { public ShapeTag tag { get; } = tag; }

    private sealed class Transformed(ShapeTag tag, RigidBodyShape primitive, JVector translation, JMatrix linear)
        : TransformedShape(primitive, translation, linear), IBareShape
    {
        public ShapeTag tag { get; } = tag;
    }
}
