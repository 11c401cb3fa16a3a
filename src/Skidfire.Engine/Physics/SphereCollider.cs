/*
 * Keeps a sphere's centre and radius and builds physics shapes from them on request; an accepted
 * change ends in ShapeChanged, while a value that fails Finite leaves the old one in place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidfire.Engine.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>, in the entity's space.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;

    public Vector3 center
    {
        get => centerField;
        set { if (Finite(value, "collider centre", this)) { centerField = value; ShapeChanged(); } }
    }

    public float radius
    {
        get => radiusField;
        // The magnitude is stored, so -2 reads back as 2.
        set { if (Finite(value, "sphere radius", this)) { radiusField = MathF.Abs(value); ShapeChanged(); } }
    }

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 local)
    {
        local = Matrix4x4.CreateTranslation(centerField);
        // A radius of 0 stays stored as 0 but builds a sphere of 0.001.
        return new SphereShape(MathF.Max(radiusField, 1e-3f));
    }

    internal override RigidBodyShape? CreatePlain() => new PlainSphere(this, MathF.Max(radiusField, 1e-3f));
}
