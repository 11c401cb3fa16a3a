/*
 * Builds a solver capsule from a centre, radius, full height and axis, falling back to a sphere
 * when the height leaves no straight part between the caps. Accepted changes go through
 * ShapeChanged so the shape is rebuilt; refused ones keep the old value.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Skidfire.Engine.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> is the full length, caps included,
/// along the local axis chosen by <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerField;
    private float radiusField = 0.5f;
    private float heightField = 2f;
    private int directionField = 1;

    public Vector3 center
    {
        get => centerField;
        set { if (Finite(value, "collider centre", this)) { centerField = value; ShapeChanged(); } }
    }

    public float radius
    {
        get => radiusField;
        set { if (Finite(value, "capsule radius", this)) { radiusField = MathF.Abs(value); ShapeChanged(); } }
    }

    public float height
    {
        get => heightField;
        set { if (Finite(value, "capsule height", this)) { heightField = MathF.Abs(value); ShapeChanged(); } }
    }

    public int direction
    {
        get => directionField;
        set
        {
            // The unsigned cast turns negatives into huge numbers, so one comparison refuses both
            // -1 and 3.
            if ((uint)value > 2) { Log.Warning("Capsule direction {0} on {1} is not 0, 1 or 2; kept {2}", value, entity.name, directionField); return; }
            directionField = value;
            ShapeChanged();
        }
    }

    internal override RigidBodyShape? CreatePrimitive(out Matrix4x4 local)
    {
        // The solver's capsule lies along its local y axis.
        var turn = directionField switch
        {
            0 => Matrix4x4.CreateRotationZ(-MathF.PI / 2f),
            2 => Matrix4x4.CreateRotationX(MathF.PI / 2f),
            _ => Matrix4x4.Identity,
        };
        // Turn first, then move: in the reverse order the rotation would also swing the centre
        // about the entity's origin.
        local = turn * Matrix4x4.CreateTranslation(centerField);
        float r = MathF.Max(radiusField, 1e-3f);
        // The solver takes the length without caps: the defaults give 2 - 2 * 0.5 = 1.
        float straight = heightField - 2f * r;
        // Radius wins over height: radius 1 with height 1 gives -1, hence a sphere 2 across.
        return straight > 1e-3f ? new CapsuleShape(r, straight) : new SphereShape(r);
    }

    internal override RigidBodyShape? CreatePlain()
    {
        // Sizes follow the same rule as CreatePrimitive, but the turn and centre are not included
        // here.
        float r = MathF.Max(radiusField, 1e-3f);
        float straight = heightField - 2f * r;
        return straight > 1e-3f ? new PlainCapsule(this, r, straight) : new PlainSphere(this, r);
    }
}
