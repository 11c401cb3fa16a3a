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
