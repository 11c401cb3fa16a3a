using System.Numerics;

namespace Skidfire.Engine.Physics;

/// <summary>A contact reported to OnCollisionEnter.</summary>
public sealed class Collision
{
    public Collider? collider { get; internal set; }
    public Entity? entity { get; internal set; }
    public Vector3 relativeVelocity { get; internal set; }
}
