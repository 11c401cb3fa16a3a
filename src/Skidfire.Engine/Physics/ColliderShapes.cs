using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skidfire.Engine.Physics;

/// <summary>A solver shape that knows which collider it was built for.</summary>
internal interface IColliderShape
{
    Collider collider { get; }
}

/// <summary>A primitive placed in body space: the collider's offset, rotation and scale.</summary>
internal sealed class ColliderShape : TransformedShape, IColliderShape
{
    public ColliderShape(Collider collider, RigidBodyShape primitive, in JVector translation, in JMatrix linear)
        : base(primitive, translation, linear)
    {
        this.collider = collider;
        unshiftedTranslation = translation;
    }

    public Collider collider { get; }

    /// <summary>The translation before the body's centre of mass is taken off.</summary>
    public JVector unshiftedTranslation;
}

/// <summary>One triangle of a static triangle mesh.</summary>
internal sealed class ColliderTriangle : TriangleShape, IColliderShape
{
    public ColliderTriangle(Collider collider, TriangleMesh mesh, int index) : base(mesh, index)
    {
        this.collider = collider;
    }

    public Collider collider { get; }
}

// The same primitives unwrapped, for the usual collider that sits at its body's centre of mass with
// no rotation or scale: their own bounds and support maps are much cheaper than a wrapped shape's,
// and bounds are refitted every time a body moves.

internal sealed class PlainBox : BoxShape, IColliderShape
{
    public PlainBox(Collider collider, float x, float y, float z) : base(x, y, z) { this.collider = collider; }
    public Collider collider { get; }
}

internal sealed class PlainSphere : SphereShape, IColliderShape
{
    public PlainSphere(Collider collider, float radius) : base(radius) { this.collider = collider; }
    public Collider collider { get; }
}

internal sealed class PlainCapsule : CapsuleShape, IColliderShape
{
    public PlainCapsule(Collider collider, float radius, float length) : base(radius, length) { this.collider = collider; }
    public Collider collider { get; }
}
