/*
 * Builds a solver box from a centre and side lengths. Each accepted change goes through
 * ShapeChanged, which marks the shapes for rebuilding; a non-finite value leaves the old one in
 * place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidfire.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full side lengths) around <see cref="center"/>, in the entity's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;

    public Vector3 center
    {
        get => centerField;
        set { if (Finite(value, "collider centre", this)) { centerField = value; ShapeChanged(); } }
    }

    public Vector3 size
    {
        get => sizeField;
        // Signs are dropped: (-2, 1, 1) is stored as (2, 1, 1).
        set { if (Finite(value, "box size", this)) { sizeField = Vector3.Abs(value); ShapeChanged(); } }
    }

    /// <summary>
    /// The floor applies to the built shape alone, so a side of 0 still reads back as 0.
    /// </summary>
    private Vector3 Extent => Vector3.Max(sizeField, new Vector3(1e-3f));

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 local)
    {
        local = Matrix4x4.CreateTranslation(centerField);
        var e = Extent;
        return new BoxShape(e.X, e.Y, e.Z);
    }

    internal override RigidBodyShape? CreatePlain()
    {
        var e = Extent;
        return new PlainBox(this, e.X, e.Y, e.Z);
    }
}
