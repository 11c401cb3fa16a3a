using System.Numerics;

namespace Skidfire.Engine.Physics;

/// <summary>One point where two colliders touch.</summary>
public readonly struct ContactPoint
{
    internal ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider)
    {
        this.point = point;
        this.normal = normal;
        this.separation = separation;
        this.thisCollider = thisCollider;
        this.otherCollider = otherCollider;
    }

    /// <summary>The point in world space.</summary>
    public Vector3 point { get; }
    /// <summary>Points away from the other collider, towards the one receiving the event.</summary>
    public Vector3 normal { get; }
    /// <summary>Negative while the colliders overlap.</summary>
    public float separation { get; }
    public Collider thisCollider { get; }
    public Collider otherCollider { get; }
}

/// <summary>
/// A contact reported to OnCollisionEnter. The engine reuses one instance for every report: read what
/// you need inside the handler instead of keeping the object.
/// </summary>
public sealed class Collision
{
    internal readonly ContactPoint[] buffer = new ContactPoint[4];

    /// <summary>The other collider.</summary>
    public Collider? collider { get; internal set; }
    /// <summary>The other collider's entity.</summary>
    public Entity? entity { get; internal set; }
    /// <summary>The other collider's body, if it has one.</summary>
    public PhysicsBody? body { get; internal set; }
    /// <summary>The other body's transform when it has a body, else the other collider's.</summary>
    public Transform? transform => body is not null ? body.transform : collider?.transform;
    /// <summary>The other side's velocity minus this side's, just before the contact was resolved.</summary>
    public Vector3 relativeVelocity { get; internal set; }
    public int contactCount { get; internal set; }
    public ReadOnlySpan<ContactPoint> contacts => buffer.AsSpan(0, contactCount);

    public ContactPoint GetContact(int index)
    {
        if ((uint)index >= (uint)contactCount) throw new ArgumentOutOfRangeException(nameof(index), index, $"This collision has {contactCount} contacts.");
        return buffer[index];
    }
}
