using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidfire.Engine.Physics;

/// <summary>A box of <see cref="size"/> (full side lengths) around <see cref="center"/>, in the entity's space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerField;
    private Vector3 sizeField = Vector3.One;
    private Quaternion rotationField = Quaternion.Identity;

    public Vector3 center
    {
        get => centerField;
        set { if (Finite(value, "collider centre", this)) { centerField = value; ShapeChanged(); } }
    }

    public Vector3 size
    {
        get => sizeField;
        set { if (Finite(value, "box size", this)) { sizeField = Vector3.Abs(value); ShapeChanged(); } }
    }

    /// <summary>
    /// Turns the box about its centre, in the entity's space, so it can stand at a slant (a cut
    /// across a corner) while staying on the entity whose layer it collides in.
    /// </summary>
    public Quaternion rotation
    {
        get => rotationField;
        set
        {
            if (!Mathx.IsFinite(value) || value.LengthSquared() < 1e-12f)
            {
                Log.Warning("Ignored an invalid box rotation ({0}) on {1}", value, entity.name);
                return;
            }
            rotationField = Quaternion.Normalize(value);
            ShapeChanged();
        }
    }

    private Vector3 Extent => Vector3.Max(sizeField, new Vector3(1e-3f));

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 local)
    {
        local = Matrix4x4.CreateFromQuaternion(rotationField) * Matrix4x4.CreateTranslation(centerField);
        var e = Extent;
        return new BoxShape(e.X, e.Y, e.Z);
    }

    internal override RigidBodyShape? CreatePlain()
    {
        var e = Extent;
        return new PlainBox(this, e.X, e.Y, e.Z);
    }
}
