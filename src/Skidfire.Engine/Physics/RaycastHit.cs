using System.Numerics;

namespace Skidfire.Engine.Physics;

/// <summary>What a ray struck.</summary>
public struct RaycastHit
{
    public Vector3 point;
    public Vector3 normal;
    public float distance;
    public Collider collider;

    /// <summary>The entity that carries the collider that was struck.</summary>
    public readonly Entity entity => collider.entity;

    /// <summary>The body the collider belongs to, if any.</summary>
    public readonly PhysicsBody? body => collider.attachedBody;

    /// <summary>The body's transform when the collider has a body, else the collider's own.</summary>
    public readonly Transform transform => collider.attachedBody is { } b ? b.transform : collider.transform;
}
